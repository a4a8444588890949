// A ripple that spreads from the centre of the screen: as "_WaveStrength" runs from 0 to 1 a ring grows past the
// corners, and pixels within "_WaveWith" (screen heights) of it move in and out along it by ripples whose count
// across the screen is "_TotalFactor". How far they move grows with the strength, so 0 leaves the picture alone.
shader "Hidden/Corvane/Effects/ScreenWave"

property _WaveStrength float 0
property _TotalFactor float 20
property _WaveWith float 0.25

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
uniform float _WaveStrength;
uniform float _TotalFactor;
uniform float _WaveWith;
void main()
{
    // In screen heights, so that the ring is round on a wide screen.
    vec2 aspect = vec2(corvane_ScreenSize.x / max(corvane_ScreenSize.y, 1.0), 1.0);
    vec2 offset = (uv - 0.5) * aspect;
    float distance = length(offset);
    float ring = _WaveStrength * 1.2;
    float band = 1.0 - smoothstep(0.0, max(_WaveWith, 1e-3), abs(distance - ring));
    float ripple = sin((distance - ring) * _TotalFactor * 6.2831853);
    float push = band * ripple * _WaveStrength * 0.04;
    vec2 along = distance > 1e-4 ? offset / distance : vec2(0.0);
    corvane_FragColor = texture(_MainTex, clamp(uv + along / aspect * push, 0.0, 1.0));
}
#endif
end
