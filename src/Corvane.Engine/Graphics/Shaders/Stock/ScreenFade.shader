// Covers the whole viewport with a colour whose strength follows a fade value: "_Process" 1 shows the picture
// untouched, 0 hides it under the colour. Drawn as a screen pass (GL.DrawScreen), so it ignores every matrix.
shader "Corvane/ScreenFade"
tags Queue=Overlay RenderType=Overlay
property _Color color 0 0 0 1
property _Process float 1

pass "Fade"
cull off
zwrite off
ztest always
blend srcalpha oneminussrcalpha
glsl
uniform vec4 _Color;
uniform float _Process;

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
    corvane_FragColor = vec4(_Color.rgb, _Color.a * clamp(1.0 - _Process, 0.0, 1.0));
}
#endif
end
