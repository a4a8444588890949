// An authoring grid's cell edges: lines in each vertex's own colour (white for a mesh without colours), unlit, drawn
// after the cells so that they lie over them.
shader "Corvane/Editor/GridOutline"
tags Queue=Transparent+1 RenderType=Transparent

pass "Outlines"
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
