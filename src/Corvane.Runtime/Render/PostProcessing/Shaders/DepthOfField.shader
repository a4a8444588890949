// Depth of field in the passes the renderer records: 0 the circle of confusion from "_CameraDepthTexture" into
// "_CoCTex", 2 a half-size copy with the blur radius in alpha, 3 to 6 a bokeh disc of one to four rings, 7 a
// post-filter, 8 the blend of the sharp image with "_DepthOfFieldTex" by the circle. Pass 1 keeps its number for a
// filter over frames; no history is kept, so it passes the circle on. "EVEN_SOURCE" says that the screen's sides are
// even, so that pass 2's taps fall on texel centres.
shader "Hidden/Corvane/Post/DepthOfField"
keywords EVEN_SOURCE

common
#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform sampler2D _CameraDepthTexture;
uniform sampler2D _CoCTex;
uniform sampler2D _DepthOfFieldTex;
uniform float _Distance;    // focus distance, in scene units
uniform float _LensCoeff;   // f^2 / (N (s1 - f) film height 2)
uniform float _MaxCoC;      // largest radius, as a fraction of the screen height
uniform float _RcpMaxCoC;
uniform float _RcpAspect;

// Distance along the view axis of a depth-buffer value, from the projection's depth row (clip z -1..1).
float EyeDepth(float depth)
{
    float ndc = depth * 2.0 - 1.0;
    float a = corvane_MatrixP[2][2];
    float b = corvane_MatrixP[3][2];
    if (corvane_MatrixP[3][3] > 0.5)
        return (ndc - b) / a;
    return b / (ndc - a);
}

// The circle of confusion kept in 0..1: 0.5 is in focus, below it nearer than the focus, above it farther.
float StoredCoC(float radius) { return clamp(radius * _RcpMaxCoC * 0.5 + 0.5, 0.0, 1.0); }

float CoCRadius(float stored) { return (stored - 0.5) * 2.0 * _MaxCoC; }

// Where a pass reads an image of its target's size at the pixel itself (the depth, the circle and the sharp image
// at the screen's size, the bokeh's centre at half of it), it reads the one texel under the pixel: a filtered read at
// the texel's centre gives that texel too, and costs four reads and their blend.
vec4 TexelUnder(sampler2D source, vec2 at) { return texelFetch(source, ivec2(at * vec2(textureSize(source, 0))), 0); }

// Ring number ring of a bokeh disc of rings rings, its taps spaced evenly around it, each counted where its own blur
// reaches this pixel, so that a sharp neighbour does not smear into a blurred one. Each pass calls it with constants,
// so that its loop unrolls and the taps' directions are worked out once, when the shader compiles, not per pixel.
void BokehRing(const int ring, const int taps, const int rings, vec4 centre, inout vec3 sum, inout float weight)
{
    float texel = _MainTex_TexelSize.y;
    float radius = float(ring) / float(rings) * _MaxCoC;
    for (int i = 0; i < taps; i++)
    {
        float angle = 6.2831853 * float(i) / float(taps);
        vec2 offset = vec2(cos(angle) * _RcpAspect, sin(angle)) * radius;
        vec4 tap = texture(_MainTex, uv + offset);
        float reach = clamp((max(abs(tap.a), abs(centre.a)) - radius + texel) / texel, 0.0, 1.0);
        sum += tap.rgb * reach;
        weight += reach;
    }
}
#endif
end

pass "CoCCalculation"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
void main()
{
    float depth = EyeDepth(TexelUnder(_CameraDepthTexture, uv).r);
    float radius = (depth - _Distance) * _LensCoeff / max(depth, 1e-5);
    corvane_FragColor = vec4(StoredCoC(clamp(radius, -_MaxCoC, _MaxCoC)), 0.0, 0.0, 1.0);
}
#endif
end

pass "CoCTemporalFilter"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
// Nothing of earlier frames is kept, so the filter passes the circle of confusion on as it is.
void main() { corvane_FragColor = vec4(texture(_CoCTex, uv).r, 0.0, 0.0, 1.0); }
#endif
end

