// The lit surface for scenery and actors: a texture tinted by a colour, lit by the ambient light, the directional
// light and up to four point lights, then fogged. Cull, depth writes and blending come from its float properties,
// so a material can turn it two-sided or see-through. A lightmapped renderer (LIGHTMAP_ON, which the renderer turns
// on itself) takes its light from the lightmap through the second UV set instead. Actor effects switch three
// keywords: ENABLE_MAIN_COLOR multiplies by _MainColor (a fade), ENABLE_TINT_COLOR blends towards _TintColor by its
// alpha, and ENABLE_RIM lights the edges seen side-on with _RimColor, _RimIntensity and the falloff _RimFresnel.
// A skinned renderer turns on _SKINNING itself, and its bones then bend the mesh on the GPU.
shader "Corvane/Lit"
tags Queue=Geometry RenderType=Opaque
instancing
keywords _ALPHATEST_ON _EMISSION LIGHTMAP_ON ENABLE_MAIN_COLOR ENABLE_TINT_COLOR ENABLE_RIM _SKINNING
property _Color color 1 1 1 1
property _MainTex texture white
property _Cutoff float 0.5
property _EmissionColor color 0 0 0 1
property _MainColor color 1 1 1 1
property _TintColor color 0 0 0 0
property _RimColor color 1 1 1 1
property _RimIntensity float 0
property _RimFresnel float 2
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
uniform vec4 _MainColor;
uniform vec4 _TintColor;
uniform vec4 _RimColor;
uniform float _RimIntensity;
uniform float _RimFresnel;
uniform sampler2D corvane_Lightmap;
uniform vec4 corvane_LightmapST;      // scale xy and offset zw into the lightmap

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;
out vec2 lightmapUv;

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    worldNormal = corvane_WorldNormal();
    vec4 scaleOffset = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * scaleOffset.xy + scaleOffset.zw;
    tint = corvane_Color;
    lightmapUv = corvane_Uv1 * corvane_LightmapST.xy + corvane_LightmapST.zw;
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 uv;
in vec4 tint;
in vec2 lightmapUv;

void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color * tint;
#ifdef _ALPHATEST_ON
    if (albedo.a < _Cutoff)
        discard;
#endif
#ifdef ENABLE_MAIN_COLOR
    albedo *= _MainColor;
#endif
    vec3 normal = normalize(worldNormal);
#ifdef LIGHTMAP_ON
    vec3 light = texture(corvane_Lightmap, lightmapUv).rgb;
#else
    vec3 light = corvane_Lighting(worldPosition, normal);
#endif
    vec3 colour = albedo.rgb * light;
#ifdef _EMISSION
    colour += _EmissionColor.rgb;
#endif
#ifdef ENABLE_TINT_COLOR
    colour = mix(colour, _TintColor.rgb, _TintColor.a);
#endif
#ifdef ENABLE_RIM
    float facing = clamp(dot(normal, normalize(corvane_CameraPosition.xyz - worldPosition)), 0.0, 1.0);
    colour += _RimColor.rgb * _RimIntensity * pow(1.0 - facing, _RimFresnel);
#endif
    corvane_FragColor = vec4(corvane_ApplyFog(colour, worldPosition), albedo.a);
}
#endif
end
