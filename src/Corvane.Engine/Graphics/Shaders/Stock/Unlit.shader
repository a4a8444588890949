// A texture tinted by a colour, with no lighting; fogged like the lit surface. The texture reads the UV set that
// _MainTex_UVSet names, through _MainTex_ST and the cross terms of _MainTex_Shear, as on the lit surface; a draw
// without a texture takes the white it would read unsampled.
shader "Corvane/Unlit"
tags Queue=Geometry RenderType=Opaque
instancing
keywords _ALPHATEST_ON
keywords ENABLE_VERTICAL_FOG
property _Color color 1 1 1 1
property _MainTex texture white
property _MainTex_Shear vector 0 0 0 0
property _MainTex_UVSet float 0
property _Cutoff float 0.5
property _Cull float 2
property _ZWrite float 1
property _SrcBlend float 1
property _DstBlend float 0

pass "Unlit"
cull [_Cull]
zwrite [_ZWrite]
blend [_SrcBlend] [_DstBlend]
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _MainTex_Shear;
uniform float _MainTex_UVSet;
uniform float _Cutoff;

#ifdef VERTEX
out vec3 worldPosition;
out vec2 uv;
out vec4 tint;

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    uv = corvane_TextureUv(_MainTex_UVSet, _MainTex_ST, _MainTex_Shear);
    tint = corvane_Color;
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec2 uv;
in vec4 tint;

void main()
{
#ifdef CORVANE_MAIN_TEXTURE
    vec4 colour = texture(_MainTex, uv) * _Color * tint;
#else
    vec4 colour = _Color * tint;
#endif
#ifdef _ALPHATEST_ON
    if (colour.a < _Cutoff)
        discard;
#endif
    corvane_FragColor = vec4(corvane_ApplyFog(colour.rgb, worldPosition), colour.a);
}
#endif
end
