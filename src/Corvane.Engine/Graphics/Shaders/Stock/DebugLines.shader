// The developer overlay's lines: each vertex's own colour, unlit and unfogged, laid over the scene by its alpha. They
// test against the scene's depth, so that a body hides what lies behind it, and write none, so that crossing lines
// never hide each other.
shader "Hidden/Corvane/DebugLines"
tags Queue=Overlay RenderType=Transparent

pass "Lines"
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
