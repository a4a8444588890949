// Combines the builtin effects in one draw over the image so far ("_MainTex"): the bloom pyramid's result added by
// its strength ("BLOOM_LOW", "_BloomTex", "_Bloom_Settings" = sample scale, strength, dirt strength, levels), lens
// dirt over it ("BLOOM_DIRT"), then the colour grading lut ("COLOR_GRADING_LDR_2D", "_Lut2D", "_Lut2D_Params").
// "FINALPASS" marks the draw that writes the camera's target, which is clamped and has no pixel that is not a number.
shader "Hidden/Corvane/Post/Uber"
keywords BLOOM_LOW BLOOM_DIRT COLOR_GRADING_LDR_2D FINALPASS

common
uniform vec4 _UVTransform;
#ifdef VERTEX
out vec2 uv;
out vec2 screenUv;
void main()
{
    screenUv = corvane_Uv0;
    uv = corvane_Uv0 * _UVTransform.xy + _UVTransform.zw;
    gl_Position = vec4(corvane_Position.xy, 0.0, 1.0);
}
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

// The source is the size of the target, so each pixel reads the one texel under it: a filtered read at the
// texel's centre gives that texel's colour too, and costs four reads and their blend.
vec4 TexelUnder(sampler2D source, vec2 at) { return texelFetch(source, ivec2(at * vec2(textureSize(source, 0))), 0); }
#endif
end

pass "Uber"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
in vec2 uv;
in vec2 screenUv;
uniform sampler2D _MainTex;
uniform sampler2D _BloomTex;
uniform vec4 _BloomTex_TexelSize;
uniform vec4 _Bloom_Settings;
uniform sampler2D _Bloom_DirtTex;
uniform vec4 _Bloom_DirtTileOffset;
uniform sampler2D _Lut2D;
uniform vec4 _Lut2D_Params;

vec3 BloomAt(vec2 at)
{
    vec2 d = _BloomTex_TexelSize.xy * (_Bloom_Settings.x * 0.5);
    return (texture(_BloomTex, at + vec2(-d.x, -d.y)).rgb + texture(_BloomTex, at + vec2(d.x, -d.y)).rgb
        + texture(_BloomTex, at + vec2(-d.x, d.y)).rgb + texture(_BloomTex, at + d).rgb) * 0.25;
}

void main()
{
    vec4 colour = TexelUnder(_MainTex, uv);
#ifdef BLOOM_LOW
    vec3 bloom = BloomAt(uv) * _Bloom_Settings.y;
    colour.rgb += bloom;
#ifdef BLOOM_DIRT
    vec3 dirt = texture(_Bloom_DirtTex, screenUv * _Bloom_DirtTileOffset.xy + _Bloom_DirtTileOffset.zw).rgb;
    colour.rgb += bloom * dirt * _Bloom_Settings.z;
#endif
#endif
#ifdef COLOR_GRADING_LDR_2D
    colour.rgb = ApplyLut2D(_Lut2D, colour.rgb, _Lut2D_Params.xyz);
#endif
#ifdef FINALPASS
    if (any(isnan(colour)))
        colour = vec4(0.0, 0.0, 0.0, 1.0);
    colour = clamp(colour, 0.0, 1.0);
#endif
    corvane_FragColor = colour;
}
#endif
end
