// One direction of a separable blur, for the frozen picture behind full-screen UI. Pass 0 takes seven taps of
// "_MainTex" along "_Offsets" (xy, in texture units between taps), weighted by a binomial kernel, so that a vertical
// pass and a horizontal one blur both ways. The taps clamp at the edges.
shader "Corvane/Snapshot Blur"
property _Offsets vector 0 0.005859375 0 0

pass "Blur"
cull off
zwrite off
ztest always
glsl
uniform sampler2D _MainTex;
uniform vec4 _Offsets;
#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
#endif
#ifdef FRAGMENT
in vec2 uv;
vec4 tap(float steps) { return texture(_MainTex, clamp(uv + _Offsets.xy * steps, 0.0, 1.0)); }
void main()
{
    vec4 sum = tap(0.0) * 20.0;
    sum += (tap(1.0) + tap(-1.0)) * 15.0;
    sum += (tap(2.0) + tap(-2.0)) * 6.0;
    sum += (tap(3.0) + tap(-3.0));
    corvane_FragColor = sum / 64.0;
}
#endif
end
