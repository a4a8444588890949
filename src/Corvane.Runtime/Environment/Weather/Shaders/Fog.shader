// The weather's full-screen fog, drawn at a fraction of the camera's size by the fog's command buffer. Every pass is
// a blit, whose matrices are the identity, so a pixel's place is rebuilt from the scene's depth ("_CameraDepthTexture",
// or "_QvDepthTexture" while "_DepthType" is 1) through "_SkywrightInverseProj" and "_SkywrightInverseView".
//   0  the fog: colour by the sun's height and light scattered towards the sun, premultiplied by its amount, which is
//      its alpha: none before "_SkywrightFogStartDepth", growing to "_SkywrightFogEndDepth"; the sky takes the far
//      fog at the horizon, thinning upwards
//   1  each pixel's distance from the camera, for the depth-aware blur
//   2  sun shafts: from each pixel, a march of "_SkywrightFogSunShaftsParam1".y samples towards the sun's place on
//      the screen ("_SkywrightDirLightViewportPosition"[0]), gathering the sky's light round the sun
//   3  the shafts added to the fog's colour
shader "Hidden/Corvane/Weather/Fog"

common
uniform sampler2D _CameraDepthTexture;
uniform sampler2D _QvDepthTexture;
uniform float _DepthType;
uniform mat4 _SkywrightInverseProj[2];
uniform mat4 _SkywrightInverseView[2];

#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif

// The window depth of the scene at a point of the screen; 1 where nothing was drawn.
float SceneDepth(vec2 at)
{
    return _DepthType > 0.5 ? texture(_QvDepthTexture, at).r : texture(_CameraDepthTexture, at).r;
}

vec2 DepthSize()
{
    return vec2(_DepthType > 0.5 ? textureSize(_QvDepthTexture, 0) : textureSize(_CameraDepthTexture, 0));
}

