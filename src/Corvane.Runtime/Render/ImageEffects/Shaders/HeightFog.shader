// Height fog over the image, from the scene's depth: each pixel's world position is rebuilt from
// "_CameraDepthTexture" through the camera's inverse view-projection. The fog grows from nothing at "_FogStart" to
// its thickest at "_FogEnd" (distances from the camera), thins with height above the ground plane at the rate
// "_FogDensity", and is stirred by drifting noise: "_3DTexScale" cells per world unit, moving along "_3DTexFlowDir"
// at "_NoiseRate", thinning the fog by up to "_NoiseIntensity". "_FogColor".a is how much colour the thickest fog
// lays over.
shader "Hidden/Corvane/Effects/HeightFog"

property _FogDensity float 0
property _FogColor color 0.7 0.75 0.8 1
property _FogStart float 10
property _FogEnd float 60
property _3DTexScale float 0.1
property _3DTexFlowDir vector 1 0 0 0
property _NoiseIntensity float 0
property _NoiseRate float 1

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
uniform sampler2D _CameraDepthTexture;
uniform float _FogDensity;
uniform vec4 _FogColor;
uniform float _FogStart;
uniform float _FogEnd;
uniform float _3DTexScale;
uniform vec4 _3DTexFlowDir;
uniform float _NoiseIntensity;
uniform float _NoiseRate;

float Hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

// Value noise in 0..1, smooth between the corners of unit cells.
float Noise(vec3 p)
{
    vec3 cell = floor(p);
    vec3 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    float x00 = mix(Hash(cell), Hash(cell + vec3(1.0, 0.0, 0.0)), f.x);
    float x10 = mix(Hash(cell + vec3(0.0, 1.0, 0.0)), Hash(cell + vec3(1.0, 1.0, 0.0)), f.x);
    float x01 = mix(Hash(cell + vec3(0.0, 0.0, 1.0)), Hash(cell + vec3(1.0, 0.0, 1.0)), f.x);
    float x11 = mix(Hash(cell + vec3(0.0, 1.0, 1.0)), Hash(cell + vec3(1.0, 1.0, 1.0)), f.x);
    return mix(mix(x00, x10, f.y), mix(x01, x11, f.y), f.z);
}

void main()
{
    vec4 color = texture(_MainTex, uv);
    float depth = texture(_CameraDepthTexture, uv).r;
    vec4 world = corvane_CameraInvViewProjection * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    vec3 position = world.xyz / world.w;

    float distance = length(position - corvane_CameraPosition.xyz);
    float byDistance = clamp((distance - _FogStart) / max(_FogEnd - _FogStart, 1e-4), 0.0, 1.0);
    float byHeight = exp(-max(_FogDensity, 0.0) * max(position.y, 0.0));
    vec3 drift = _3DTexFlowDir.xyz * corvane_Time.x * _NoiseRate;
    float noise = Noise(position * _3DTexScale + drift);
    float stirred = 1.0 - clamp(_NoiseIntensity, 0.0, 1.0) * (1.0 - noise);

    float fog = byDistance * byHeight * stirred * _FogColor.a;
    corvane_FragColor = vec4(mix(color.rgb, _FogColor.rgb, fog), color.a);
}
#endif
end
