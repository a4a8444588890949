// The engine's declarations, ahead of every pass's own GLSL. Matrices take column vectors here: a point goes from
// object space to clip space as corvane_MatrixVP * corvane_ObjectToWorld * p.
#if defined(CORVANE_INSTANCING) && defined(VERTEX)
// An instanced draw gives each copy its own matrix from the instance stream; corvane_InstanceID indexes per-copy
// arrays. The object matrices exist only in the vertex stage here.
in mat4 corvane_InstanceToWorld;
#define corvane_ObjectToWorld corvane_InstanceToWorld
#define corvane_WorldToObject inverse(corvane_InstanceToWorld)
#define corvane_InstanceID gl_InstanceID
#else
uniform mat4 corvane_ObjectToWorld;
uniform mat4 corvane_WorldToObject;
#define corvane_InstanceID 0
#endif
uniform mat4 corvane_MatrixV;
uniform mat4 corvane_MatrixP;
uniform mat4 corvane_MatrixVP;
// The rendering camera's projection and the inverse of its view-projection, which blits leave as they are.
uniform mat4 corvane_CameraProjection;
uniform mat4 corvane_CameraInvViewProjection;
uniform vec4 corvane_CameraPosition;
uniform vec4 corvane_ScreenSize;      // width, height, 1 / width, 1 / height in pixels
uniform vec4 corvane_Time;            // seconds, / 20, * 2, * 3

uniform vec4 corvane_AmbientColor;    // from above; the whole ambient light in the flat mode
uniform vec4 corvane_AmbientEquator;  // from the sides
uniform vec4 corvane_AmbientGround;   // from below
uniform vec4 corvane_LightDirection;  // towards the directional light; w is 0 when there is none
uniform vec4 corvane_LightColor;      // colour times intensity
uniform float corvane_PointLightCount;
uniform vec4 corvane_PointLightPosition[4]; // xyz, and w the range
uniform vec4 corvane_PointLightColor[4];

uniform vec4 corvane_FogColor;
uniform vec4 corvane_FogParams;       // mode (0 none, 1 linear, 2 exponential, 3 squared), start, end, density

#ifdef VERTEX
in vec3 corvane_Position;
in vec3 corvane_Normal;
in vec4 corvane_Tangent;
// A mesh without colours reads white, and a constant carries nothing from corner to pixel.
#ifdef CORVANE_VERTEX_COLORS
in vec4 corvane_Color;
#else
const vec4 corvane_Color = vec4(1.0);
#endif
// Texture coordinates are four floats each; a two-float set reads z 0 and w 1. corvane_Uv0 and corvane_Uv1 are
// the first two of the first two sets.
in vec4 corvane_TexCoord0;
in vec4 corvane_TexCoord1;
in vec4 corvane_TexCoord2;
in vec4 corvane_TexCoord3;
#define corvane_Uv0 (corvane_TexCoord0.xy)
#define corvane_Uv1 (corvane_TexCoord1.xy)

#ifdef _SKINNING
// Skinning on the GPU, which a skinned renderer turns on for shaders that list the keyword: each bone's matrix takes
// a vertex from the mesh into the renderer's own space as the bone stands; a vertex follows up to four of them.
#define CORVANE_MAX_BONES 48
in vec4 corvane_BoneIndices;
in vec4 corvane_BoneWeights;
uniform mat4 corvane_Bones[CORVANE_MAX_BONES];
uniform float corvane_BoneCount;

mat4 corvane_BoneMatrix(float index)
{
    int bone = int(index);
    return bone >= 0 && float(bone) < corvane_BoneCount ? corvane_Bones[bone] : mat4(1.0);
}

// The weights of the quality settings' most bones a vertex follows (1, 2 or 4), strongest first and an earlier slot
// winning a tie, scaled again to add up to 1.
uniform float corvane_BoneLimit;

