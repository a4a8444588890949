// A blob shadow: darkens the ground under a beast by _MainTex's alpha times _Color's, in _Color, fogged as the ground
// is. Blob shadows of one material are one mesh of quads lying just above the ground, so they write no depth and are
// drawn after the opaque ground, before the transparent queue.
shader "Sample/BlobShadow"
tags Queue=Transparent-110 RenderType=Transparent
property _Color color 0.08 0.06 0.05 0.6
property _MainTex texture white

pass "Blob"
cull off
zwrite off
ztest lequal
blend srcalpha oneminussrcalpha
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;

#ifdef VERTEX
out vec3 worldPosition;
out vec2 uv;

void main()
{
    vec4 world = corvane_WorldPosition();
    worldPosition = world.xyz;
    uv = corvane_Uv0;
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec2 uv;

void main()
{
    float alpha = texture(_MainTex, uv).a * _Color.a;
    corvane_FragColor = vec4(corvane_ApplyFog(_Color.rgb, worldPosition), alpha);
}
#endif
end
