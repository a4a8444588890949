// Multiplies what the screen holds by "_Brightness", the last pass of a frame that is shown dimmed. Drawn as a
// screen pass, so it ignores every matrix; the alpha of the screen is left as it is.
shader "Hidden/Corvane/ScreenBrightness"
tags Queue=Overlay RenderType=Overlay
property _Brightness float 1

pass "Scale"
cull off
zwrite off
ztest always
blend zero srccolor
glsl
uniform float _Brightness;

#ifdef VERTEX
void main()
{
    // The stock quad spans -0.5 to 0.5; doubled, it fills clip space.
    gl_Position = vec4(corvane_Position.xy * 2.0, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
void main()
{
    corvane_FragColor = vec4(vec3(_Brightness), 1.0);
}
#endif
end
