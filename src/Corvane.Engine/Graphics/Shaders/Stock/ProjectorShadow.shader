// A projector's shadow: darkens what it falls on where its texture's alpha is set, as a light camera leaves it
// where the casters stand. Nothing falls outside the projector's frustum or on faces turned from it. A skinned
// receiver turns on _SKINNING, so that the shadow falls on it as its bones bend it.
shader "Corvane/Projector/Shadow"
tags Queue=Transparent RenderType=Transparent
keywords _SKINNING
property _ShadowTex texture clear
property _ShadowStrength float 0.6

pass "Shadow"
cull back
zwrite off
ztest lequal
blend zero oneminussrcalpha
glsl
uniform sampler2D _ShadowTex;
uniform float _ShadowStrength;
uniform mat4 corvane_Projector;

#ifdef VERTEX
out vec4 projected;
out float facing;

void main()
{
    vec4 world = corvane_WorldPosition();
    projected = corvane_Projector * world;

    // The projector looks down its clip z; a face whose normal points along that, away from it, gets nothing.
    vec4 ahead = corvane_Projector * (world + vec4(corvane_WorldNormal(), 0.0));
    facing = ahead.z / ahead.w <= projected.z / projected.w ? 1.0 : 0.0;
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec4 projected;
in float facing;

void main()
{
    vec3 at = projected.xyz / projected.w;
    if (projected.w <= 0.0 || any(greaterThan(abs(at), vec3(1.0))))
        discard;
    float shade = texture(_ShadowTex, at.xy * 0.5 + 0.5).a * _ShadowStrength * step(0.5, facing);
    corvane_FragColor = vec4(0.0, 0.0, 0.0, shade);
}
#endif
end
