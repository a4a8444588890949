// The bloom pyramid. Even passes are the careful variants (13 taps down, a 3 x 3 tent up), odd passes the cheap ones
// (4 taps each) that the stack draws: 0 and 1 keep what is above the threshold in the first level, 2 and 3 shrink a
// level into the next, 4 and 5 grow the smaller result back and add "_BloomTex", the level being written as it was on
// the way down. "_Threshold" is (threshold, threshold - knee, 2 knee, 0.25 / knee); "_SampleScale" spreads the taps
// of the way back up.
shader "Hidden/Corvane/Post/Bloom"

common
#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform sampler2D _BloomTex;
uniform vec4 _Threshold;    // threshold, threshold - knee, 2 knee, 0.25 / knee
uniform float _SampleScale;

vec3 Tap(vec2 at) { return texture(_MainTex, at).rgb; }

// "_BloomTex" is the size of the level being written, so each pixel reads the one texel under it: a filtered read at
// the texel's centre gives that texel too, and costs four reads and their blend.
vec3 Level(vec2 at) { return texelFetch(_BloomTex, ivec2(at * vec2(textureSize(_BloomTex, 0))), 0).rgb; }

// Four bilinear taps one texel off each diagonal: each averages a 2 x 2 block, so 16 texels count.
vec3 Down4(vec2 at)
{
    vec2 d = _MainTex_TexelSize.xy;
    return (Tap(at + vec2(-d.x, -d.y)) + Tap(at + vec2(d.x, -d.y)) + Tap(at + vec2(-d.x, d.y)) + Tap(at + d)) * 0.25;
}

// Thirteen taps: an inner box of four and an outer ring of nine, which keeps small bright spots from flickering.
vec3 Down13(vec2 at)
{
    vec2 d = _MainTex_TexelSize.xy;
    vec3 inner = Tap(at + d * vec2(-1.0, -1.0)) + Tap(at + d * vec2(1.0, -1.0))
        + Tap(at + d * vec2(-1.0, 1.0)) + Tap(at + d * vec2(1.0, 1.0));
    vec3 centre = Tap(at);
    vec3 edges = Tap(at + d * vec2(-2.0, 0.0)) + Tap(at + d * vec2(2.0, 0.0))
        + Tap(at + d * vec2(0.0, -2.0)) + Tap(at + d * vec2(0.0, 2.0));
    vec3 corners = Tap(at + d * vec2(-2.0, -2.0)) + Tap(at + d * vec2(2.0, -2.0))
        + Tap(at + d * vec2(-2.0, 2.0)) + Tap(at + d * vec2(2.0, 2.0));
    return inner * 0.125 + centre * 0.125 + edges * 0.0625 + corners * 0.03125;
}

vec3 UpBox(vec2 at)
{
    vec2 d = _MainTex_TexelSize.xy * (_SampleScale * 0.5);
    return (Tap(at + vec2(-d.x, -d.y)) + Tap(at + vec2(d.x, -d.y)) + Tap(at + vec2(-d.x, d.y)) + Tap(at + d)) * 0.25;
}

vec3 UpTent(vec2 at)
{
    vec2 d = _MainTex_TexelSize.xy * _SampleScale;
    vec3 sum = Tap(at) * 4.0;
    sum += (Tap(at + vec2(-d.x, 0.0)) + Tap(at + vec2(d.x, 0.0)) + Tap(at + vec2(0.0, -d.y)) + Tap(at + vec2(0.0, d.y))) * 2.0;
    sum += Tap(at - d) + Tap(at + vec2(d.x, -d.y)) + Tap(at + vec2(-d.x, d.y)) + Tap(at + d);
    return sum / 16.0;
}

// Keeps what lies above the threshold: below the knee nothing, through it a quadratic ramp, above it all of the
// excess. Scaling the colour, not clipping channels, keeps its hue.
vec3 Prefilter(vec3 colour)
{
    colour = max(colour, vec3(0.0));
    float brightest = max(colour.r, max(colour.g, colour.b));
    float ramp = clamp(brightest - _Threshold.y, 0.0, _Threshold.z);
    ramp = _Threshold.w * ramp * ramp;
    float kept = max(ramp, brightest - _Threshold.x) / max(brightest, 1e-4);
    return colour * kept;
}
#endif
end

pass "Prefilter13"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(Prefilter(Down13(uv)), 1.0); }
#endif
end

pass "Prefilter4"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(Prefilter(Down4(uv)), 1.0); }
#endif
end

pass "Downsample13"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(Down13(uv), 1.0); }
#endif
end

pass "Downsample4"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(Down4(uv), 1.0); }
#endif
end

pass "UpsampleTent"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(UpTent(uv) + Level(uv), 1.0); }
#endif
end

pass "UpsampleBox"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(UpBox(uv) + Level(uv), 1.0); }
#endif
end
