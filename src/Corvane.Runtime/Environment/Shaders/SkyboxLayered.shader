// The gradient sky in layers. The gradient, baked into "_MainTex" one pixel wide from the horizon (bottom) to the
// zenith (top), is read at 1 - (1 - h)^_Stretch for the view's height h (0 at and below the horizon, 1 straight up),
// so a larger stretch draws the horizon's colour as a thinner band. BLEND_ON mixes in "_BlendTex", read the same way,
// by "_BlendFactor". SUN_ON adds a glow of "_SunColor" about the brightest directional light, of the power
// 2^(6 - _SunOffset / 2), wider as the offset rises. MOON_ON lays "_MoonTex" by its alpha times "_MoonAlpha" on a disc
// about "_MoonDirSize".xyz (towards the moon) whose half-width falls as its w rises. SPACE_ON adds the cube
// "_SpaceTex", turned by "_SpaceTrans", times "_SpaceAlpha". The whole is times "_Exposure", then under the height fog.
shader "Corvane/Skybox/Layered"
tags Queue=Background RenderType=Background PreviewType=Skybox
keywords SUN_ON SUN_OFF MOON_ON MOON_OFF SPACE_ON SPACE_OFF BLEND_ON ENABLE_VERTICAL_FOG
property _MainTex texture white
property _BlendTex texture white
property _BlendFactor float 0
property _Stretch float 16
property _Exposure float 1
property _SunColor color 0.51 0.32 0.03 1
property _SunOffset float 0
property _MoonTex texture white
property _MoonDirSize vector 0 0.7071 0.7071 2
property _MoonAlpha float 0
property _SpaceAlpha float 0

pass "Sky"
cull off
zwrite off
ztest lequal
glsl
uniform sampler2D _MainTex;
uniform sampler2D _BlendTex;
uniform float _BlendFactor;
uniform float _Stretch;
uniform float _Exposure;
uniform vec4 _SunColor;
uniform float _SunOffset;
uniform sampler2D _MoonTex;
uniform vec4 _MoonDirSize;
uniform float _MoonAlpha;
uniform samplerCube _SpaceTex;
uniform mat4 _SpaceTrans;
uniform float _SpaceAlpha;

// The moon disc's half-width, in units of the view's offset from the moon's direction, at a size term of 1.
const float MOON_SPAN = 0.25;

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
    float h = clamp(d.y, 0.0, 1.0);
    vec2 at = vec2(0.5, 1.0 - pow(1.0 - h, max(_Stretch, 1.0)));
    vec3 colour = texture(_MainTex, at).rgb;
#ifdef BLEND_ON
    colour = mix(colour, texture(_BlendTex, at).rgb, clamp(_BlendFactor, 0.0, 1.0));
#endif
#ifdef SUN_ON
    vec3 sun = normalize(corvane_LightDirection.xyz + vec3(0.0, 1e-6, 0.0));
    float glow = pow(max(dot(d, sun), 0.0), exp2(6.0 - _SunOffset * 0.5));
    colour += _SunColor.rgb * glow * corvane_LightDirection.w;
#endif
#ifdef MOON_ON
    vec3 moon = normalize(_MoonDirSize.xyz);
    vec3 side = abs(moon.y) > 0.999 ? vec3(1.0, 0.0, 0.0) : normalize(cross(vec3(0.0, 1.0, 0.0), moon));
    vec3 up = cross(moon, side);
    vec2 disc = vec2(dot(d, side), dot(d, up)) * _MoonDirSize.w / MOON_SPAN * 0.5 + 0.5;
    if (dot(d, moon) > 0.0 && all(greaterThanEqual(disc, vec2(0.0))) && all(lessThanEqual(disc, vec2(1.0))))
    {
        vec4 face = texture(_MoonTex, disc);
        colour = mix(colour, face.rgb, clamp(face.a * _MoonAlpha, 0.0, 1.0));
    }
#endif
#ifdef SPACE_ON
    colour += texture(_SpaceTex, (_SpaceTrans * vec4(d, 0.0)).xyz).rgb * _SpaceAlpha;
#endif
    colour *= _Exposure;
    corvane_FragColor = vec4(corvane_ApplySkyFog(colour, d), 1.0);
}
#endif
end
