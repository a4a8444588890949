// Footprints left on the ground: _MainTex through the first UV set, tinted by _Color and lit like the ground. Each
// print's second UV set holds when it stops being fully visible (x, seconds since the scene loaded) and how long it
// then fades (y); the print's renderer gives the time now as _SceneTime, so prints fade without their mesh changing.
shader "Corvane/Footprint"
tags Queue=Transparent-100 RenderType=Transparent
property _Color color 0.25 0.2 0.15 0.8
property _MainTex texture white
property _SceneTime float 0

pass "Forward"
tags LightMode=Forward
cull off
zwrite off
ztest lequal
blend srcalpha oneminussrcalpha
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _SceneTime;

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec2 lifetime;

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    worldNormal = corvane_WorldNormal();
    vec4 scaleOffset = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * scaleOffset.xy + scaleOffset.zw;
    lifetime = corvane_Uv1;
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 uv;
in vec2 lifetime;

void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color;
    float fade = max(lifetime.y, 1e-4);
    float left = clamp((lifetime.x + fade - _SceneTime) / fade, 0.0, 1.0);
    vec3 colour = albedo.rgb * corvane_Lighting(worldPosition, normalize(worldNormal));
    corvane_FragColor = vec4(corvane_ApplyFog(colour, worldPosition), albedo.a * left);
}
#endif
end
