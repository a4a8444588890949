// Copies "_MainTex" over the whole target: the plain blit. Blits draw the full-screen triangle with every matrix the
// identity, so the vertex stage could equally write corvane_MatrixVP * corvane_WorldPosition().
shader "Hidden/Corvane/Blit"
property _MainTex texture white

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