vec4 corvane_LimitedWeights()
{
    vec4 weights = corvane_BoneWeights;
    if (corvane_BoneLimit < 1.0 || corvane_BoneLimit >= 4.0)
        return weights;
    vec4 kept = vec4(0.0);
    for (int slot = 0; slot < 4; slot++)
    {
        float rank = 0.0;
        for (int other = 0; other < 4; other++)
        {
            if (weights[other] > weights[slot] || (weights[other] == weights[slot] && other < slot))
                rank += 1.0;
        }
        kept[slot] = rank < corvane_BoneLimit ? weights[slot] : 0.0;
    }
    float total = kept.x + kept.y + kept.z + kept.w;
    return total > 0.0 ? kept / total : weights;
}

mat4 corvane_SkinMatrix()
{
    if (corvane_BoneIndices.x < 0.0)
        return mat4(1.0);
    vec4 weights = corvane_LimitedWeights();
    return corvane_BoneMatrix(corvane_BoneIndices.x) * weights.x
        + corvane_BoneMatrix(corvane_BoneIndices.y) * weights.y
        + corvane_BoneMatrix(corvane_BoneIndices.z) * weights.z
        + corvane_BoneMatrix(corvane_BoneIndices.w) * weights.w;
}

vec4 corvane_ObjectPosition() { return corvane_SkinMatrix() * vec4(corvane_Position, 1.0); }
vec3 corvane_ObjectNormal() { return (corvane_SkinMatrix() * vec4(corvane_Normal, 0.0)).xyz; }
#else
vec4 corvane_ObjectPosition() { return vec4(corvane_Position, 1.0); }
vec3 corvane_ObjectNormal() { return corvane_Normal; }
#endif

vec4 corvane_WorldPosition() { return corvane_ObjectToWorld * corvane_ObjectPosition(); }

// A sky's vertex, a direction from the camera, turned with the view but not moved, and put at the far plane; the
// depth is kept a hair inside it so that the clip does not take it.
vec4 corvane_SkyPosition(vec3 direction)
{
    vec4 clip = corvane_MatrixP * vec4(mat3(corvane_MatrixV) * direction, 1.0);
    return vec4(clip.xy, clip.w * 0.999999, clip.w);
}

// Where a vertex reads a texture: one of the mesh's four sets (0 to 3), through the texture's scale (xy) and offset
// (zw), all zero meaning none, and the cross terms that a turned transform adds (x: how much v adds to u, y: how
// much u adds to v).
vec2 corvane_TextureUv(float set, vec4 scaleOffset, vec4 shear)
{
    vec2 uv = set < 0.5 ? corvane_TexCoord0.xy
            : set < 1.5 ? corvane_TexCoord1.xy
            : set < 2.5 ? corvane_TexCoord2.xy : corvane_TexCoord3.xy;
    vec4 st = scaleOffset == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : scaleOffset;
    return uv * st.xy + uv.yx * shear.xy + st.zw;
}

// Normals go through the inverse transpose, so that a scaled object keeps them at right angles to its surface. The
// object's matrix places it without projecting, so that is the inverse transpose of its 3 x 3 part, which is its
// cofactors over its determinant: the same as (n * corvane_WorldToObject).xyz without inverting a 4 x 4 matrix,
// which an instanced draw would do at every vertex and a plain one would upload for every draw.
vec3 corvane_WorldNormal()
{
    mat3 m = mat3(corvane_ObjectToWorld);
    vec3 n = corvane_ObjectNormal();
    vec3 x = cross(m[1], m[2]), y = cross(m[2], m[0]), z = cross(m[0], m[1]);
    return normalize((n.x * x + n.y * y + n.z * z) / dot(m[0], x));
}
#endif

#ifdef FRAGMENT
out vec4 corvane_FragColor;

// Whether the fragment lies inside a rectangle of the target's pixels (x1, y1, x2, y2), as 3D content inside a UI
// panel is clipped to its mask.
bool corvane_InScreenRect(vec4 rect)
{
    vec2 p = gl_FragCoord.xy;
    return p.x >= rect.x && p.y >= rect.y && p.x <= rect.z && p.y <= rect.w;
}
#endif

// The distance from the eye along the view of a depth as a depth buffer holds it (0 near, 1 far), for the camera's
// projection, perspective or orthographic.
float corvane_EyeDepth(float depth)
{
    float ndc = depth * 2.0 - 1.0;
    float a = corvane_MatrixP[2][2];
    float b = corvane_MatrixP[3][2];
    if (corvane_MatrixP[3][3] > 0.5)
        return (ndc - b) / a;
    return b / (ndc - a);
}

