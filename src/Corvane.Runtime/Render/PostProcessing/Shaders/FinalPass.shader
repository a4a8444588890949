// Writes the image after the after-stack effects into the camera's target: placed by "_UVTransform", clamped to the
// range a target holds, and with any pixel that is not a number made black rather than passed on.
shader "Hidden/Corvane/Post/FinalPass"

pass "Final"
cull off
zwrite off
ztest always
glsl
uniform sampler2D _MainTex;
uniform vec4 _UVTransform; // scale xy, offset zw
#ifdef VERTEX
out vec2 uv;
void main()
{
    uv = corvane_Uv0 * _UVTransform.xy + _UVTransform.zw;
    gl_Position = vec4(corvane_Position.xy, 0.0, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
// The source is the size of the target here, so each pixel reads the one texel under it: a filtered read at the
// texel's centre gives that texel's colour too, and costs four reads and their blend.
vec4 TexelUnder(sampler2D source, vec2 at) { return texelFetch(source, ivec2(at * vec2(textureSize(source, 0))), 0); }

void main()
{
    vec4 colour = TexelUnder(_MainTex, uv);
    if (any(isnan(colour)))
        colour = vec4(0.0, 0.0, 0.0, 1.0);
    corvane_FragColor = clamp(colour, 0.0, 1.0);
}
#endif
end
