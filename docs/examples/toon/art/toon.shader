// A toon surface: the sun's light in a few flat bands over the tint, with a bright rim where it turns away.
shader "Example/Toon"
tags Queue=Geometry RenderType=Opaque
keywords TOON_RIM
property _Color color 0.9 0.45 0.2 1
property _Bands float 3
property _RimColor color 1 1 1 1

pass "Toon"
glsl
uniform vec4 _Color;
uniform float _Bands;
uniform vec4 _RimColor;

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;

void main()
{
    vec4 world = corvane_WorldPosition();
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
    float light = max(dot(normal, corvane_LightDirection.xyz), 0.0);
    float band = ceil(light * _Bands) / _Bands;
    vec3 colour = _Color.rgb * (corvane_AmbientColor.rgb + corvane_LightColor.rgb * band);
#ifdef TOON_RIM
    vec3 eye = normalize(corvane_CameraPosition.xyz - worldPosition);
    colour += _RimColor.rgb * step(0.75, 1.0 - max(dot(normal, eye), 0.0));
#endif
    corvane_FragColor = vec4(corvane_ApplyFog(colour, worldPosition), _Color.a);
}
#endif
end