#if defined(SOFTPARTICLES_ON) && defined(FRAGMENT)
// Soft particles: what the fragment keeps of its alpha, fading to nothing over 1 / invFade world units in front of
// the scene's depth in "_CameraDepthTexture". Where no camera made one, it reads white, the far plane.
uniform sampler2D _CameraDepthTexture;

float corvane_SoftParticleFade(float invFade)
{
    float scene = corvane_EyeDepth(texture(_CameraDepthTexture, gl_FragCoord.xy * corvane_ScreenSize.zw).r);
    return clamp(invFade * (scene - corvane_EyeDepth(gl_FragCoord.z)), 0.0, 1.0);
}
#endif

// How much of a surface shows through the fog at a distance from the camera: 1 is clear, 0 hidden.
float corvane_FogVisibility(float distance)
{
    int mode = int(corvane_FogParams.x + 0.5);
    if (mode == 1)
        return clamp((corvane_FogParams.z - distance) / max(corvane_FogParams.z - corvane_FogParams.y, 1e-5), 0.0, 1.0);
    if (mode == 2)
        return clamp(exp(-corvane_FogParams.w * distance), 0.0, 1.0);
    if (mode == 3)
    {
        float thickness = corvane_FogParams.w * distance;
        return clamp(exp(-thickness * thickness), 0.0, 1.0);
    }
    return 1.0;
}

// Without fog in the scene (CORVANE_FOG undefined) the colour is left as it is.
vec3 corvane_ApplyFog(vec3 colour, vec3 worldPosition)
{
#ifdef CORVANE_FOG
    float visibility = corvane_FogVisibility(distance(worldPosition, corvane_CameraPosition.xyz));
    return mix(corvane_FogColor.rgb, colour, visibility);
#else
    return colour;
#endif
}

#ifdef CORVANE_SHADOWS
// The directional light's shadow map (CORVANE_SHADOWS, where the scene has one): the casters' depth as the light sees
// them, 0 nearest the light, in one tile for each cascade. corvane_WorldToShadow[i] takes a world point to cascade
// i's coordinates in the map and its depth, 0 to 1.
uniform sampler2D corvane_ShadowMap;
uniform mat4 corvane_WorldToShadow[4];
uniform vec4 corvane_ShadowBias[4];   // each cascade's depth bias in map depth and normal bias in world units
uniform vec4 corvane_ShadowTiles[4];  // each cascade's tile: its lowest coordinates (xy) and highest (zw)
uniform vec4 corvane_ShadowSplits;    // the view depth at which each cascade ends
uniform vec4 corvane_ShadowParams;    // strength, cascade count, 0, the shadow distance
uniform vec4 corvane_ShadowFilter;    // one texel across and up in map coordinates, 1 for soft edges (0 hard), 0

// 1 where a depth lies no farther from the light than the map's texel at uv, else 0; a tap is kept on its tile's
// texels.
float corvane_ShadowTexel(vec2 uv, float depth, vec4 tile)
{
    vec2 inset = 0.5 * corvane_ShadowFilter.xy;
    return depth <= texture(corvane_ShadowMap, clamp(uv, tile.xy + inset, tile.zw - inset)).r ? 1.0 : 0.0;
}

// The four texels around a point compared, and blended by where the point lies between their centres, as a bilinear
// read blends colours: an edge moves smoothly across a texel instead of jumping from one to the next.
float corvane_ShadowBilinear(vec2 uv, float depth, vec4 tile)
{
    vec2 texel = corvane_ShadowFilter.xy;
    vec2 position = uv / texel - 0.5;
    vec2 corner = floor(position);
    vec2 blend = position - corner;
    vec2 at = (corner + 0.5) * texel;
    float below = mix(corvane_ShadowTexel(at, depth, tile),
                      corvane_ShadowTexel(at + vec2(texel.x, 0.0), depth, tile), blend.x);
    float above = mix(corvane_ShadowTexel(at + vec2(0.0, texel.y), depth, tile),
                      corvane_ShadowTexel(at + texel, depth, tile), blend.x);
    return mix(below, above, blend.y);
}

