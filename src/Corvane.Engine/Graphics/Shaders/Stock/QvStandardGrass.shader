// Grass and other small scenery drawn in bulk: a texture tinted by a colour, cut out below _Cutoff, and lit by its
// lightmap through the second UV set (LIGHTMAP_ON, less what the directional light's real-time shadow blocks) or
// else by the scene. Drawn instanced, each copy may carry its own place in the lightmap: with _LightmapST_ON, copy i
// reads scale (xy) and offset (zw) from _LightmapST[i], in the order of the draw's matrices, and the lightmap comes
// from the draw's block as corvane_Lightmap. A draw of more copies than the array holds is split by the renderer.
// Blades bend away from the first _PositionArray (up to 10) obstacles of _ObstaclePositions (world xyz), which the
// scene's grass obstacles publish: within OBSTACLE_RADIUS world units on the ground a vertex is pushed out and down,
// the more the higher it stands above its mesh's origin (so the roots stay put) and the nearer the obstacle.
shader "Qv/QvStandardGrass"
tags Queue=AlphaTest RenderType=TransparentCutout
instancing
keywords LIGHTMAP_ON _LightmapST_ON
keywords ENABLE_VERTICAL_FOG
property _Color color 1 1 1 1
property _MainTex texture white
property _Cutoff float 0.5
property _Cull float 0

pass "Forward"
tags LightMode=Forward
cull [_Cull]
zwrite on
ztest lequal
glsl
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Cutoff;
uniform sampler2D corvane_Lightmap;
uniform vec4 corvane_LightmapST;
#ifdef _LightmapST_ON
uniform vec4 _LightmapST[128];
#endif
uniform vec4 _ObstaclePositions[10];
uniform float _PositionArray;

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec2 lightmapUv;

// How far on the ground an obstacle reaches, and how far it pushes a vertex one unit up at its centre, in world units.
const float OBSTACLE_RADIUS = 1.5;
const float OBSTACLE_PUSH = 0.8;

// A vertex pushed away from the obstacles, by its height above the mesh's origin (0 at the roots, full at 1 unit).
vec4 bentAway(vec4 world)
{
    int count = int(min(_PositionArray, 10.0) + 0.5);
    float height = clamp(corvane_ObjectPosition().y, 0.0, 1.0);
    for (int i = 0; i < 10; i++)
    {
        if (i >= count)
            break;
        vec2 away = world.xz - _ObstaclePositions[i].xz;
        float across = length(away);
        float reach = 1.0 - smoothstep(0.0, OBSTACLE_RADIUS, across);
        vec2 direction = across > 1e-4 ? away / across : vec2(0.0);
        float push = reach * height * OBSTACLE_PUSH;
        world.xz += direction * push;
        world.y -= push * 0.5;
    }
    return world;
}

void main()
{
    vec4 world = bentAway(corvane_WorldPosition());
    worldPosition = world.xyz;
    worldNormal = corvane_WorldNormal();
    vec4 scaleOffset = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = corvane_Uv0 * scaleOffset.xy + scaleOffset.zw;
#ifdef _LightmapST_ON
    vec4 place = _LightmapST[corvane_InstanceID];
#else
    vec4 place = corvane_LightmapST;
#endif
    lightmapUv = corvane_Uv1 * place.xy + place.zw;
    gl_Position = corvane_MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 uv;
in vec2 lightmapUv;

void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color;
    if (albedo.a < _Cutoff)
        discard;
#ifdef LIGHTMAP_ON
    vec3 light = corvane_LightmapLight(texture(corvane_Lightmap, lightmapUv).rgb, worldPosition,
                                       normalize(worldNormal));
#else
    vec3 light = corvane_Lighting(worldPosition, normalize(worldNormal));
#endif
    corvane_FragColor = vec4(corvane_ApplyFog(albedo.rgb * light, worldPosition), 1.0);
}
#endif
end
