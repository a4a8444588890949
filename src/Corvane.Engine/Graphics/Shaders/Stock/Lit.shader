// The lit surface for scenery and actors: a texture tinted by a colour, lit by the ambient light, the directional
// light and up to four point lights, then fogged; a draw without a texture takes the white it would read unsampled.
// Cull, depth writes and blending come from its float properties, so a material can turn it two-sided or
// see-through. A lightmapped renderer (LIGHTMAP_ON, which the renderer turns on itself) takes its light from the
// lightmap through the second UV set instead, less what the directional light's real-time shadow blocks.
// Actor effects switch three keywords: ENABLE_MAIN_COLOR multiplies by _MainColor (a fade), ENABLE_TINT_COLOR
// blends towards _TintColor by its alpha, and ENABLE_RIM lights the edges seen side-on with _RimColor,
// _RimIntensity and the falloff _RimFresnel.
// A skinned renderer turns on _SKINNING itself, and its bones then bend the mesh on the GPU.
// _EMISSION adds _EmissionColor times _EmissionMap. Each of the two textures reads the UV set that its _UVSet
// names, through its _ST and the cross terms of its _Shear (a turned transform). _DOUBLE_SIDED, with _Cull 0,
// lights a face seen from behind as its back, so the far side of a leaf or a flag is not black.
// The actor looks add five more. ENABLE_POST_EFFECT picks a look by _PostEffectType: 1 grey, 2 a multi-colour tint
// (_PostEffectParam.rgb), 3 a dissolve that eats the surface where _PostEffectTex's red lies below the progress
// _PostEffectParam.x, with a glowing _DissolveEdgeColor rim. ENABLE_ALPHA_BLEND takes the opacity from _MainColor's
// alpha (a fade, with blending from the float properties), ENABLE_MAIN_TEX_USE_CHANNEL_RGB ignores the texture's
// alpha, ENABLE_HD_TEX samples the texture one level sharper, and _PROBE_BLEND blends the light towards the
// surroundings' cube along the normal by _ProbeBlend.
// ENABLE_DYE dyes a part of an actor: the surface is multiplied by white blended to _DyeMaskColor by the red of
// _DyeMaskTex, then to _SecondaryDyeMaskColor by its green, so the mask's black keeps the texture's own colours.
shader "Corvane/Lit"
tags Queue=Geometry RenderType=Opaque
instancing
keywords _ALPHATEST_ON _EMISSION LIGHTMAP_ON ENABLE_MAIN_COLOR ENABLE_TINT_COLOR ENABLE_RIM _SKINNING
keywords ENABLE_POST_EFFECT ENABLE_ALPHA_BLEND ENABLE_MAIN_TEX_USE_CHANNEL_RGB ENABLE_HD_TEX _PROBE_BLEND
keywords ENABLE_CLIP_RECT _DOUBLE_SIDED ENABLE_DYE
keywords ENABLE_VERTICAL_FOG
property _Color color 1 1 1 1
property _MainTex texture white
property _MainTex_Shear vector 0 0 0 0
property _MainTex_UVSet float 0
property _Cutoff float 0.5
property _EmissionColor color 0 0 0 1
property _EmissionMap texture white
property _EmissionMap_Shear vector 0 0 0 0
property _EmissionMap_UVSet float 0
property _MainColor color 1 1 1 1
property _TintColor color 0 0 0 0
property _RimColor color 1 1 1 1
property _RimIntensity float 0
property _RimFresnel float 2
property _PostEffectType float 0
property _PostEffectParam vector 0 0 0 0
property _PostEffectTex texture white
property _DissolveEdgeColor color 1 0.55 0.15 1
property _ProbeBlend float 0.5
property _DyeMaskTex texture black
property _DyeMaskColor color 1 1 1 1
property _SecondaryDyeMaskColor color 1 1 1 1
property _ClipRect vector 0 0 0 0
property _ZTest float 4
property _Cull float 2
property _ZWrite float 1
property _SrcBlend float 1
property _DstBlend float 0

pass "Forward"
tags LightMode=Forward
cull [_Cull]
zwrite [_ZWrite]
ztest [_ZTest]
blend [_SrcBlend] [_DstBlend]
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _MainTex_Shear;
uniform float _MainTex_UVSet;
uniform float _Cutoff;
uniform vec4 _EmissionColor;
uniform sampler2D _EmissionMap;
uniform vec4 _EmissionMap_ST;
uniform vec4 _EmissionMap_Shear;
uniform float _EmissionMap_UVSet;
uniform vec4 _MainColor;
uniform vec4 _TintColor;
uniform vec4 _RimColor;
uniform float _RimIntensity;
uniform float _RimFresnel;
uniform float _PostEffectType;
uniform vec4 _ClipRect;
uniform vec4 _PostEffectParam;
uniform sampler2D _PostEffectTex;
uniform vec4 _PostEffectTex_ST;
uniform vec4 _DissolveEdgeColor;
uniform float _ProbeBlend;
uniform sampler2D _DyeMaskTex;
uniform vec4 _DyeMaskColor;
uniform vec4 _SecondaryDyeMaskColor;
uniform sampler2D corvane_Lightmap;
uniform vec4 corvane_LightmapST;      // scale xy and offset zw into the lightmap

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;
out vec2 lightmapUv;
#ifdef _EMISSION
out vec2 emissionUv;
#endif

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    worldNormal = corvane_WorldNormal();
    uv = corvane_TextureUv(_MainTex_UVSet, _MainTex_ST, _MainTex_Shear);