// How much of the directional light reaches a point: 1 lit, 1 - strength in shadow. The cascade is the first whose
// slice of the view reaches the point's depth. The point is moved out along its normal and towards the light by that
// cascade's biases first, so that a surface does not shadow itself; past the shadow distance, and outside the map,
// everything is lit. Hard edges take one texel; soft ones (CORVANE_SOFT_SHADOWS) blend four bilinear compares half a
// texel around the point, which spreads an edge over two texels.
float corvane_Shadow(vec3 worldPosition, vec3 worldNormal)
{
    float viewDepth = (corvane_MatrixV * vec4(worldPosition, 1.0)).z;
    if (viewDepth > corvane_ShadowParams.w)
        return 1.0;
    int count = int(corvane_ShadowParams.y + 0.5);
    int cascade = 0;
    for (int i = 0; i < 3; i++)
    {
        if (cascade + 1 < count && viewDepth > corvane_ShadowSplits[cascade])
            cascade++;
    }
    vec4 bias = corvane_ShadowBias[cascade];
    vec4 tile = corvane_ShadowTiles[cascade];
    vec3 shadow = (corvane_WorldToShadow[cascade] * vec4(worldPosition + worldNormal * bias.y, 1.0)).xyz;
    if (any(lessThan(shadow, vec3(tile.xy, 0.0))) || any(greaterThan(shadow, vec3(tile.zw, 1.0))))
        return 1.0;
    float depth = shadow.z - bias.x;
#ifdef CORVANE_SOFT_SHADOWS
    vec2 half_ = 0.5 * corvane_ShadowFilter.xy;
    float lit = 0.25 * (corvane_ShadowBilinear(shadow.xy - half_, depth, tile)
                      + corvane_ShadowBilinear(shadow.xy + vec2(half_.x, -half_.y), depth, tile)
                      + corvane_ShadowBilinear(shadow.xy + vec2(-half_.x, half_.y), depth, tile)
                      + corvane_ShadowBilinear(shadow.xy + half_, depth, tile));
#else
    float lit = corvane_ShadowTexel(shadow.xy, depth, tile);
#endif
    return 1.0 - corvane_ShadowParams.x * (1.0 - lit);
}
#endif

#ifdef CORVANE_POINT_SHADOWS
// The point lights' shadow maps (CORVANE_POINT_SHADOWS, where some map them): the first corvane_PointShadowCount
// point lights each have a cube around them, read by the direction from the light, that holds the nearest caster's
// distance from the light over its range. A shadow sampler compares a distance with it: 1 where the distance lies no
// farther, filtered between texels for soft edges.
uniform float corvane_PointShadowCount;
uniform samplerCubeShadow corvane_PointShadowMap0;
uniform samplerCubeShadow corvane_PointShadowMap1;
// Strength; the depth and normal biases, in world units for each unit of distance from the light (a face's texel
// grows with it); half a texel in face units for soft edges, 0 for hard.
uniform vec4 corvane_PointShadowParams[2];

float corvane_PointShadowTap(int index, vec3 direction, float depth)
{
    vec4 at = vec4(direction, depth);
    return index == 0 ? texture(corvane_PointShadowMap0, at) : texture(corvane_PointShadowMap1, at);
}

// How much of point light index reaches a point: 1 lit, 1 - strength in shadow. The point is moved out along its
// normal and towards the light first, by biases that grow with its distance as the texels do; past the light's range
// everything is lit. Hard edges take one texel; soft ones four compares, each blended between four texels, half a
// texel around the point across the face it falls on.
float corvane_PointShadow(int index, vec3 worldPosition, vec3 worldNormal)
{
    vec4 light = corvane_PointLightPosition[index];
    vec4 params = corvane_PointShadowParams[index];
    float reach = distance(worldPosition, light.xyz);
    vec3 direction = worldPosition + worldNormal * (params.z * reach) - light.xyz;
    float depth = (length(direction) - params.y * reach) / max(light.w, 1e-5);
    if (depth >= 1.0)
        return 1.0;
    float lit;
    if (params.w > 0.0)
    {
        vec3 size = abs(direction);
        vec3 across = vec3(1.0, 0.0, 0.0);
        vec3 up = vec3(0.0, 0.0, 1.0);
        if (size.x >= size.y && size.x >= size.z)
            across = vec3(0.0, 1.0, 0.0);
        else if (size.z > size.y)
            up = vec3(0.0, 1.0, 0.0);
        float step_ = max(size.x, max(size.y, size.z)) * params.w;
        across *= step_;
        up *= step_;
        lit = 0.25 * (corvane_PointShadowTap(index, direction - across - up, depth)
                    + corvane_PointShadowTap(index, direction + across - up, depth)
                    + corvane_PointShadowTap(index, direction - across + up, depth)
                    + corvane_PointShadowTap(index, direction + across + up, depth));
    }
    else
        lit = corvane_PointShadowTap(index, direction, depth);
    return 1.0 - params.x * (1.0 - lit);
}
#endif

