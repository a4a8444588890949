// The sun's disc, drawn with the sun object's mesh by the clouds' sun pass. Each pixel looks along its own ray: the
// disc is where that ray comes within "_SkywrightSunVar1".x radians of the sun, brightest at the centre. It writes
// depth only there, and just short of the far plane, so everything drawn hides it and the sky, drawn after it at the
// far plane, leaves it.
shader "Corvane/Weather/Sun"
tags Queue=Background+10 RenderType=Background
property _DiscBrightness float 1.6

pass "Disc"
cull off
zwrite on
ztest lequal
glsl
uniform vec4 _SkywrightSunDirectionUp;
uniform vec4 _SkywrightSunColor;
uniform vec4 _SkywrightSunTintColor;
uniform vec4 _SkywrightSunVar1;
uniform float _DiscBrightness;

#ifdef VERTEX
out vec3 world;

void main()
{
    vec4 position = corvane_ObjectToWorld * corvane_ObjectPosition();
    world = position.xyz;
    gl_Position = corvane_MatrixVP * position;
}
#endif

#ifdef FRAGMENT
in vec3 world;

// Window depth of the disc: in front of the sky at 1, behind anything the scene draws.
const float discDepth = 0.99999;

void main()
{
    vec3 ray = normalize(world - corvane_CameraPosition.xyz);
    vec3 towards = normalize(_SkywrightSunDirectionUp.xyz + vec3(0.0, 1e-6, 0.0));
    float radius = max(_SkywrightSunVar1.x, 1e-4);
    float off = acos(clamp(dot(ray, towards), -1.0, 1.0));
    if (off > radius)
        discard;

    // A limb a little darker than the centre. The edge is sharp: nothing is drawn behind the disc yet (the sky comes
    // after it), so fading it out would fade it to black.
    float r = off / radius;
    float limb = 1.0 - 0.35 * r * r;
    vec3 tint = mix(vec3(1.0), _SkywrightSunTintColor.rgb, clamp(_SkywrightSunTintColor.a, 0.0, 1.0));
    vec3 colour = _SkywrightSunColor.rgb * tint * max(_SkywrightSunColor.w, 0.0) * _DiscBrightness * limb;
    corvane_FragColor = vec4(colour, 1.0);
    gl_FragDepth = discDepth;
}
#endif
end
