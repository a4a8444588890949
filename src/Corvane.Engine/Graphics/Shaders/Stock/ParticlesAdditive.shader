// Particles that add their light to what lies behind them: a texture times the tint and each particle's colour,
// its alpha scaling how much is added. Drawn after the opaque scene, with no depth writes and both faces.
shader "Corvane/Particles/Additive"
tags Queue=Transparent RenderType=Transparent IgnoreProjector=True
property _TintColor color 1 1 1 1
property _MainTex texture white

pass "Particles"
cull off
zwrite off
blend srcalpha one
glsl
uniform vec4 _TintColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;

#ifdef VERTEX
out vec2 uv;
out vec4 tint;

void main()
{
    vec4 scaleOffset = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * scaleOffset.xy + scaleOffset.zw;
    tint = corvane_Color * _TintColor;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;

void main()
{
    corvane_FragColor = texture(_MainTex, uv) * tint;
}
#endif
end
