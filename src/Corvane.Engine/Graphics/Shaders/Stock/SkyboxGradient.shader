// The procedural sky: a gradient from the horizon up to the zenith and down to the ground, and a disc around the
// brightest directional light. Drawn behind everything, at the far plane.
shader "Corvane/Skybox/Gradient"
tags Queue=Background RenderType=Background PreviewType=Skybox
keywords ENABLE_VERTICAL_FOG
property _SkyColor color 0.25 0.45 0.8 1
property _HorizonColor color 0.75 0.85 0.95 1
property _GroundColor color 0.35 0.33 0.3 1
property _Exponent float 1.5
property _SunSize float 0.04
property _SunIntensity float 1

pass "Sky"
cull off
zwrite off
ztest lequal
glsl
uniform vec4 _SkyColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
uniform float _Exponent;
uniform float _SunSize;
uniform float _SunIntensity;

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

void main()
{
    vec3 d = normalize(direction);
    float up = pow(clamp(d.y, 0.0, 1.0), max(_Exponent, 1e-3));
    float down = pow(clamp(-d.y, 0.0, 1.0), 0.5);
    vec3 colour = d.y >= 0.0 ? mix(_HorizonColor.rgb, _SkyColor.rgb, up) : mix(_HorizonColor.rgb, _GroundColor.rgb, down);

    // The sun sits where the light comes from, its edge softened over a tenth of its size.
    float towards = dot(d, normalize(corvane_LightDirection.xyz + vec3(0.0, 1e-6, 0.0)));
    float radius = max(_SunSize, 1e-4);
    float disc = smoothstep(1.0 - radius * 1.1, 1.0 - radius, towards) * corvane_LightDirection.w;
    colour += corvane_LightColor.rgb * disc * _SunIntensity;
    corvane_FragColor = vec4(corvane_ApplySkyFog(colour, d), 1.0);
}
#endif
end
