// The horizontal half of the screen blur ("_Offsets".x per tap) with a ripple: rows sway sideways by up to
// "_WaveStrength".x of the screen, and columns up and down by "_WaveStrength".y, over time.
shader "Hidden/Corvane/Effects/WavePass"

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
uniform vec4 _Offsets;
uniform vec4 _WaveStrength;
void main()
{
    float time = corvane_Time.x;
    vec2 sway = vec2(sin(uv.y * 25.0 + time * 3.0), cos(uv.x * 25.0 + time * 2.0)) * _WaveStrength.xy * 0.1;
    vec2 at = uv + sway;
    vec2 step = _Offsets.xy;
    vec4 sum = texture(_MainTex, at) * 0.2270270;
    sum += (texture(_MainTex, at + step) + texture(_MainTex, at - step)) * 0.1945946;
    sum += (texture(_MainTex, at + step * 2.0) + texture(_MainTex, at - step * 2.0)) * 0.1216216;
    sum += (texture(_MainTex, at + step * 3.0) + texture(_MainTex, at - step * 3.0)) * 0.0540540;
    corvane_FragColor = sum / (0.2270270 + 2.0 * (0.1945946 + 0.1216216 + 0.0540540));
}
#endif
end
