// An authoring grid's cells: each vertex's own colour, unlit, laid over the ground by its alpha. Both faces draw, so
// that a cell below the eye and one seen from under a slope both show; no depth writes, so the outlines stay on top.
shader "Corvane/Editor/GridCell"
tags Queue=Transparent RenderType=Transparent

pass "Cells"
cull off
zwrite off
blend srcalpha oneminussrcalpha
glsl
#ifdef VERTEX
out vec4 tint;

void main()
{
    tint = corvane_Color;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec4 tint;

void main()
{
    corvane_FragColor = tint;
}
#endif
end
