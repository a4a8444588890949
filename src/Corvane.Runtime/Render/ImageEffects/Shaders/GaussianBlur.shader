// One direction of a Gaussian blur a draw: seven taps along "_offsets".xy, which is the step between taps in texels
// of "_MainTex". A vertical draw and a horizontal one make the full blur.
shader "Game/PostEffect/GaussianBlur"

property _offsets vector 0 1 0 0

pass
cull off
zwrite off
ztest always
glsl
#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _offsets;
void main()
{
    vec2 step = _offsets.xy * _MainTex_TexelSize.xy;
    vec4 sum = texture(_MainTex, uv) * 0.2270270;
    sum += (texture(_MainTex, uv + step) + texture(_MainTex, uv - step)) * 0.1945946;
    sum += (texture(_MainTex, uv + step * 2.0) + texture(_MainTex, uv - step * 2.0)) * 0.1216216;
    sum += (texture(_MainTex, uv + step * 3.0) + texture(_MainTex, uv - step * 3.0)) * 0.0540540;
    corvane_FragColor = sum / (0.2270270 + 2.0 * (0.1945946 + 0.1216216 + 0.0540540));
}
#endif
end
