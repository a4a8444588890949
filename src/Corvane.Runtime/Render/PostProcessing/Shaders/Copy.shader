// Copies "_MainTex" unchanged: how the post-processing layer takes the camera's image before its effects.
shader "Hidden/Corvane/Post/Copy"

pass "Copy"
cull off
zwrite off
ztest always
glsl
uniform sampler2D _MainTex;
#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 uv;
void main() { corvane_FragColor = texture(_MainTex, uv); }
#endif
end