#ifdef _EMISSION
    emissionUv = corvane_TextureUv(_EmissionMap_UVSet, _EmissionMap_ST, _EmissionMap_Shear);
#endif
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
#ifdef _EMISSION
in vec2 emissionUv;
#endif

// Width of the glowing band at a dissolve's edge, in the noise texture's units.
const float DISSOLVE_EDGE = 0.08;

// The actor looks that replace the lit colour: grey, a multi-colour tint, or a dissolve that discards what it ate.
vec3 postEffect(vec3 colour)
{
    int kind = int(_PostEffectType + 0.5);
    if (kind == 1)
        return vec3(dot(colour, vec3(0.299, 0.587, 0.114)));
    if (kind == 2)
        return colour * _PostEffectParam.rgb;
    if (kind == 3)
    {
        vec4 scaleOffset = _PostEffectTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _PostEffectTex_ST;
        float noise = texture(_PostEffectTex, uv * scaleOffset.xy + scaleOffset.zw).r;
        float progress = _PostEffectParam.x;
        if (progress >= 1.0 || noise < progress)
            discard;
        float edge = progress > 0.0 ? 1.0 - smoothstep(0.0, DISSOLVE_EDGE, noise - progress) : 0.0;
        return mix(colour, _DissolveEdgeColor.rgb, edge);
    }
    return colour;
}

void main()
{
#ifdef ENABLE_CLIP_RECT
    if (!corvane_InScreenRect(_ClipRect))
        discard;
#endif
#ifndef CORVANE_MAIN_TEXTURE
    vec4 texel = vec4(1.0);
#elif defined(ENABLE_HD_TEX)
    vec4 texel = texture(_MainTex, uv, -1.0);
#else
    vec4 texel = texture(_MainTex, uv);
#endif
#ifdef ENABLE_MAIN_TEX_USE_CHANNEL_RGB
    texel.a = 1.0;
#endif
    vec4 albedo = texel * _Color * tint;
#ifdef _ALPHATEST_ON
    if (albedo.a < _Cutoff)
        discard;
#endif
#ifdef ENABLE_MAIN_COLOR
    albedo *= _MainColor;
#endif
#ifdef ENABLE_DYE
    vec2 dyeMask = texture(_DyeMaskTex, uv).rg;
    vec3 dye = mix(vec3(1.0), _DyeMaskColor.rgb, dyeMask.r);
    dye = mix(dye, _SecondaryDyeMaskColor.rgb, dyeMask.g);
    albedo.rgb *= dye;
#endif
    vec3 normal = normalize(worldNormal);
#ifdef _DOUBLE_SIDED
    if (!gl_FrontFacing)
        normal = -normal;
#endif
#ifdef LIGHTMAP_ON
    vec3 light = corvane_LightmapLight(texture(corvane_Lightmap, lightmapUv).rgb, worldPosition, normal);
#else
    vec3 light = corvane_Lighting(worldPosition, normal);
#endif
#ifdef _PROBE_BLEND
    light = mix(light, texture(corvane_ReflectionCube, normal).rgb * corvane_ReflectionIntensity, _ProbeBlend);
#endif
    vec3 colour = albedo.rgb * light;
#ifdef _EMISSION
    colour += _EmissionColor.rgb * texture(_EmissionMap, emissionUv).rgb;
#endif
#ifdef ENABLE_TINT_COLOR
    colour = mix(colour, _TintColor.rgb, _TintColor.a);
#endif
#ifdef ENABLE_RIM
    float facing = clamp(dot(normal, normalize(corvane_CameraPosition.xyz - worldPosition)), 0.0, 1.0);
    colour += _RimColor.rgb * _RimIntensity * pow(1.0 - facing, _RimFresnel);
#endif
#ifdef ENABLE_POST_EFFECT
    colour = postEffect(colour);
#endif
#ifdef ENABLE_ALPHA_BLEND
    albedo.a *= _MainColor.a;
#endif
    corvane_FragColor = vec4(corvane_ApplyFog(colour, worldPosition), albedo.a);
}
#endif
end
