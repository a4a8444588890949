// Clears the depth under its graphic to the far plane and draws nothing, so that the UI and the 3D content of later
// panels are not hidden by the models of the panel below them.
shader "UI/ClearDepth"
tags Queue=Transparent RenderType=Transparent

pass "Default"
cull off
zwrite on
ztest always
colormask 0
glsl
#ifdef VERTEX
void main()
{
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
void main()
{
    gl_FragDepth = 1.0;
    corvane_FragColor = vec4(0.0);
}
#endif
end
