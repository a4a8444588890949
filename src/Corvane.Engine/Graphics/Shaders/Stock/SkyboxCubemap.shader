// A sky from a cube texture, tinted, brightened by an exposure and turned about the vertical axis. Drawn behind
// everything, at the far plane.
shader "Corvane/Skybox/Cubemap"
tags Queue=Background RenderType=Background PreviewType=Skybox
keywords ENABLE_VERTICAL_FOG
property _Tint color 1 1 1 1
property _Exposure float 1
property _Rotation float 0
property _Tex texture white

pass "Sky"
cull off
zwrite off
ztest lequal
glsl
uniform vec4 _Tint;
uniform float _Exposure;
uniform float _Rotation;
uniform samplerCube _Tex;

#ifdef VERTEX
out vec3 direction;

void main()
{
    // Turning the lookup the other way turns the sky by _Rotation degrees, clockwise seen from above.
    float angle = radians(_Rotation);
    float s = sin(angle);
    float c = cos(angle);
    direction = vec3(c * corvane_Position.x - s * corvane_Position.z, corvane_Position.y,
                     s * corvane_Position.x + c * corvane_Position.z);
    gl_Position = corvane_SkyPosition(corvane_Position);
}
#endif

#ifdef FRAGMENT
in vec3 direction;

void main()
{
    vec3 colour = texture(_Tex, direction).rgb * _Tint.rgb * _Exposure;
    corvane_FragColor = vec4(corvane_ApplySkyFog(colour, direction), 1.0);
}
#endif
end
