// Bakes colour grading into the 1024 x 32 strip lut that the uber pass reads. Pass 0 grades the identity table;
// pass 1 grades a user's strip lut ("_MainTex"), blended into the identity by its contribution first.
shader "Hidden/Corvane/Post/LutBaker"

common
#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
// Looks a colour up in a strip lut: slices of size x size side by side, blue picking the slice, and the two nearest
// slices blended. scaleOffset is (1 / width, 1 / height, size - 1).
vec3 ApplyLut2D(sampler2D lut, vec3 colour, vec3 scaleOffset)
{
    colour = clamp(colour, 0.0, 1.0);
    float slice = colour.b * scaleOffset.z;
    float first = floor(slice);
    vec2 at = colour.rg * scaleOffset.z * scaleOffset.xy + scaleOffset.xy * 0.5;
    at.x += first * scaleOffset.y;
    vec3 low = texture(lut, at).rgb;
    vec3 high = texture(lut, at + vec2(scaleOffset.y, 0.0)).rgb;
    return mix(low, high, slice - first);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Lut2D_Params;       // size, 0.5 / width, 0.5 / height, size / (size - 1)
uniform vec4 _UserLut2D_Params;   // 1 / width, 1 / height, size - 1, contribution
uniform vec4 _ColorBalance;       // per-cone scale of the white balance
uniform vec4 _ColorFilter;
uniform vec4 _HueSatCon;          // hue shift in turns, saturation, contrast
uniform vec4 _ChannelMixerRed;
uniform vec4 _ChannelMixerGreen;
uniform vec4 _ChannelMixerBlue;
uniform vec4 _Lift;
uniform vec4 _InvGamma;
uniform vec4 _Gain;
uniform float _Brightness;
uniform sampler2D _Curves;        // 128 x 2: row 0 hue/hue, hue/sat, sat/sat, lum/sat; row 1 red, green, blue, master

const float curveSamples = 128.0;
const float midGrey = 0.5;

// The colour that a texel of the strip stands for, from its texture coordinate.
vec3 StripColour(vec2 at)
{
    at -= _Lut2D_Params.yz;
    vec3 colour;
    colour.r = fract(at.x * _Lut2D_Params.x);
    colour.b = at.x - colour.r / _Lut2D_Params.x;
    colour.g = at.y;
    return colour * _Lut2D_Params.w;
}

// A curve at x in 0..1 from its 128 samples at 0, 1/128, ... 127/128, the last pair carried on past the end.
float Curve(int row, int channel, float x)
{
    float at = clamp(x, 0.0, 1.0) * curveSamples;
    float first = min(floor(at), curveSamples - 2.0);
    float a = texelFetch(_Curves, ivec2(int(first), row), 0)[channel];
    float b = texelFetch(_Curves, ivec2(int(first) + 1, row), 0)[channel];
    return mix(a, b, at - first);
}

// The curves of row 0 change hue and saturation by how far they lie from 0.5, which 8 bits cannot hold exactly
// (128 / 255 is 0.502): within a step of it they count as 0.5, so that flat curves change nothing.
float Centred(float value) { return abs(value - 0.5) < 1.0 / 255.0 ? 0.5 : value; }

// A hue curve wraps: its last sample leads back to its first.
float HueCurve(int channel, float hue)
{
    float at = fract(hue) * curveSamples;
    float first = floor(at);
    int i = int(first);
    float a = Centred(texelFetch(_Curves, ivec2(i, 0), 0)[channel]);
    float b = Centred(texelFetch(_Curves, ivec2(i == 127 ? 0 : i + 1, 0), 0)[channel]);
    return mix(a, b, at - first);
}

vec3 RgbToHsv(vec3 c)
{
    vec4 k = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = c.g < c.b ? vec4(c.bg, k.wz) : vec4(c.gb, k.xy);
    vec4 q = c.r < p.x ? vec4(p.xyw, c.r) : vec4(c.r, p.yzx);
    float d = q.x - min(q.w, q.y);
    float e = 1.0e-4;
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
}

vec3 HsvToRgb(vec3 c)
{
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}

float Luma(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }

// White balance in the cone space of the eye (the CAT02 matrices), by the scale that moves the white point.
vec3 WhiteBalance(vec3 c)
{
    const mat3 toLms = mat3(0.390405, 0.0708416, 0.0231082, 0.549941, 0.963172, 0.128021,
        0.00892632, 0.00135775, 0.936245);
    const mat3 fromLms = mat3(2.85847, -0.210182, -0.0418120, -1.62879, 1.15820, -0.118169,
        -0.0248910, 0.000324281, 1.06867);
    return fromLms * ((toLms * c) * _ColorBalance.rgb);
}

vec3 Grade(vec3 c)
{
    c = WhiteBalance(c);
    c *= _ColorFilter.rgb;
    c = vec3(dot(c, _ChannelMixerRed.rgb), dot(c, _ChannelMixerGreen.rgb), dot(c, _ChannelMixerBlue.rgb));

    // Lift raises the darks, gain scales the lights, and gamma bends what lies between.
    c = c * _Gain.rgb + _Lift.rgb * (1.0 - c);
    c = sign(c) * pow(abs(c), _InvGamma.rgb);
    c = (c - midGrey) * _HueSatCon.z + midGrey;
    c = clamp(c, 0.0, 1.0);

    vec3 hsv = RgbToHsv(c);
    float hue = hsv.x + _HueSatCon.x;
    hue += (HueCurve(0, hue) - 0.5) * 2.0;
    hsv.x = fract(hue);
    c = HsvToRgb(hsv);
    float saturation = _HueSatCon.y * HueCurve(1, hsv.x) * 2.0;
    saturation *= Centred(Curve(0, 2, hsv.y)) * 2.0;
    saturation *= Centred(Curve(0, 3, Luma(c))) * 2.0;
    float luma = Luma(c);
    c = luma + (c - luma) * saturation;
    c = clamp(c, 0.0, 1.0);

    c = vec3(Curve(1, 3, c.r), Curve(1, 3, c.g), Curve(1, 3, c.b));
    c = vec3(Curve(1, 0, c.r), Curve(1, 1, c.g), Curve(1, 2, c.b));
    return clamp(c * _Brightness, 0.0, 1.0);
}
#endif
end

pass "FromScratch"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(Grade(StripColour(uv)), 1.0); }
#endif
end

pass "FromUserLut"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main()
{
    vec3 neutral = StripColour(uv);
    vec3 user = ApplyLut2D(_MainTex, neutral, _UserLut2D_Params.xyz);
    corvane_FragColor = vec4(Grade(mix(neutral, user, _UserLut2D_Params.w)), 1.0);
}
#endif
end
