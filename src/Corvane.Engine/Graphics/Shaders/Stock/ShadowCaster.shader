// What a light's shadow map holds: the depth of the casters as the light sees them, and nothing else. The renderer
// draws every caster through it from the light, before a camera's own draws: through the first pass for the
// directional light's map, through the second for a point light's cube, which keeps each caster's distance from the
// light over its range. It draws the faces turned away from the light, so that a closed surface lit by it is never
// tested against its own depth. A skinned caster turns on
// _SKINNING, so that its shadow bends with it; a material with _ALPHATEST_ON casts only where its texture's alpha,
// times _Color's, reaches _Cutoff.
shader "Hidden/Corvane/ShadowCaster"
instancing
keywords _SKINNING _ALPHATEST_ON
property _Color color 1 1 1 1
property _MainTex texture white
property _Cutoff float 0.5

pass "ShadowCaster"
tags LightMode=ShadowCaster
cull front
zwrite on
ztest lequal
colormask 0
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Cutoff;

#ifdef VERTEX
out vec2 uv;
void main()
{
    vec4 scaleOffset = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * scaleOffset.xy + scaleOffset.zw;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec2 uv;
void main()
{
#ifdef _ALPHATEST_ON
    if (texture(_MainTex, uv).a * _Color.a < _Cutoff)
        discard;
#endif
    corvane_FragColor = vec4(0.0);
}
#endif
end

pass "PointShadowCaster"
tags LightMode=ShadowCaster
cull front
zwrite on
ztest lequal
colormask 0
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Cutoff;
uniform vec4 corvane_ShadowLight; // the light's position, and 1 / its range

#ifdef VERTEX
out vec2 uv;
out vec3 world;
void main()
{
    vec4 scaleOffset = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * scaleOffset.xy + scaleOffset.zw;
    vec4 position = corvane_WorldPosition();
    world = position.xyz / position.w;
    gl_Position = corvane_MatrixVP * position;
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec3 world;
void main()
{
#ifdef _ALPHATEST_ON
    if (texture(_MainTex, uv).a * _Color.a < _Cutoff)
        discard;
#endif
    gl_FragDepth = distance(world, corvane_ShadowLight.xyz) * corvane_ShadowLight.w;
    corvane_FragColor = vec4(0.0);
}
#endif
end