// The ambient light that reaches a surface: sky, equator and ground by the way it faces.
vec3 corvane_AmbientLight(vec3 worldNormal)
{
    float up = clamp(worldNormal.y, -1.0, 1.0);
    return up >= 0.0 ? mix(corvane_AmbientEquator.rgb, corvane_AmbientColor.rgb, up)
                     : mix(corvane_AmbientEquator.rgb, corvane_AmbientGround.rgb, -up);
}

// The light that reaches a surface: ambient (sky, equator and ground by the way it faces), the directional light
// and the point lights, each by Lambert's law. A point light fades with distance and reaches nothing past its range.
// The point lights are looked at only where the scene has some (CORVANE_POINT_LIGHTS), the directional light is
// shadowed only where it maps its shadows (CORVANE_SHADOWS), and the first point lights only where they map theirs
// (CORVANE_POINT_SHADOWS).
vec3 corvane_Lighting(vec3 worldPosition, vec3 worldNormal)
{
    vec3 light = corvane_AmbientLight(worldNormal);
    float direct = max(dot(worldNormal, corvane_LightDirection.xyz), 0.0) * corvane_LightDirection.w;
#ifdef CORVANE_SHADOWS
    if (direct > 0.0)
        direct *= corvane_Shadow(worldPosition, worldNormal);
#endif
    light += corvane_LightColor.rgb * direct;
#ifdef CORVANE_POINT_LIGHTS
    int count = int(corvane_PointLightCount + 0.5);
    for (int i = 0; i < 4; i++)
    {
        if (i >= count)
            break;
        vec3 offset = corvane_PointLightPosition[i].xyz - worldPosition;
        float range = max(corvane_PointLightPosition[i].w, 1e-5);
        float reach = clamp(1.0 - dot(offset, offset) / (range * range), 0.0, 1.0);
        float lit = max(dot(worldNormal, normalize(offset)), 0.0) * reach * reach;
#ifdef CORVANE_POINT_SHADOWS
        if (lit > 0.0 && float(i) < corvane_PointShadowCount)
            lit *= corvane_PointShadow(i, worldPosition, worldNormal);
#endif
        light += corvane_PointLightColor[i].rgb * lit;
    }
#endif
    return light;
}

// The light at a lightmapped point, whose lightmap holds its baked light, the directional light's share among it.
// Where the directional light maps its shadows (CORVANE_SHADOWS), a point in a caster's shadow loses the share that
// the shadow blocks, by Lambert's law and the shadow's strength, but not below the ambient light: a shadow the
// lightmap has baked already lacks that share, and is not darkened twice. It never gains light.
vec3 corvane_LightmapLight(vec3 baked, vec3 worldPosition, vec3 worldNormal)
{
#ifdef CORVANE_SHADOWS
    float direct = max(dot(worldNormal, corvane_LightDirection.xyz), 0.0) * corvane_LightDirection.w;
    if (direct > 0.0)
    {
        float blocked = 1.0 - corvane_Shadow(worldPosition, worldNormal);
        vec3 least = min(baked, corvane_AmbientLight(worldNormal));
        return max(baked - corvane_LightColor.rgb * (direct * blocked), least);
    }
#endif
    return baked;
}

// What surfaces reflect of their surroundings (RenderSettings): a cube, white when there is none, and its strength.
uniform samplerCube corvane_ReflectionCube;
uniform float corvane_ReflectionIntensity;
