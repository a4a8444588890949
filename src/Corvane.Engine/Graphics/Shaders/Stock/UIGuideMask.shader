// The tutorial spotlight: a dark veil over the screen with a capsule-shaped hole between two centres, both in the
// veil's own 0..1 coordinates. Distances are measured in units of the veil's height, so the hole stays round on any
// aspect; "_Radius" is the hole's radius in those units, and the veil softens over "_Softness" of them at its edge.
shader "UI/GuideMask"
tags Queue=Transparent RenderType=Transparent
property _Color color 0 0 0 0.7
property _MainTex texture white
property _Radius float 2
property _Center_X float 0.5
property _Center_Y float 0.5
property _Center_XR float 0.5
property _Center_YR float 0.5
property _Softness float 0.01
property _ClipRect vector -10000000 -10000000 10000000 10000000
property _UIZTest float 4

pass "Default"
cull off
zwrite off
ztest [_UIZTest]
blend srcalpha oneminussrcalpha
glsl
uniform vec4 _Color;
uniform float _Radius;
uniform float _Center_X;
uniform float _Center_Y;
uniform float _Center_XR;
uniform float _Center_YR;
uniform float _Softness;

#ifdef VERTEX
out vec2 uv;
out vec4 tint;

void main()
{
    uv = corvane_TexCoord0.xy;
    tint = corvane_Color * _Color;
    gl_Position = corvane_MatrixVP * corvane_WorldPosition();
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;

void main()
{
    // The veil's width over its height, from how fast its coordinates change across a pixel.
    float aspect = abs(dFdy(uv.y)) / max(abs(dFdx(uv.x)), 1e-6);
    vec2 p = vec2(uv.x * aspect, uv.y);
    vec2 a = vec2(_Center_X * aspect, _Center_Y);
    vec2 b = vec2(_Center_XR * aspect, _Center_YR);
    vec2 ab = b - a;
    float t = clamp(dot(p - a, ab) / max(dot(ab, ab), 1e-8), 0.0, 1.0);
    float d = length(p - (a + ab * t));
    float veil = smoothstep(_Radius - _Softness, _Radius, d);
    corvane_FragColor = vec4(tint.rgb, tint.a * veil);
}
#endif
end
