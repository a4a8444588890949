// The bolt's core: a ball of light whose surface boils, pushed out and in along its normals as time goes, and
// brightest at its rim, where it is seen side-on.
shader "Sample/Bolt"
tags Queue=Geometry RenderType=Opaque
property _Color color 0.6 0.9 1 1
property _RimColor color 1 1 1 1
property _Wobble float 0.07
property _Speed float 9

pass "Bolt"
glsl
uniform vec4 _Color;
uniform vec4 _RimColor;
uniform float _Wobble;
uniform float _Speed;

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;

void main()
{
    vec3 p = corvane_Position;
    float t = corvane_Time.x * _Speed;
    float boil = sin(p.x * 11.0 + t) * sin(p.y * 13.0 - t * 0.7) * sin(p.z * 9.0 + t * 1.3);
    vec4 world = corvane_ObjectToWorld * vec4(p + corvane_Normal * boil * _Wobble, 1.0);
    worldPosition = world.xyz;
    worldNormal = corvane_WorldNormal();
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;

void main()
{
    vec3 normal = normalize(worldNormal);
    vec3 eye = normalize(corvane_CameraPosition.xyz - worldPosition);
    float rim = pow(1.0 - max(dot(normal, eye), 0.0), 2.0);
    vec3 color = mix(_Color.rgb, _RimColor.rgb, rim);
    corvane_FragColor = vec4(corvane_ApplyFog(color, worldPosition), 1.0);
}
#endif
end
