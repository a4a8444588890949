// Particles laid over what lies behind them by their alpha: a texture times the tint and each particle's colour,
// fogged like the scene. Drawn after the opaque scene, with no depth writes and both faces.
shader "Corvane/Particles/Alpha Blended"
tags Queue=Transparent RenderType=Transparent IgnoreProjector=True
property _TintColor color 1 1 1 1
property _MainTex texture white

pass "Particles"
cull off
zwrite off
blend srcalpha oneminussrcalpha
glsl
uniform vec4 _TintColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;

#ifdef VERTEX
out vec3 worldPosition;
out vec2 uv;
out vec4 tint;

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    vec4 scaleOffset = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * scaleOffset.xy + scaleOffset.zw;
    tint = corvane_Color * _TintColor;
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec2 uv;
in vec4 tint;

void main()
{
    vec4 colour = texture(_MainTex, uv) * tint;
    corvane_FragColor = vec4(corvane_ApplyFog(colour.rgb, worldPosition), colour.a);
}
#endif
end
