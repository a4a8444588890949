// Keeps what is brighter than "_Threshhold", per channel, for the bloom.
shader "Hidden/Corvane/Effects/BrightPass"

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
uniform vec4 _Threshhold;
void main()
{
    vec4 colour = texture(_MainTex, uv);
    corvane_FragColor = vec4(max(colour.rgb - _Threshhold.rgb, vec3(0.0)), 1.0);
}
#endif
end
