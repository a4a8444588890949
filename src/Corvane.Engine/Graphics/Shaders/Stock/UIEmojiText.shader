// Chat text with emoji: glyph quads take their alpha from the font's texture through the first texture coordinates,
// emoji quads draw the emoji atlas "_EmojiTex" through the second (which only they set), and underline quads, whose
// first coordinates are zero, are solid. Everything is tinted by the vertex colour and clipped as "UI/Default" is.
shader "UI/EmojiText"
tags Queue=Transparent RenderType=Transparent
property _Color color 1 1 1 1
property _MainTex texture white
property _EmojiTex texture white
property _TextureSampleAdd vector 0 0 0 0
property _ClipRect vector -10000000 -10000000 10000000 10000000
property _StencilComp float 8
property _Stencil float 0
property _StencilOp float 0
property _StencilWriteMask float 255
property _StencilReadMask float 255
property _ColorMask float 15
property _UIZTest float 4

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
uniform sampler2D _EmojiTex;
uniform vec4 _TextureSampleAdd;
uniform vec4 _ClipRect;

#ifdef VERTEX
out vec4 tint;
out vec2 uv;
out vec2 emojiUv;
out vec2 local;

void main()
{
    tint = corvane_Color * _Color;
    uv = corvane_TexCoord0.xy;
    emojiUv = corvane_TexCoord1.xy;
    local = corvane_Position.xy;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec4 tint;
in vec2 uv;
in vec2 emojiUv;
in vec2 local;

void main()
{
    vec4 colour;
    if (emojiUv != vec2(0.0))
        colour = texture(_EmojiTex, emojiUv) * vec4(1.0, 1.0, 1.0, tint.a);
    else if (uv == vec2(0.0))
        colour = tint;
    else
        colour = (texture(_MainTex, uv) + _TextureSampleAdd) * tint;
    vec2 inside = step(_ClipRect.xy, local) * step(local, _ClipRect.zw);
    colour.a *= inside.x * inside.y;
    if (colour.a <= 0.001)
        discard;
    corvane_FragColor = colour;
}
#endif
end
