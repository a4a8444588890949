// What a canvas draws its graphics with: the texture, plus _TextureSampleAdd for alpha-only textures, times the
// vertex colour, clipped to _ClipRect (canvas units: min x, min y, max x, max y), with the stencil and colour mask
// that masks set. The depth test is the global _UIZTest, which the canvas sets: always for overlays.
shader "UI/Default"
tags Queue=Transparent RenderType=Transparent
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

#ifdef VERTEX
out vec4 tint;
out vec2 uv;
out vec2 local;

void main()
{
    tint = corvane_Color * _Color;
    uv = corvane_TexCoord0.xy;
    local = corvane_Position.xy;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec4 tint;
in vec2 uv;
in vec2 local;

void main()
{
    vec4 colour = (texture(_MainTex, uv) + _TextureSampleAdd) * tint;
    vec2 inside = step(_ClipRect.xy, local) * step(local, _ClipRect.zw);
    colour.a *= inside.x * inside.y;
    if (colour.a <= 0.001)
        discard;
    corvane_FragColor = colour;
}
#endif
end
