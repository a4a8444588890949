// Puts the multi-effect image effect's colour effects over "_MainTex": the bloom ("_BloomTex" by "_BloomIntensity",
// added or screened), the colour curves (rows 0, 1 and 2 of "_CurveTex" for red, green and blue), the saturation
// (0 grey, 1 unchanged) and the vignette (how much the corners darken).
shader "Hidden/Corvane/Effects/CombinePass"
keywords _BLOOM_ADD _BLOOM_SCREEN _COLOR_CURVE _SATURATION _VIGNETTE_INTENSITY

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
uniform sampler2D _BloomTex;
uniform float _BloomIntensity;
uniform sampler2D _CurveTex;
uniform float _Saturation;
uniform float _VignetteIntensity;
void main()
{
    vec4 colour = texture(_MainTex, uv);
    vec3 c = colour.rgb;
#if defined(_BLOOM_ADD)
    c += texture(_BloomTex, uv).rgb * _BloomIntensity;
#elif defined(_BLOOM_SCREEN)
    vec3 bloom = clamp(texture(_BloomTex, uv).rgb * _BloomIntensity, 0.0, 1.0);
    c = 1.0 - (1.0 - clamp(c, 0.0, 1.0)) * (1.0 - bloom);
#endif
#ifdef _COLOR_CURVE
    // Texel centres of the 256 x 4 curve texture: a level of 0 to 1 over 255 steps, rows at a quarter's middles.
    vec3 level = clamp(c, 0.0, 1.0) * (255.0 / 256.0) + 0.5 / 256.0;
    c = vec3(texture(_CurveTex, vec2(level.r, 0.125)).r, texture(_CurveTex, vec2(level.g, 0.375)).g,
        texture(_CurveTex, vec2(level.b, 0.625)).b);
#endif
#ifdef _SATURATION
    float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(luma), c, _Saturation);
#endif
#ifdef _VIGNETTE_INTENSITY
    vec2 fromCentre = uv - 0.5;
    c *= clamp(1.0 - dot(fromCentre, fromCentre) * 2.0 * _VignetteIntensity, 0.0, 1.0);
#endif
    corvane_FragColor = vec4(c, colour.a);
}
#endif
end
