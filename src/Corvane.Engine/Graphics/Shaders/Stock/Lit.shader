// The lit surface for scenery and actors: a texture tinted by a colour, lit by the ambient light, the directional
// light and up to four point lights, then fogged. Cull, depth writes and blending come from its float properties,
// so a material can turn it two-sided or see-through.
shader "Corvane/Lit"
tags Queue=Geometry RenderType=Opaque
instancing
keywords _ALPHATEST_ON _EMISSION
property _Color color 1 1 1 1
property _MainTex texture white
property _Cutoff float 0.5
property _EmissionColor color 0 0 0 1
property _Cull float 2
property _ZWrite float 1
property _SrcBlend float 1
property _DstBlend float 0

pass "Forward"
tags LightMode=Forward
cull [_Cull]
zwrite [_ZWrite]
ztest lequal
blend [_SrcBlend] [_DstBlend]
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Cutoff;
uniform vec4 _EmissionColor;

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    worldNormal = corvane_WorldNormal();
    vec4 scaleOffset = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * scaleOffset.xy + scaleOffset.zw;
    tint = corvane_Color;
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 uv;
in vec4 tint;

void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color * tint;
#ifdef _ALPHATEST_ON
    if (albedo.a < _Cutoff)
        discard;
#endif
    vec3 colour = albedo.rgb * corvane_Lighting(worldPosition, normalize(worldNormal));
#ifdef _EMISSION
    colour += _EmissionColor.rgb;
#endif
    corvane_FragColor = vec4(corvane_ApplyFog(colour, worldPosition), albedo.a);
}
#endif
end
