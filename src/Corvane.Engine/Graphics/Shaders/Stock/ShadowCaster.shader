// What a light's shadow map holds: the depth of the casters as the light sees them, and nothing else. The renderer
// draws every caster through it from the light, before a camera's own draws: through the first pass for the
// directional light's map, through the second for a point light's cube, which keeps each caster's distance from the
// light over its range. Both leave out the faces that corvane_CasterCull names, which the renderer sets for each
// caster's material: the faces turned towards the light of a closed surface, so that where the light falls on it, it
// is never tested against its own depth, and none of a two-sided one. A skinned caster turns on _SKINNING, so that
// its shadow bends with it. A material with _ALPHATEST_ON, or whose own shader always cuts out (the renderer turns
// the keyword on for it), casts only where its texture's alpha, times _Color's and the vertex colour's, reaches
// _Cutoff; the texture is read as the lit shader reads it, through _MainTex_UVSet, _MainTex_ST and _MainTex_Shear.
shader "Hidden/Corvane/ShadowCaster"
instancing
keywords _SKINNING _ALPHATEST_ON
property _Color color 1 1 1 1
property _MainTex texture white
property _MainTex_Shear vector 0 0 0 0
property _MainTex_UVSet float 0
property _Cutoff float 0.5
property corvane_CasterCull float 1

pass "ShadowCaster"
tags LightMode=ShadowCaster
cull [corvane_CasterCull]
zwrite on
ztest lequal
colormask 0
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _MainTex_Shear;
uniform float _MainTex_UVSet;
uniform float _Cutoff;

#ifdef VERTEX
out vec2 uv;
out float alpha;
void main()
{
    uv = corvane_TextureUv(_MainTex_UVSet, _MainTex_ST, _MainTex_Shear);
    alpha = corvane_Color.a;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in float alpha;
void main()
{
#ifdef _ALPHATEST_ON
    if (texture(_MainTex, uv).a * _Color.a * alpha < _Cutoff)
        discard;
#endif
    corvane_FragColor = vec4(0.0);
}
#endif
end

pass "PointShadowCaster"
tags LightMode=ShadowCaster
cull [corvane_CasterCull]
zwrite on
ztest lequal
colormask 0
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _MainTex_Shear;
uniform float _MainTex_UVSet;
uniform float _Cutoff;
uniform vec4 corvane_ShadowLight; // the light's position, and 1 / its range

#ifdef VERTEX
out vec2 uv;
out float alpha;
out vec3 world;
void main()
{
    uv = corvane_TextureUv(_MainTex_UVSet, _MainTex_ST, _MainTex_Shear);
    alpha = corvane_Color.a;
    vec4 position = corvane_WorldPosition();
    world = position.xyz / position.w;
    gl_Position = corvane_MatrixVP * position;
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in float alpha;
in vec3 world;
void main()
{
#ifdef _ALPHATEST_ON
    if (texture(_MainTex, uv).a * _Color.a * alpha < _Cutoff)
        discard;
#endif
    gl_FragDepth = distance(world, corvane_ShadowLight.xyz) * corvane_ShadowLight.w;
    corvane_FragColor = vec4(0.0);
}
#endif
end