pass "DownsampleAndPrefilter"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
// Half size: four taps of colour, and the radius of the strongest blur among them in alpha, which the bokeh reads.
// From a source of even sides each tap lies on the centre of one texel of the 2 x 2 block under the pixel, where a
// filtered read gives that texel, so it reads that texel alone.
#ifdef EVEN_SOURCE
#define HalfTap(source, at) TexelUnder(source, at)
#else
#define HalfTap(source, at) texture(source, at)
#endif
void main()
{
    vec2 d = _MainTex_TexelSize.xy * 0.5;
    vec2 a = uv + vec2(-d.x, -d.y);
    vec2 b = uv + vec2(d.x, -d.y);
    vec2 c = uv + vec2(-d.x, d.y);
    vec2 e = uv + d;
    vec3 colour = (HalfTap(_MainTex, a).rgb + HalfTap(_MainTex, b).rgb + HalfTap(_MainTex, c).rgb
        + HalfTap(_MainTex, e).rgb) * 0.25;
    float ca = CoCRadius(HalfTap(_CoCTex, a).r);
    float cb = CoCRadius(HalfTap(_CoCTex, b).r);
    float cc = CoCRadius(HalfTap(_CoCTex, c).r);
    float ce = CoCRadius(HalfTap(_CoCTex, e).r);
    float strongest = max(max(abs(ca), abs(cb)), max(abs(cc), abs(ce)));
    corvane_FragColor = vec4(colour, strongest);
}
#endif
end

pass "BokehSmallKernel"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
// A disc of 1 ring(s) around the centre, 8 taps.
void main()
{
    vec4 centre = TexelUnder(_MainTex, uv);
    vec3 sum = centre.rgb;
    float weight = 1.0;
    BokehRing(1, 8, 1, centre, sum, weight);
    corvane_FragColor = vec4(sum / weight, centre.a);
}
#endif
end

pass "BokehMediumKernel"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
// A disc of 2 ring(s) around the centre, 24 taps.
void main()
{
    vec4 centre = TexelUnder(_MainTex, uv);
    vec3 sum = centre.rgb;
    float weight = 1.0;
    BokehRing(1, 8, 2, centre, sum, weight);
    BokehRing(2, 16, 2, centre, sum, weight);
    corvane_FragColor = vec4(sum / weight, centre.a);
}
#endif
end

pass "BokehLargeKernel"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
// A disc of 3 ring(s) around the centre, 48 taps.
void main()
{
    vec4 centre = TexelUnder(_MainTex, uv);
    vec3 sum = centre.rgb;
    float weight = 1.0;
    BokehRing(1, 8, 3, centre, sum, weight);
    BokehRing(2, 16, 3, centre, sum, weight);
    BokehRing(3, 24, 3, centre, sum, weight);
    corvane_FragColor = vec4(sum / weight, centre.a);
}
#endif
end

pass "BokehVeryLargeKernel"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
// A disc of 4 ring(s) around the centre, 80 taps.
void main()
{
    vec4 centre = TexelUnder(_MainTex, uv);
    vec3 sum = centre.rgb;
    float weight = 1.0;
    BokehRing(1, 8, 4, centre, sum, weight);
    BokehRing(2, 16, 4, centre, sum, weight);
    BokehRing(3, 24, 4, centre, sum, weight);
    BokehRing(4, 32, 4, centre, sum, weight);
    corvane_FragColor = vec4(sum / weight, centre.a);
}
#endif
end

pass "PostFilter"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
// A small box over the blurred image, which smooths the gaps between the bokeh's taps.
void main()
{
    vec2 d = _MainTex_TexelSize.xy * 0.5;
    vec4 sum = texture(_MainTex, uv + vec2(-d.x, -d.y)) + texture(_MainTex, uv + vec2(d.x, -d.y))
        + texture(_MainTex, uv + vec2(-d.x, d.y)) + texture(_MainTex, uv + d);
    corvane_FragColor = sum * 0.25;
}
#endif
end

pass "Combine"
cull off
zwrite off
ztest always
glsl
#ifdef FRAGMENT
// The sharp image where the circle is under a pixel, the blurred one where it spans a few.
void main()
{
    vec4 sharp = TexelUnder(_MainTex, uv);
    vec3 blurred = texture(_DepthOfFieldTex, uv).rgb;
    float radius = abs(CoCRadius(TexelUnder(_CoCTex, uv).r));
    float texel = _MainTex_TexelSize.y;
    float blend = smoothstep(texel * 0.5, texel * 2.0, radius);
    corvane_FragColor = vec4(mix(sharp.rgb, blurred, blend), sharp.a);
}
#endif
end
