// The image in shades of grey: each pixel's luminance (Rec. 601 weights) in all three channels, alpha kept.
shader "Hidden/Corvane/Effects/Grey"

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
void main()
{
    vec4 color = texture(_MainTex, uv);
    float grey = dot(color.rgb, vec3(0.299, 0.587, 0.114));
    corvane_FragColor = vec4(vec3(grey), color.a);
}
#endif
end
