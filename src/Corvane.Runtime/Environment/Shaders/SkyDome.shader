// A sky texture on a dome mesh around the world: "_MainTex" through "_MainTex_ST", faded by "_Transparency" (0 gone,
// 1 as the texture's own alpha gives it). The dome stands behind everything: its depth is pinned to the far plane, so
// no dome is too large for the camera's range, and it is drawn after the sky, before the transparent queue, wherever
// nothing nearer was drawn.
shader "Corvane/Sky/Dome"
tags Queue=Transparent-100 RenderType=Background
property _MainTex texture white
property _Transparency float 1

pass "Dome"
cull off
zwrite off
ztest lequal
blend srcalpha oneminussrcalpha
glsl
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Transparency;

#ifdef VERTEX
out vec2 uv;

void main()
{
    vec4 st = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * st.xy + st.zw;
    vec4 clip = corvane_MatrixVP * corvane_WorldPosition();
    gl_Position = vec4(clip.xy, clip.w * 0.999999, clip.w);
}
#endif

#ifdef FRAGMENT
in vec2 uv;

void main()
{
    vec4 texel = texture(_MainTex, uv);
    corvane_FragColor = vec4(texel.rgb, texel.a * clamp(_Transparency, 0.0, 1.0));
}
#endif
end
