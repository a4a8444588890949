// The canvas shader with the shared UI effects, each picked by a keyword: a box blur of _BlurDistance texels; an
// overlay texture mixed by _OverlayColorMode (0 blend, 1 add, 2 screen) at the overlay coordinate in uv1, still or
// scrolling at _OverlaySpeed; an inner bevel that lights the edge towards _HighlightOffset and shades the opposite
// one, each colour mixed by its mode; and grey, whole or blended back towards the colour by _GrayLerp. The bevel's
// offset is in texture coordinates along the two edge directions that its mesh effect writes in the tangent (x along
// tangent.xy, y along tangent.zw), so it turns and scales with the graphic; where the texture ends counts as clear.
// Bevel and overlay need a non-zero uv1, which their mesh effects write and which the copies of an outer bevel or a
// depth effect have cleared; blur and grey apply to every vertex. Clipping, stencil and colour mask are those of
// "UI/Default".
shader "UI/Effect"
tags Queue=Transparent RenderType=Transparent
keywords UIEFFECT_BLUR UIEFFECT_OVERLAY UIEFFECT_OVERLAY_ANIMATION UIEFFECT_INNER_BEVEL UIEFFECT_GRAYSCALE UIEFFECT_GRAYSCALE_LERP
property _Color color 1 1 1 1
property _MainTex texture white
property _TextureSampleAdd vector 0 0 0 0
property _ClipRect vector -10000000 -10000000 10000000 10000000
property _StencilComp float 8
property _Stencil float 0
property _StencilOp float 0
property _StencilWriteMask float 255
property _StencilReadMask float 255
property _ColorMask float 15
property _UIZTest float 4
property _BlurDistance float 0
property _OverlayTex texture white
property _OverlayColorMode float 0
property _OverlaySpeed float 0
property _HighlightColor color 1 1 1 1
property _HighlightColorMode float 0
property _ShadowColor color 0 0 0 1
property _ShadowColorMode float 0
property _HighlightOffset vector 1 1 0 0
property _GrayLerp float 0

pass "Default"
cull off
zwrite off
ztest [_UIZTest]
blend srcalpha oneminussrcalpha
colormask [_ColorMask]
stencil ref [_Stencil] comp [_StencilComp] pass [_StencilOp] readmask [_StencilReadMask] writemask [_StencilWriteMask]
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _TextureSampleAdd;
uniform vec4 _ClipRect;
uniform float _BlurDistance;
uniform sampler2D _OverlayTex;
uniform float _OverlayColorMode;
uniform float _OverlaySpeed;
uniform vec4 _HighlightColor;
uniform float _HighlightColorMode;
uniform vec4 _ShadowColor;
uniform float _ShadowColorMode;
uniform vec4 _HighlightOffset;
uniform float _GrayLerp;

#ifdef VERTEX
out vec4 tint;
out vec2 uv;
out vec2 effectUv;
out vec4 edges;
out vec2 local;

void main()
{
    tint = corvane_Color * _Color;
    uv = corvane_TexCoord0.xy;
    effectUv = corvane_TexCoord1.xy;
    edges = corvane_Tangent;
    local = corvane_Position.xy;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec4 tint;
in vec2 uv;
in vec2 effectUv;
in vec4 edges;
in vec2 local;

vec4 sampleMain(vec2 at)
{
    return texture(_MainTex, at) + _TextureSampleAdd;
}

// The main texture's alpha at a point, clear beyond the texture's edge, so a bevel finds the edge of a plain quad.
float edgeAlpha(vec2 at)
{
    vec2 inside = step(vec2(0.0), at) * step(at, vec2(1.0));
    return sampleMain(at).a * inside.x * inside.y;
}

// Mixes an effect colour over the base by mode: 0 blend by its alpha, 1 add, 2 screen.
vec3 mixMode(vec3 base, vec4 effect, float mode)
{
    if (mode < 0.5)
        return mix(base, effect.rgb, effect.a);
    if (mode < 1.5)
        return base + effect.rgb * effect.a;
    return 1.0 - (1.0 - base) * (1.0 - effect.rgb * effect.a);
}

void main()
{
    vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
#if defined(UIEFFECT_BLUR)
    vec4 colour = vec4(0.0);
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
            colour += sampleMain(uv + vec2(float(x), float(y)) * texel * _BlurDistance);
    }
    colour /= 9.0;
#else
    vec4 colour = sampleMain(uv);
#endif
    colour *= tint;

    // A zero uv1 marks a vertex without bevel or overlay data. Tested with a margin, since an overlay corner may be
    // (0, 0) itself, which interpolation reaches only at that one point.
    float effectOn = step(1e-4, max(abs(effectUv.x), abs(effectUv.y)));

#if defined(UIEFFECT_OVERLAY) || defined(UIEFFECT_OVERLAY_ANIMATION)
    vec2 overlayUv = effectUv;
#if defined(UIEFFECT_OVERLAY_ANIMATION)
    overlayUv.x += fract(corvane_Time.x * _OverlaySpeed);
#endif
    vec3 overlaid = mixMode(colour.rgb, texture(_OverlayTex, overlayUv), _OverlayColorMode);
    colour.rgb = mix(colour.rgb, overlaid, effectOn);
#endif

#if defined(UIEFFECT_INNER_BEVEL)
    vec2 offset = _HighlightOffset.x * edges.xy + _HighlightOffset.y * edges.zw;
    float here = edgeAlpha(uv);
    float lit = clamp(here - edgeAlpha(uv + offset), 0.0, 1.0) * effectOn;
    float shaded = clamp(here - edgeAlpha(uv - offset), 0.0, 1.0) * effectOn;
    colour.rgb = mixMode(colour.rgb, vec4(_HighlightColor.rgb, _HighlightColor.a * lit), _HighlightColorMode);
    colour.rgb = mixMode(colour.rgb, vec4(_ShadowColor.rgb, _ShadowColor.a * shaded), _ShadowColorMode);
#endif

#if defined(UIEFFECT_GRAYSCALE) || defined(UIEFFECT_GRAYSCALE_LERP)
    float grey = dot(colour.rgb, vec3(0.299, 0.587, 0.114));
#if defined(UIEFFECT_GRAYSCALE)
    colour.rgb = vec3(grey);
#else
    colour.rgb = mix(vec3(grey), colour.rgb, _GrayLerp);
#endif
#endif

    vec2 inside = step(_ClipRect.xy, local) * step(local, _ClipRect.zw);
    colour.a *= inside.x * inside.y;
    if (colour.a <= 0.001)
        discard;
    corvane_FragColor = clamp(colour, 0.0, 1.0);
}
#endif
end
