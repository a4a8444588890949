// A radial blur towards the centre of the screen: ten taps along the line to the centre, "_fSampleDist" apart in
// fractions of that line, blended over the image the more the farther a pixel lies out, by "_fSampleStrength".
shader "Hidden/Corvane/Effects/MotionBlurPass"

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
uniform float _fSampleDist;
uniform float _fSampleStrength;
void main()
{
    vec2 toCentre = 0.5 - uv;
    float distance = length(toCentre);
    vec2 along = distance > 1e-5 ? toCentre / distance : vec2(0.0);
    vec4 colour = texture(_MainTex, uv);
    vec4 sum = colour;
    for (int i = 0; i < 10; i++)
    {
        float offset = (float(i) - 4.5) * 0.02 * _fSampleDist;
        sum += texture(_MainTex, uv + along * offset);
    }
    sum /= 11.0;
    float blend = clamp(distance * _fSampleStrength, 0.0, 1.0);
    corvane_FragColor = mix(colour, sum, blend);
}
#endif
end
