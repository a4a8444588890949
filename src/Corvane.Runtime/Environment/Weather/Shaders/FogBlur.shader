// The weather fog's blur and composite. The fog is drawn small, so it is blurred where distances agree (across the
// pixels' distances in "_SkywrightTemporaryDepthTexture") and, at the camera's size, each pixel takes the small fog
// of the neighbours whose distance is nearest its own, so that the fog keeps to the edges of what it covers.
//   0  blur across, 1  blur down
//   2  the composite over the camera's picture, blended by [_SrcBlendMode] [_DstBlendMode] (one, one minus source
//      alpha: the fog is premultiplied)
shader "Hidden/Corvane/Weather/FogBlur"

common
uniform sampler2D _MainTex;
uniform sampler2D _SkywrightTemporaryDepthTexture;

#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif

#ifdef FRAGMENT
in vec2 uv;

// Five taps along a direction, each weighed by how near its distance is to the centre's.
vec4 Blur(vec2 direction)
{
    ivec2 size = textureSize(_MainTex, 0);
    ivec2 centre = ivec2(uv * vec2(size));
    float near = texelFetch(_SkywrightTemporaryDepthTexture, clamp(centre, ivec2(0), size - 1), 0).r;
    vec4 sum = vec4(0.0);
    float total = 0.0;
    for (int i = -2; i <= 2; i++)
    {
        ivec2 at = clamp(centre + ivec2(direction) * i, ivec2(0), size - 1);
        float distance = texelFetch(_SkywrightTemporaryDepthTexture, at, 0).r;
        float apart = abs(distance - near) / max(near, 1e-3);
        float weight = (3.0 - abs(float(i))) / (1.0 + apart * 20.0);
        sum += texelFetch(_MainTex, at, 0) * weight;
        total += weight;
    }
    return sum / total;
}
#endif
end

pass "Across"
cull off
zwrite off
ztest always
blend off
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = Blur(vec2(1.0, 0.0)); }
#endif
end

pass "Down"
cull off
zwrite off
ztest always
blend off
glsl
#ifdef FRAGMENT
void main() { corvane_FragColor = Blur(vec2(0.0, 1.0)); }
#endif
end

pass "Composite"
cull off
zwrite off
ztest always
blend [_SrcBlendMode] [_DstBlendMode]
glsl
uniform sampler2D _CameraDepthTexture;
uniform sampler2D _QvDepthTexture;
uniform float _DepthType;
uniform mat4 _SkywrightInverseProj[2];

#ifdef FRAGMENT
float Distance(vec2 at)
{
    float depth = _DepthType > 0.5 ? texture(_QvDepthTexture, at).r : texture(_CameraDepthTexture, at).r;
    vec4 view = _SkywrightInverseProj[0] * vec4(at * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    return length(view.xyz / view.w);
}

void main()
{
    ivec2 size = textureSize(_MainTex, 0);
    vec2 texel = uv * vec2(size) - 0.5;
    ivec2 base = ivec2(floor(texel));
    vec2 f = fract(texel);

    // The four small pixels round this one. Where none holds any fog (the near ground, most of a view), nothing is
    // drawn, and the depth is not read.
    vec4 fog[4];
    vec4 most = vec4(0.0);
    for (int i = 0; i < 4; i++)
    {
        fog[i] = texelFetch(_MainTex, clamp(base + ivec2(i & 1, i >> 1), ivec2(0), size - 1), 0);
        most = max(most, fog[i]);
    }
    if (most.r + most.g + most.b + most.a < 1.0 / 512.0)
        discard;

    // Bilinear weights, each divided by how far that pixel's distance is from this one's, so that a pixel at a
    // silhouette takes the fog of its own side.
    float own = Distance(uv);
    vec4 sum = vec4(0.0);
    float total = 0.0;
    for (int i = 0; i < 4; i++)
    {
        ivec2 corner = ivec2(i & 1, i >> 1);
        ivec2 at = clamp(base + corner, ivec2(0), size - 1);
        vec2 side = mix(1.0 - f, f, vec2(corner));
        float distance = texelFetch(_SkywrightTemporaryDepthTexture, at, 0).r;
        float apart = abs(distance - own) / max(own, 1e-3);
        float weight = (side.x * side.y + 1e-3) / (1e-4 + apart * apart);
        sum += fog[i] * weight;
        total += weight;
    }
    corvane_FragColor = sum / total;
}
#endif
end
