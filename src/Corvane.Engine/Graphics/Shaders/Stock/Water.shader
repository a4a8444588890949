// A reflecting surface such as still water: its colour, with the planar reflection that a reflection component
// renders into _ReflectionTex laid over it where the surface is seen, rippled by two scrolling waves. The
// reflection's alpha says how much of it shows, so where it drew nothing (or there is none yet) the colour shows.
// Where the directional light maps its shadows, the colour under the reflection keeps in shadow only the share of
// its light that is not the sun's: the ambient light from above.
shader "Corvane/Water"
tags Queue=Geometry RenderType=Opaque
property _Color color 0.1 0.25 0.3 1
property _ReflectionTex texture clear
property _Reflectivity float 0.8
property _WaveScale float 0.5
property _WaveSpeed vector 0.03 0.02 -0.02 0.04
property _Distortion float 0.02

pass "Water"
cull back
zwrite on
ztest lequal
glsl
uniform vec4 _Color;
uniform sampler2D _ReflectionTex;
uniform float _Reflectivity;
uniform float _WaveScale;
uniform vec4 _WaveSpeed;
uniform float _Distortion;

#ifdef VERTEX
out vec4 screen;
out vec3 worldPosition;
out vec3 worldNormal;

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    worldNormal = corvane_WorldNormal();
    gl_Position = corvane_MatrixVP * world;
    screen = gl_Position;
}
#endif

#ifdef FRAGMENT
in vec4 screen;
in vec3 worldPosition;
in vec3 worldNormal;

// How much of the water's own colour stays at this point: all of it in the light, and in shadow the ambient share.
float shadowed()
{
#ifdef CORVANE_SHADOWS
    vec3 normal = normalize(worldNormal);
    float sun = dot(corvane_LightColor.rgb, vec3(0.299, 0.587, 0.114))
              * max(dot(normal, corvane_LightDirection.xyz), 0.0) * corvane_LightDirection.w;
    float sky = dot(corvane_AmbientColor.rgb, vec3(0.299, 0.587, 0.114));
    float share = sun / max(sun + sky, 1e-5);
    return sun > 0.0 ? 1.0 - share * (1.0 - corvane_Shadow(worldPosition, normal)) : 1.0;
#else
    return 1.0;
#endif
}

void main()
{
    // Two wave trains crossing, which shift where the reflection is read.
    vec2 ripple = worldPosition.xz * _WaveScale;
    vec2 offset = vec2(sin(ripple.x + corvane_Time.x * _WaveSpeed.x * 100.0),
                       sin(ripple.y + corvane_Time.x * _WaveSpeed.y * 100.0)) * _Distortion;
    vec2 uv = screen.xy / screen.w * 0.5 + 0.5 + offset;
    vec4 planar = texture(_ReflectionTex, uv);
    vec3 colour = mix(_Color.rgb * shadowed(), planar.rgb, _Reflectivity * planar.a);
    corvane_FragColor = vec4(corvane_ApplyFog(colour, worldPosition), 1.0);
}
#endif
end
