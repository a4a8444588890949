// One-pass post-processing for small devices. Passes 0 to 2 make the blur chain: 0 the single step of a one-step
// chain, 1 every later step, 2 the first step with bloom, which keeps only what is above the soft-kneed threshold.
// Passes 3 and 4 are the final draw, with the 2D or the 3D lookup table: chromatic aberration (CHROMA), the chain's
// result "_BlurTex" blended in by "_MaskTex" (BLUR) or added (BLOOM), filtering (FILTER), the lookup (LUT) and the
// vignette.
shader "Hidden/Corvane/Effects/MobilePost"

keywords BLOOM BLUR CHROMA LUT FILTER
property _MaskTex texture white
property _BlurAmount float 2.5
property _Color color 1 1 1 1
property _BloomAmount float 1
property _Threshold vector 0 0 0 25000
property _LutAmount float 0
property _Contrast float 1
property _Brightness float 0.5
property _Saturation float 1
property _Exposure float 0
property _Gamma float 0
property _Offset float 0
property _Vignette float 0

common
#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;

// The mean of four taps a texel out diagonally: a small blur, and a 2 x 2 mean when it halves the size.
vec3 FourTaps(vec2 at)
{
    vec2 d = _MainTex_TexelSize.xy;
    vec3 sum = texture(_MainTex, at + vec2(-d.x, -d.y)).rgb + texture(_MainTex, at + vec2(d.x, -d.y)).rgb
             + texture(_MainTex, at + vec2(-d.x, d.y)).rgb + texture(_MainTex, at + vec2(d.x, d.y)).rgb;
    return sum * 0.25;
}

uniform sampler2D _BlurTex;
uniform sampler2D _MaskTex;
uniform float _BlurAmount;
uniform vec4 _Color;
uniform float _BloomAmount;
uniform float _LutAmount;
uniform float _Contrast;
uniform float _Brightness;
uniform float _Saturation;
uniform float _Exposure;
uniform float _Gamma;
uniform float _Offset;
uniform float _Vignette;

// The final draw up to the lookup: the image (its red and blue pulled apart towards the edges with CHROMA), the
// chain's result blended in or added, and the filters.
vec4 BeforeLookup(vec2 at)
{
    vec4 color = texture(_MainTex, at);
#ifdef CHROMA
    vec2 apart = (at - 0.5) * 2.0 * _Offset * _MainTex_TexelSize.xy;
    color.r = texture(_MainTex, at + apart).r;
    color.b = texture(_MainTex, at - apart).b;
#endif
#if defined(BLOOM)
    color.rgb += texture(_BlurTex, at).rgb * _Color.rgb * _BloomAmount;
#elif defined(BLUR)
    float share = clamp(_BlurAmount * texture(_MaskTex, at).r, 0.0, 1.0);
    color.rgb = mix(color.rgb, texture(_BlurTex, at).rgb, share);
#endif
#ifdef FILTER
    color.rgb *= exp2(_Exposure);
    color.rgb = (color.rgb - 0.5) * _Contrast + 0.5;
    color.rgb *= _Brightness * 2.0;
    float luminance = dot(color.rgb, vec3(0.299, 0.587, 0.114));
    color.rgb = mix(vec3(luminance), color.rgb, _Saturation);
    color.rgb = pow(max(color.rgb, 0.0), vec3(exp2(-_Gamma)));
#endif
    return color;
}

// The vignette: darker by the square of the distance from the centre, black in the corners at full strength.
vec4 AfterLookup(vec4 color, vec2 at)
{
    vec2 d = at - 0.5;
    color.rgb *= clamp(1.0 - dot(d, d) * _Vignette, 0.0, 1.0);
    return color;
}
#endif
end

pass "Single"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(FourTaps(uv), 1.0); }
#endif
end

pass "Chain"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(FourTaps(uv), 1.0); }
#endif
end

pass "BloomFirst"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
uniform vec4 _Threshold; // threshold, threshold - knee, 2 knee, 0.25 / knee
void main()
{
    vec3 color = FourTaps(uv);
    float brightness = max(color.r, max(color.g, color.b));
    float soft = clamp(brightness - _Threshold.y, 0.0, _Threshold.z);
    soft = soft * soft * _Threshold.w;
    float kept = max(soft, brightness - _Threshold.x) / max(brightness, 1e-5);
    corvane_FragColor = vec4(color * kept, 1.0);
}
#endif
end

pass "Final2D"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
uniform sampler2D _LutTex2D;

// The 256 x 256 table holds 16 x 16 tiles of red across and green up; blue runs over 241 levels, the tile row giving
// the coarse level and the tile column the fine one. Two tiles are read and mixed for the blue between them.
vec3 Lookup(vec3 color)
{
    color = clamp(color, 0.0, 1.0);
    float level = color.b * 240.0;
    float low = floor(level);
    float high = min(low + 1.0, 240.0);
    vec2 within = color.rg * 15.0 + 0.5;
    vec2 lowTile = vec2(mod(low, 16.0), floor(low / 16.0)) * 16.0;
    vec2 highTile = vec2(mod(high, 16.0), floor(high / 16.0)) * 16.0;
    vec3 a = texture(_LutTex2D, (lowTile + within) / 256.0).rgb;
    vec3 b = texture(_LutTex2D, (highTile + within) / 256.0).rgb;
    return mix(a, b, level - low);
}

void main()
{
    vec4 color = BeforeLookup(uv);
#ifdef LUT
    color.rgb = mix(color.rgb, Lookup(color.rgb), _LutAmount);
#endif
    corvane_FragColor = AfterLookup(color, uv);
}
#endif
end

pass "Final3D"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
uniform sampler3D _LutTex3D;

vec3 Lookup(vec3 color) { return texture(_LutTex3D, clamp(color, 0.0, 1.0) * (15.0 / 16.0) + 0.5 / 16.0).rgb; }

void main()
{
    vec4 color = BeforeLookup(uv);
#ifdef LUT
    color.rgb = mix(color.rgb, Lookup(color.rgb), _LutAmount);
#endif
    corvane_FragColor = AfterLookup(color, uv);
}
#endif
end
