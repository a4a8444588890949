using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Point lights' shadow maps: before a camera draws, each point light of the forward loop that casts shadows has the
/// casters within its range drawn into a cube around it, six views of 90 degrees, as their distance from the light;
/// the lit shaders then compare a point's own distance with it (<c>corvane_PointShadow</c> in the shader prelude).
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// The most point lights that map their shadows in one render. Each takes a cube sampler of its own in every lit
    /// draw and six caster passes; of more that ask, the faintest at the camera go without.
    /// </summary>
    public const int MaxPointShadows = 2;

    /// <summary>The caster shader's pass for the directional light's map.</summary>
    private const ulong DirectionalCasterPass = 1UL;

    /// <summary>The caster shader's pass for a point light's cube.</summary>
    private const ulong PointCasterPass = 2UL;

    private const int CubeFaces = 6;

    // For each face of a cube as the device reads it (+x, -x, +y, -y, +z, -z), the world axes along which its view
    // runs right, up and forward. Drawn from the light with these, a face holds what a read along that direction finds.
    private static readonly Vector3[] faceAxes =
    [
        -Vector3.UnitZ, -Vector3.UnitY, Vector3.UnitX,
        Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitX,
        Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY,
        Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY,
        Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ,
        -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ,
    ];

    private readonly List<DrawItem> pointCasters = [];
    private readonly Light?[] shadowedPoints = new Light?[QualitySettings.MaxPixelLights];
    private readonly float[] shadowedBrightness = new float[QualitySettings.MaxPixelLights];

    /// <summary>The side of a point light's cube face, in texels: a quarter of a cascade's at each resolution.</summary>
    internal static int PointShadowSize(ShadowResolution resolution) => ShadowMapSize(resolution) / 4;

    /// <summary>
    /// Maps the shadows of the point lights that the loop lights for this camera, that cast them and have casters
    /// in range, the brightest at the camera first, up to <see cref="MaxPointShadows"/>, while the quality settings
    /// allow shadows. The lights it maps go into the loop's first slots when the camera's globals are set.
    /// </summary>
    [PerFrame]
    private void RenderPointShadows(CameraFrame frame)
    {
        frame.PointShadowCount = 0;
        if (QualitySettings.Shadows == ShadowQuality.Disable)
        {
            FreePointShadowMaps(frame);
            return;
        }

        if (frame.Replacement is not null)
            return;
        var eye = CameraGlobals.Eye(frame);
        var candidates = OrderShadowedPoints(eye);
        if (candidates == 0 || (casterShader ??= Shader.Find(CasterShaderName)) is null)
            return;

        var size = PointShadowSize(QualitySettings.ShadowResolution);
        for (var i = 0; i < candidates && frame.PointShadowCount < MaxPointShadows; i++)
        {
            var light = shadowedPoints[i]!;
            if (DrawPointShadow(frame, light, frame.PointShadowCount, size))
                frame.PointShadowLights[frame.PointShadowCount++] = light;
        }

        SetPointShadowGlobals(frame);
        CheckErrors("while drawing the point lights' shadow maps");
    }

    /// <summary>
    /// The loop's point lights that ask for shadows, into <see cref="shadowedPoints"/>, brightest at the camera
    /// first: by intensity, times the grey of its colour, over the squared distance to the camera, the nearer
    /// winning a tie. Gives how many.
    /// </summary>
    [PerFrame]
    private int OrderShadowedPoints(Vector3 eye)
    {
        var count = 0;
        Array.Clear(shadowedPoints);
        var lit = globals.PickPoints(eye);
        var points = globals.Points;
        for (var i = 0; i < lit; i++)
        {
            var light = points[i]!;
            if (light.Shadows == LightShadows.None || light.ShadowStrengthInRange <= 0f
                || !(light.Range > 0f && float.IsFinite(light.Range)))
                continue;
            var distance = Vector3.DistanceSquared(light.Transform.Position, eye);
            var brightness = light.Intensity * light.Color.Grayscale / Math.Max(distance, 1e-6f);
            var at = count++;
            for (; at > 0 && Brighter(brightness, distance, at - 1, eye); at--)
            {
                shadowedPoints[at] = shadowedPoints[at - 1];
                shadowedBrightness[at] = shadowedBrightness[at - 1];
            }

            shadowedPoints[at] = light;
            shadowedBrightness[at] = brightness;
        }

        return count;
    }

    [PerFrame]
    private bool Brighter(float brightness, float distance, int than, Vector3 eye) =>
        brightness > shadowedBrightness[than]
        || (brightness == shadowedBrightness[than]
            && distance < Vector3.DistanceSquared(shadowedPoints[than]!.Transform.Position, eye));

    /// <summary>
    /// Draws one point light's cube into the frame's map <paramref name="slot"/>, made at <paramref name="size"/> if
    /// it has none of that size. False, drawing nothing, when nothing casts within the light's range.
    /// </summary>
    [PerFrame]
    private bool DrawPointShadow(CameraFrame frame, Light light, int slot, int size)
    {
        var position = light.Transform.Position;
        var range = light.Range;
        FindPointCasters(frame, light, position, range);
        if (pointCasters.Count == 0)
            return false;

        var cube = frame.PointShadowMaps[slot];
        if (cube is null || cube.IsDestroyed || cube.Size != size)
        {
            if (cube is { IsDestroyed: false })
                EngineObject.DestroyImmediate(cube);
            cube = frame.PointShadowMaps[slot] = new ShadowCube(size);
        }

        var soft = light.Shadows == LightShadows.Soft && QualitySettings.Shadows == ShadowQuality.All;
        cube.FilterMode = soft ? FilterMode.Bilinear : FilterMode.Point;
        Shader.SetGlobalVector(ShaderProperty.ShadowLight, new Vector4(position, 1f / range));
        var projection = Matrix4x4.Perspective(90f, 1f, Math.Max(range * 1e-3f, 1e-3f), range);
        for (var face = 0; face < CubeFaces; face++)
        {
            var (right, up, forward) = (faceAxes[face * 3], faceAxes[face * 3 + 1], faceAxes[face * 3 + 2]);
            for (var i = 0; i < pointCasters.Count; i++)
            {
                if (InFace(CasterBounds(pointCasters[i]), position, right, up, forward))
                    casters.Add(pointCasters[i]);
            }

            device.BindTarget(cube.Face(device, face));
            device.SetViewport(0, 0, size, size);
            device.ClearBound(1f, 1f, 1f, 1f, color: false, depth: true);
            if (casters.Count == 0)
                continue;
            var view = new Matrix4x4(
                right.X, up.X, forward.X, 0f,
                right.Y, up.Y, forward.Y, 0f,
                right.Z, up.Z, forward.Z, 0f,
                -Vector3.Dot(position, right), -Vector3.Dot(position, up), -Vector3.Dot(position, forward), 1f);

            // A face's axes are mirrored against a camera's (the cube is read with its rows from the top), so the
            // winding is turned for its draws.
            DrawCasters(view, projection, view * projection, mirrored: true);
        }

        pointCasters.Clear();

        // A face's texel spans 2 / size of the distance from the light; the biases are counted in those texels.
        var texel = 2f / size;
        var (depthBias, normalBias) = light.ShadowBiasesInRange;
        frame.PointShadowParams[slot] = new Vector4(light.ShadowStrengthInRange, depthBias * texel, normalBias * texel,
            soft ? 1f / size : 0f);
        return true;
    }

    /// <summary>
    /// Gathers what casts within a point light's range: renderers that cast shadows and draws queued for the camera,
    /// on a layer that the light lights, shown at their level of detail, whose box comes within the range, each
    /// material that casts an item through the caster shader's point pass, nearest the light first.
    /// </summary>
    [PerFrame]
    private void FindPointCasters(CameraFrame frame, Light light, Vector3 position, float range)
    {
        pointCasters.Clear();
        var shader = casterShader!;
        var mask = light.CullingMask;
        var renderers = RenderLists.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastShadows || renderer.DrawCount == 0 || !mask.Contains(renderer.SceneObject.Layer)
                || !LODGroup.Shows(renderer) || !InRange(renderer.Bounds, position, range, out var near))
                continue;
            AddCasters(pointCasters, renderer, shader, PointCasterPass, near);
        }

        var queued = DrawQueue.Draws;
        for (var i = 0; i < queued.Count; i++)
        {
            var draw = queued[i];
            if (!draw.CastShadows || (draw.Camera is { } only && only != frame.Camera) || !mask.Contains(draw.Layer)
                || !Casts(draw.Material) || draw.Mesh.IsDestroyed || !InRange(draw.Bounds, position, range, out var near))
                continue;
            pointCasters.Add(new DrawItem(null, i, draw.Material, shader, PointCasterPass, draw.SubMesh, draw.Mesh.Id,
                RenderQueue.Geometry, CastOrder(draw.Material, draw.Block), near));
        }

        casterOrder.Sort(pointCasters);
    }

    /// <summary>The world box of a caster's renderer or queued draw.</summary>
    [PerFrame]
    private Bounds CasterBounds(in DrawItem item) =>
        item.Renderer is { } renderer ? renderer.Bounds : DrawQueue.Draws[item.Queued].Bounds;

    /// <summary>Whether a world box comes within <paramref name="range"/> of a point; <paramref name="near"/> is how near.</summary>
    [PerFrame]
    private static bool InRange(in Bounds bounds, Vector3 position, float range, out float near)
    {
        var outside = Vector3.Max(Vector3.Abs(position - bounds.Center) - bounds.Extents, Vector3.Zero);
        near = outside.Length();
        return near < range;
    }

    /// <summary>
    /// Whether a world box may show in the cube face looking along <paramref name="forward"/> from
    /// <paramref name="position"/>: it reaches in front of the light, and inside each of the face's four slanted
    /// sides. The face's axes are world axes, so the box keeps its size along them.
    /// </summary>
    [PerFrame]
    private static bool InFace(in Bounds bounds, Vector3 position, Vector3 right, Vector3 up, Vector3 forward)
    {
        var centre = bounds.Center - position;
        var e = bounds.Extents;
        var (x, y, z) = (Vector3.Dot(centre, right), Vector3.Dot(centre, up), Vector3.Dot(centre, forward));
        var (ex, ey, ez) = (Vector3.Dot(e, Vector3.Abs(right)), Vector3.Dot(e, Vector3.Abs(up)),
            Vector3.Dot(e, Vector3.Abs(forward)));
        var farthest = z + ez;
        return farthest > 0f && x - ex <= farthest && -x - ex <= farthest && y - ey <= farthest
               && -y - ey <= farthest;
    }

    /// <summary>The point lights' maps and parameters for the camera's draws; their count is set with the lights.</summary>
    [PerFrame]
    private static void SetPointShadowGlobals(CameraFrame frame)
    {
        if (frame.PointShadowCount == 0)
            return;
        Shader.SetGlobalTexture(ShaderProperty.PointShadowMap0, frame.PointShadowMaps[0]);
        Shader.SetGlobalTexture(ShaderProperty.PointShadowMap1,
            frame.PointShadowCount > 1 ? frame.PointShadowMaps[1] : null);
        Shader.Globals.SetVectorArray(ShaderProperty.PointShadowParams, frame.PointShadowParams);
    }

    /// <summary>Takes the point lights' maps out of the globals once the camera's render has ended.</summary>
    [PerFrame]
    private static void EndPointShadows(CameraFrame frame)
    {
        if (frame.PointShadowCount == 0)
            return;
        Shader.SetGlobalFloat(ShaderProperty.PointShadowCount, 0f);
        Shader.SetGlobalTexture(ShaderProperty.PointShadowMap0, null);
        Shader.SetGlobalTexture(ShaderProperty.PointShadowMap1, null);
    }

    /// <summary>Destroys the frame's cubes, which shadows switched off leave unused.</summary>
    [PerFrame]
    private static void FreePointShadowMaps(CameraFrame frame)
    {
        for (var i = 0; i < frame.PointShadowMaps.Length; i++)
        {
            if (frame.PointShadowMaps[i] is { IsDestroyed: false } cube)
                EngineObject.DestroyImmediate(cube);
            frame.PointShadowMaps[i] = null;
        }
    }
}
