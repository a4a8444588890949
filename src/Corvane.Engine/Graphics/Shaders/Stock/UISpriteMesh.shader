// A sprite drawn as a mesh in the world: its texture, alpha blended over what lies behind, unlit and two-sided.
// Each renderer passes its own _MainTex in a property block, so every sprite mesh shares one material.
shader "UI/SpriteMesh"
tags Queue=Transparent RenderType=Transparent
property _MainTex texture white

pass "SpriteMesh"
cull off
zwrite off
blend srcalpha oneminussrcalpha
glsl
uniform sampler2D _MainTex;

#ifdef VERTEX
out vec2 uv;

void main()
{
    uv = corvane_TexCoord0.xy;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec2 uv;

void main()
{
    vec4 colour = texture(_MainTex, uv);
    if (colour.a <= 0.001)
        discard;
    corvane_FragColor = colour;
}
#endif
end
