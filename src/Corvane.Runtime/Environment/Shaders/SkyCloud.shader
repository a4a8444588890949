// A turning cloud layer on a dome mesh around the world. The cloud texture ("_MainTex", "_TexTiling" times across)
// is laid on the dome from above and turns about the vertical at "_RotateSpeed" tenths of a radian a second; its alpha,
// times "_AlphaSaturation", is the cloud's cover, and its colour is tinted by "_SkyColor". With LIGHT_COLOR the
// clouds brighten towards "_LightColor" by "_LightStrength" where they face the light ("_LightDir", towards it) and
// at their edges on the light's side, found one "_LightStep" of the texture towards the light. Pinned to the far
// plane like the sky dome, and drawn just after it.
shader "Corvane/Sky/Cloud"
tags Queue=Transparent-90 RenderType=Background
keywords LIGHT_COLOR
property _MainTex texture white
property _TexTiling float 1
property _AlphaSaturation float 1.5
property _RotateSpeed float 0.5
property _SkyColor color 1 1 1 1
property _LightColor color 0.8 1 1 1
property _LightStep float 0.002
property _LightStrength float 0.4
property _LightDir vector 0 1 0 0

pass "Cloud"
cull off
zwrite off
ztest lequal
blend srcalpha oneminussrcalpha
glsl
uniform sampler2D _MainTex;
uniform float _TexTiling;
uniform float _AlphaSaturation;
uniform float _RotateSpeed;
uniform vec4 _SkyColor;
uniform vec4 _LightColor;
uniform float _LightStep;
uniform float _LightStrength;
uniform vec4 _LightDir;

// How far across the texture a step of _LightStep reaches: the authored steps are a few thousandths.
const float LIGHT_REACH = 20.0;

#ifdef VERTEX
out vec3 direction;

void main()
{
    vec4 world = corvane_WorldPosition();
    direction = world.xyz;
    vec4 clip = corvane_MatrixVP * world;
    gl_Position = vec4(clip.xy, clip.w * 0.999999, clip.w);
}
#endif

#ifdef FRAGMENT
in vec3 direction;

vec2 turned(vec2 v, float angle)
{
    float s = sin(angle);
    float c = cos(angle);
    return vec2(c * v.x - s * v.y, s * v.x + c * v.y);
}

void main()
{
    vec3 d = normalize(direction);
    float angle = corvane_Time.x * _RotateSpeed * 0.1;
    float tiling = max(_TexTiling, 1.0);
    vec2 uv = turned(d.xz, angle) * 0.5 * tiling + 0.5;
    vec4 cloud = texture(_MainTex, uv);
    float cover = clamp(cloud.a * _AlphaSaturation, 0.0, 1.0);
    vec3 colour = cloud.rgb * _SkyColor.rgb;
#ifdef LIGHT_COLOR
    vec3 light = normalize(_LightDir.xyz + vec3(0.0, 1e-6, 0.0));
    vec2 towards = uv + turned(light.xz, angle) * _LightStep * LIGHT_REACH * tiling;
    float edge = clamp(cloud.a - texture(_MainTex, towards).a, 0.0, 1.0);
    float facing = pow(max(dot(d, light), 0.0), 4.0);
    colour = mix(colour, _LightColor.rgb, clamp((facing + edge) * _LightStrength, 0.0, 1.0));
#endif
    corvane_FragColor = vec4(colour, cover * _SkyColor.a);
}
#endif
end
