// An afterimage of an actor: a glassy copy in _Color, brightest where the surface is seen side-on (the falloff
// _RimPower), laid over the scene with the opacity _Alpha, which the ghost lowers as it ages. It writes no depth, so
// several ghosts and the actor behind them all show.
shader "Corvane/Ghost"
tags Queue=Transparent RenderType=Transparent
property _Color color 0.45 0.75 1 1
property _Alpha float 1
property _RimPower float 2
property _BaseGlow float 0.35

pass "Forward"
tags LightMode=Forward
cull back
zwrite off
ztest lequal
blend srcalpha oneminussrcalpha
glsl
uniform vec4 _Color;
uniform float _Alpha;
uniform float _RimPower;
uniform float _BaseGlow;

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    worldNormal = corvane_WorldNormal();
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;

void main()
{
    vec3 normal = normalize(worldNormal);
    float facing = clamp(dot(normal, normalize(corvane_CameraPosition.xyz - worldPosition)), 0.0, 1.0);
    float glow = mix(_BaseGlow, 1.0, pow(1.0 - facing, _RimPower));
    corvane_FragColor = vec4(corvane_ApplyFog(_Color.rgb * glow, worldPosition), clamp(_Color.a * _Alpha, 0.0, 1.0));
}
#endif
end
