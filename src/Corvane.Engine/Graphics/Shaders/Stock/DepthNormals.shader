// What a camera's depth-normals texture holds: the surface's normal in view space, folded into two channels (xy), and
// its distance as a fraction of the far plane, spread over two 8-bit channels (zw) for 16 bits of precision. The
// renderer draws the opaque queue through it when a camera's depth-texture mode asks for depth and normals.
shader "Hidden/Corvane/DepthNormals"

pass "DepthNormals"
glsl
#ifdef VERTEX
out vec3 viewNormal;
out float viewDepth;
void main()
{
    vec4 world = corvane_WorldPosition();
    vec4 view = corvane_MatrixV * world;
    viewNormal = mat3(corvane_MatrixV) * corvane_WorldNormal();
    viewDepth = view.z;
    gl_Position = corvane_MatrixVP * world;
}
#endif
#ifdef FRAGMENT
in vec3 viewNormal;
in float viewDepth;
uniform vec4 corvane_DepthNormalsParams; // near, far, 1 / far, 0
void main()
{
    // A stereographic fold keeps normals facing the eye (view z < 0 faces it here, looking down +z) well spread.
    vec3 n = normalize(viewNormal);
    float scale = 1.7777;
    vec2 folded = n.xy / (1.0 - n.z);
    folded /= scale;
    folded = folded * 0.5 + 0.5;
    float depth = clamp(viewDepth * corvane_DepthNormalsParams.z, 0.0, 1.0);
    vec2 split = vec2(1.0, 255.0) * depth;
    split = fract(split);
    split.x -= split.y / 255.0;
    if (depth >= 1.0)
        split = vec2(1.0, 1.0);
    corvane_FragColor = vec4(clamp(folded, 0.0, 1.0), split);
}
#endif
end