// Where a point of the screen at a window depth lies in the camera's space.
vec3 ViewPosition(vec2 at, float depth)
{
    vec4 view = _SkywrightInverseProj[0] * vec4(at * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    return view.xyz / view.w;
}

// The sky: nothing opaque was drawn there. Cleared depth is exactly 1.
bool IsSky(float depth)
{
    return depth >= 0.9999999;
}
end

pass "Fog"
cull off
zwrite off
ztest always
blend off
glsl
uniform vec4 _SkywrightFogColor;
uniform float _SkywrightFogStartDepth;
uniform float _SkywrightFogEndDepth;
uniform float _SkywrightFogLinearFogFactor;
uniform float _SkywrightFogFactorMax;
uniform float _SkywrightFogFactorMultiplier;
uniform float _SkywrightFogLightAbsorption;
uniform float _SkywrightFogDensityScatter;
uniform float _SkywrightFogCloudShadowStrength;
uniform float _SkywrightFogDirectionalLightScatterIntensity;
uniform float _SkywrightCloudGlobalShadow;
uniform vec4 _SkywrightSunDirectionUp;
uniform vec4 _SkywrightSunColor;

#ifdef FRAGMENT
in vec2 uv;

// How much fog lies between the camera and a distance: the linear factor is a tenth of the density, so the optical
// depth across the whole range is the density.
float FogAmount(float distance)
{
    float range = max(_SkywrightFogEndDepth - _SkywrightFogStartDepth, 1e-4);
    float t = clamp((distance - _SkywrightFogStartDepth) / range, 0.0, 1.0);
    float fog = (1.0 - exp(-t * _SkywrightFogLinearFogFactor * 10.0)) * _SkywrightFogFactorMultiplier;
    return clamp(fog, 0.0, clamp(_SkywrightFogFactorMax, 0.0, 1.0));
}

// The fog's colour along a ray: its own, dimmed by absorption, and the sunlight it scatters towards the eye, most
// when looking into the sun, thinned by density and cloud cover and shaded by the clouds.
vec3 FogLight(vec3 ray)
{
    vec3 sun = normalize(_SkywrightSunDirectionUp.xyz + vec3(0.0, 1e-6, 0.0));
    float towards = max(dot(ray, sun), 0.0);
    float phase = pow(towards, 24.0) * 0.35 + pow(towards, 4.0) * 0.1;
    float shade = mix(1.0, _SkywrightCloudGlobalShadow, clamp(_SkywrightFogCloudShadowStrength, 0.0, 1.0));
    vec3 sunlight = _SkywrightSunColor.rgb * max(_SkywrightSunColor.w, 0.0);
    vec3 scattered = sunlight * phase * _SkywrightFogDirectionalLightScatterIntensity * _SkywrightFogDensityScatter;
    return _SkywrightFogColor.rgb * max(_SkywrightFogLightAbsorption, 0.0) + scattered * shade;
}

void main()
{
    float depth = SceneDepth(uv);
    vec3 view = ViewPosition(uv, depth);
    vec3 ray = normalize(mat3(_SkywrightInverseView[0]) * view);
    float fog = FogAmount(length(view));
    if (IsSky(depth))
    {
        // A haze at the horizon, so that far land meets the sky without a seam, and a clear sky above it.
        fog = FogAmount(_SkywrightFogEndDepth) * (1.0 - smoothstep(-0.02, 0.16, ray.y));
    }
    corvane_FragColor = vec4(FogLight(ray) * fog, fog);
}
#endif
end

pass "Distance"
cull off
zwrite off
ztest always
blend off
glsl
#ifdef FRAGMENT
in vec2 uv;
void main()
{
    float distance = length(ViewPosition(uv, SceneDepth(uv)));
    corvane_FragColor = vec4(distance, distance, distance, 1.0);
}
#endif
end

pass "Shafts"
cull off
zwrite off
ztest always
blend off
glsl
uniform vec4 _SkywrightFogSunShaftsParam1;
uniform vec4 _SkywrightFogSunShaftsParam2;
uniform vec4 _SkywrightFogSunShaftsTintColor;
uniform vec4 _SkywrightDirLightViewportPosition[16];
uniform vec4 _SkywrightSunColor;

#ifdef FRAGMENT
in vec2 uv;

// The most samples one shaft takes, whatever the profile asks.
const int MaxSamples = 64;

// What a shaft keeps of the light it gathered: its steps overlap, so the light is counted several times over.
const float ShaftScale = 0.4;

float Hash(vec2 p)
{
    return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
}

// The light a point of the screen sends along a shaft: the sky's, brightest at the sun and gone at a quarter of the
// screen's height from it; none where something opaque stands.
float SkyLight(vec2 at, vec2 sun, float aspect)
{
    if (at.x < 0.0 || at.y < 0.0 || at.x > 1.0 || at.y > 1.0 || !IsSky(SceneDepth(at)))
        return 0.0;
    vec2 off = (at - sun) * vec2(aspect, 1.0);
    float glow = 1.0 - smoothstep(0.0, 0.25, length(off));
    return glow * glow * glow * glow;
}

void main()
{
    vec4 light = _SkywrightDirLightViewportPosition[0];
    float samples = _SkywrightFogSunShaftsParam1.y;

    // No samples (the spread's quotients are then infinite), a sun behind the camera or far off the screen: none.
    if (!(samples >= 1.0) || !(light.z > 0.0) || !(light.w > 0.0))
    {
        corvane_FragColor = vec4(0.0);
        return;
    }

    vec2 size = DepthSize();
    float aspect = size.x / max(size.y, 1.0);
    int count = int(min(samples, float(MaxSamples)));
    vec2 step = (light.xy - uv) * _SkywrightFogSunShaftsParam1.x;
    vec2 at = uv + step * Hash(gl_FragCoord.xy) * _SkywrightFogSunShaftsParam2.z;
    float weight = 1.0;
    float gathered = 0.0;
    for (int i = 0; i < MaxSamples; i++)
    {
        if (i >= count)
            break;
        at += step;
        gathered += SkyLight(at, light.xy, aspect) * weight;
        weight *= _SkywrightFogSunShaftsParam2.y;
    }

    vec4 tint = _SkywrightFogSunShaftsTintColor;
    vec3 colour = _SkywrightSunColor.rgb * (tint.rgb + (1.0 - clamp(tint.a, 0.0, 1.0)));
    float strength = gathered * _SkywrightFogSunShaftsParam1.w * _SkywrightFogSunShaftsParam2.x
                     * _SkywrightFogSunShaftsParam1.z * min(light.w, 4.0) * ShaftScale;
    corvane_FragColor = vec4(colour * max(strength, 0.0), 0.0);
}
#endif
end

pass "Add shafts"
cull off
zwrite off
ztest always
blend one one
colormask rgb
glsl
uniform sampler2D _MainTex;
#ifdef FRAGMENT
in vec2 uv;
void main() { corvane_FragColor = vec4(texture(_MainTex, uv).rgb, 0.0); }
#endif
end
