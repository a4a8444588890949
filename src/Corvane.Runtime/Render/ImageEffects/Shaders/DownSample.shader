// The multi-effect image effect's bloom: a quarter of the texels of "_MainTex", each the mean of a 2 x 2 block.
shader "Hidden/Corvane/Effects/DownSample"

pass
cull off
zwrite off
ztest always
glsl
#ifdef VERTEX
out vec2 uv;
void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
void main()
{
    vec2 d = _MainTex_TexelSize.xy * 0.5;
    corvane_FragColor = (texture(_MainTex, uv - d) + texture(_MainTex, uv + vec2(d.x, -d.y))
        + texture(_MainTex, uv + vec2(-d.x, d.y)) + texture(_MainTex, uv + d)) * 0.25;
}
#endif
end
