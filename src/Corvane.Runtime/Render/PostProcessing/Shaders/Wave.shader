// Bends the image along a ring that spreads from the centre of the screen as "_WaveStrength" grows from 0 to 1:
// pixels within "_WaveWith" of the ring move along it by ripples whose count across the screen is "_TotalFactor".
shader "Hidden/Corvane/Post/Wave"

common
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
#endif
end

pass "Wave"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main()
{
    // In screen proportions, so that the ring is round on a wide screen.
    vec2 aspect = vec2(corvane_ScreenSize.x / max(corvane_ScreenSize.y, 1.0), 1.0);
    vec2 offset = (uv - 0.5) * aspect;
    float distance = length(offset);
    float ring = _WaveStrength * 0.9;
    float band = 1.0 - smoothstep(0.0, max(_WaveWith, 1e-3), abs(distance - ring));
    float ripple = sin(distance * _TotalFactor * 6.2831853);

    float strength = band * ripple * 0.05;
    vec2 along = distance > 1e-4 ? offset / distance : vec2(0.0);
    vec2 moved = uv + along / aspect * strength;
    corvane_FragColor = texture(_MainTex, clamp(moved, 0.0, 1.0));
}
#endif
end
