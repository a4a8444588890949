// A sky lit by the weather's sun: a blue day overhead, a pale horizon, a warm band towards the sun while it is low,
// a dark blue night, and the forward glow of light scattered by haze ("_SkywrightSkyMie": 1.5 (1 - g^2) / (2 + g^2),
// 1 + g^2 and 2 - g for the asymmetry g, so that 2g is 4 - 2z). Drawn behind everything, at the far plane.
shader "Corvane/Skybox/Atmosphere"
tags Queue=Background RenderType=Background PreviewType=Skybox
property _DayZenith color 0.22 0.42 0.78 1
property _DayHorizon color 0.72 0.8 0.88 1
property _SunsetHorizon color 0.98 0.56 0.28 1
property _NightZenith color 0.01 0.02 0.06 1
property _NightHorizon color 0.05 0.07 0.14 1
property _GroundColor color 0.28 0.26 0.24 1
property _Haze float 0.03

pass "Sky"
cull off
zwrite off
ztest lequal
glsl
uniform vec4 _DayZenith;
uniform vec4 _DayHorizon;
uniform vec4 _SunsetHorizon;
uniform vec4 _NightZenith;
uniform vec4 _NightHorizon;
uniform vec4 _GroundColor;
uniform float _Haze;
uniform vec4 _SkywrightSunDirectionUp;
uniform vec4 _SkywrightSunColor;
uniform vec4 _SkywrightSkyMie;

#ifdef VERTEX
out vec3 direction;

void main()
{
    direction = corvane_Position;
    gl_Position = corvane_SkyPosition(corvane_Position);
}
#endif

#ifdef FRAGMENT
in vec3 direction;

// The haze's phase: how much of the sun's light is scattered towards the eye at cosine mu from the sun.
float miePhase(float mu)
{
    float twoG = 4.0 - 2.0 * _SkywrightSkyMie.z;
    float base = max(_SkywrightSkyMie.y - twoG * mu, 1e-4);
    return _SkywrightSkyMie.x * (1.0 + mu * mu) / pow(base, 1.5);
}

void main()
{
    vec3 d = normalize(direction);
    vec3 sun = normalize(_SkywrightSunDirectionUp.xyz + vec3(0.0, 1e-6, 0.0));
    float day = smoothstep(-0.25, 0.3, sun.y);
    float low = 1.0 - smoothstep(0.0, 0.5, abs(sun.y + 0.05));

    // The warm band lies on the sun's side of the sky, widest at the horizon.
    vec2 flatD = normalize(d.xz + vec2(1e-6, 0.0));
    vec2 flatSun = normalize(sun.xz + vec2(1e-6, 0.0));
    float sunward = 0.5 + 0.5 * dot(flatD, flatSun);
    vec3 horizon = mix(_NightHorizon.rgb, _DayHorizon.rgb, day);
    horizon = mix(horizon, _SunsetHorizon.rgb, low * sunward * sunward);
    vec3 zenith = mix(_NightZenith.rgb, _DayZenith.rgb, day);

    float up = clamp(d.y, 0.0, 1.0);
    vec3 colour = mix(horizon, zenith, pow(up, 0.45));
    if (d.y < 0.0)
        colour = mix(horizon, _GroundColor.rgb * (0.2 + 0.8 * day), pow(clamp(-d.y, 0.0, 1.0), 0.35));

    float light = max(_SkywrightSunColor.w, 0.0) * smoothstep(-0.2, 0.05, sun.y);
    colour += _SkywrightSunColor.rgb * light * _Haze * miePhase(dot(d, sun));
    corvane_FragColor = vec4(colour, 1.0);
}
#endif
end
