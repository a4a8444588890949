// Particles laid over what lies behind them by their alpha: a texture times the tint and each particle's colour,
// fogged like the scene. Drawn after the opaque scene, with no depth writes and both faces; with soft particles on,
// it fades out over 1 / _InvFade world units in front of what lies behind it.
// ENABLE_CLIP_RECT clips to _ClipRect in screen pixels. Drawn as part of a canvas, ENABLE_CLIP_RECT_OLD_MOTEGLOW
// clips to the _ClipRect that the canvas gives instead (canvas units: min x, min y, max x, max y), and the stencil
// and colour mask properties let stencil masks cut it as they cut graphics.
shader "Corvane/Particles/Alpha Blended"
tags Queue=Transparent RenderType=Transparent IgnoreProjector=True
property _TintColor color 1 1 1 1
property _MainTex texture white
property _AlphaMultiplier float 1
property _ZTest float 4
property _ClipRect vector 0 0 0 0
property _PostEffectType float 0
property _InvFade float 1
property _StencilComp float 8
property _Stencil float 0
property _StencilOp float 0
property _StencilWriteMask float 255
property _StencilReadMask float 255
property _ColorMask float 15
keywords ENABLE_CLIP_RECT ENABLE_CLIP_RECT_OLD_MOTEGLOW ENABLE_POST_EFFECT SOFTPARTICLES_ON

pass "Particles"
cull off
zwrite off
ztest [_ZTest]
blend srcalpha oneminussrcalpha
colormask [_ColorMask]
stencil ref [_Stencil] comp [_StencilComp] pass [_StencilOp] readmask [_StencilReadMask] writemask [_StencilWriteMask]
glsl
uniform vec4 _TintColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _AlphaMultiplier;
uniform vec4 _ClipRect;
uniform float _PostEffectType;
uniform float _InvFade;

#ifdef VERTEX
out vec3 worldPosition;
out vec2 uv;
out vec4 tint;
out vec2 local;

void main()
{
    local = corvane_Position.xy;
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
in vec2 local;

void main()
{
#ifdef ENABLE_CLIP_RECT
    if (!corvane_InScreenRect(_ClipRect))
        discard;
#endif
#ifdef ENABLE_CLIP_RECT_OLD_MOTEGLOW
    if (any(lessThan(local, _ClipRect.xy)) || any(greaterThan(local, _ClipRect.zw)))
        discard;
#endif
    vec4 colour = texture(_MainTex, uv) * tint;
    colour.a *= _AlphaMultiplier;
#ifdef SOFTPARTICLES_ON
    colour.a *= corvane_SoftParticleFade(_InvFade);
#endif
#ifdef ENABLE_POST_EFFECT
    if (int(_PostEffectType + 0.5) == 1)
        colour.rgb = vec3(dot(colour.rgb, vec3(0.299, 0.587, 0.114)));
#endif
    corvane_FragColor = vec4(corvane_ApplyFog(colour.rgb, worldPosition), colour.a);
}
#endif
end
