using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// The directional light's shadow map: before a camera draws, the casters within the shadow distance are drawn from
/// the light into a depth texture, which the lit shaders then test (<c>corvane_Shadow</c> in the shader prelude).
/// </summary>
public sealed partial class SceneRenderer
{
    private const string CasterShaderName = "Hidden/Corvane/ShadowCaster";

    /// <summary>The caster shader's keyword that cuts a caster out by its texture's alpha.</summary>
    private const string CutOutKeyword = "_ALPHATEST_ON";

    /// <summary>A caster's order bit: its material's shader always cuts out, so its shadow is cut out too.</summary>
    private const int CutOutCast = 1;

    /// <summary>
    /// The global that the caster pass takes its culling from: the faces that the caster's material leaves out, seen
    /// from the light, as a caster's order holds them above <see cref="CutOutCast"/>.
    /// </summary>
    private static readonly int casterCullId = ShaderProperty.ToId("corvane_CasterCull");

    // Takes clip space, -1..1 on every axis, to the map's coordinates and depth, 0..1.
    private static readonly Matrix4x4 clipToMap = new(
        0.5f, 0f, 0f, 0f,
        0f, 0.5f, 0f, 0f,
        0f, 0f, 0.5f, 0f,
        0.5f, 0.5f, 0.5f, 1f);

    private readonly Vector3[] sliceCorners = new Vector3[8];
    private readonly List<DrawItem> casters = [];
    private readonly CasterOrder casterOrder = new();

    /// <summary>
    /// What may cast into the directional light's map this render, gathered once for all its cascades, with each
    /// item's box in the light's space beside it in <see cref="candidateBoxes"/>.
    /// </summary>
    private readonly List<DrawItem> candidates = [];
    private readonly List<LightBox> candidateBoxes = [];

    /// <summary>
    /// Casters drawn into a map between two flushes. A software rasteriser starts on what is drawn only once it is
    /// flushed, and the lit draws after the pass wait for the whole map before they can read it; flushed in parts, most
    /// of the map is filled on the rasteriser's threads while the main thread is still drawing the rest of it.
    /// </summary>
    private const int CastersPerFlush = 512;

    private int castersUnflushed;

    /// <summary>Renderers that cast shadows with no material that casts: they draw nothing, but move the near plane.</summary>
    private readonly List<LightBox> drawlessBoxes = [];
    private Shader? casterShader;

    /// <summary>The side of one cascade of the shadow map, in texels, at each resolution setting.</summary>
    internal static int ShadowMapSize(ShadowResolution resolution) => resolution switch
    {
        ShadowResolution.Low => 512,
        ShadowResolution.Medium => 1024,
        ShadowResolution.High => 2048,
        _ => 4096,
    };

    /// <summary>
    /// The longest side of a map that holds several cascades side by side: at the highest resolution each of two or
    /// four cascades gets half of it, so that four do not take a quarter of a gigabyte.
    /// </summary>
    internal const int MaxShadowAtlas = 4096;

    /// <summary>
    /// Draws the shadow map of the brightest directional light for this camera when the quality settings allow
    /// shadows, that light casts them and the camera draws something that receives them, and sets the globals that
    /// the lit shaders test it by. Otherwise it sets the strength 0, so that every draw takes the variant without the
    /// shadow test. The view out to the shadow distance is cut by the cascade splits into 1, 2 or 4 slices, each with
    /// a tile of the map of its own, side by side.
    /// </summary>
    [PerFrame]
    private void RenderShadows(CameraFrame frame)
    {
        frame.ShadowParams = Vector4.Zero;
        var sun = CameraGlobals.Sun();
        if (sun is null || sun.Shadows == LightShadows.None || sun.ShadowStrengthInRange <= 0f
            || QualitySettings.Shadows == ShadowQuality.Disable || frame.Replacement is not null
            || !ReceiverDepths(frame, out var nearestReceiver, out var farthestReceiver))
        {
            SetShadowGlobals(frame);
            return;
        }

        casterShader ??= Shader.Find(CasterShaderName);
        var camera = frame.Camera;
        var distance = Math.Min(QualitySettings.ShadowDistance, camera.FarClipPlane);

        // The slices are cut from the camera's own frustum, not from a projection set on it: a mirror's oblique
        // one moves its near plane onto the mirror, where a view ray along the mirror meets it without bound, and
        // a map fitted round that would squeeze every caster into a few texels.
        if (casterShader is null || !(distance > camera.NearClipPlane)
            || !Matrix4x4.Invert(frame.View * camera.PlainProjection, out var clipToWorld))
        {
            SetShadowGlobals(frame);
            return;
        }

        var count = QualitySettings.ShadowCascades switch { 4 => 4, 2 => 2, _ => 1 };
        var (columns, rows) = count switch { 1 => (1, 1), 2 => (2, 1), _ => (2, 2) };
        var tile = ShadowMapSize(QualitySettings.ShadowResolution);
        if (count > 1)
            tile = Math.Min(tile, MaxShadowAtlas / 2);
        var map = frame.ShadowMap ??= TemporaryPool.Take(tile * columns, tile * rows, 24, RenderTextureFormat.Depth);
        map.FilterMode = FilterMode.Point;

        // The slices' ends, as view depths: the camera's near plane, the splits as shares of the shadow distance,
        // in order, and the shadow distance.
        var toLight = Matrix4x4.InverseTrs(Vector3.Zero, sun.Transform.Rotation, Vector3.One);
        GatherCasters(frame, sun, toLight);
        var near = camera.NearClipPlane;
        var depthRange = camera.FarClipPlane - near;
        var start = near;
        var drawn = false;

        // A command buffer may draw receivers anywhere in the view, so with one every cascade is drawn.
        var receiversKnown = camera.CommandBufferCount == 0;
        for (var i = 0; i < count; i++)
        {
            var end = i == count - 1 ? distance : Math.Clamp(CascadeSplit(count, i) * distance, start, distance);
            var area = new Rect(i % columns * tile, i / columns * tile, tile, tile);
            if (receiversKnown && (farthestReceiver < start || nearestReceiver > end))
                SkipCascade(frame, i);
            else
            {
                drawn |= DrawCascade(frame, sun, i, clipToWorld, toLight, (start - near) / depthRange,
                    (end - near) / depthRange, area, tile);
            }

            frame.ShadowSplits[i] = end;
            start = end;
        }

        candidates.Clear();
        candidateBoxes.Clear();
        drawlessBoxes.Clear();
        if (!drawn)
        {
            frame.ShadowParams = Vector4.Zero;
            SetShadowGlobals(frame);
            return;
        }

        for (var i = count; i < frame.ShadowSplits.Length; i++)
            frame.ShadowSplits[i] = distance;
        var soft = sun.Shadows == LightShadows.Soft && QualitySettings.Shadows == ShadowQuality.All;
        frame.ShadowParams = new Vector4(sun.ShadowStrengthInRange, count, 0f, distance);
        frame.ShadowFilter = new Vector4(1f / map.Width, 1f / map.Height, soft ? 1f : 0f, 0f);
        SetShadowGlobals(frame);
        CheckErrors("while drawing the shadow map");
    }

    /// <summary>
    /// Whether the camera's view holds something that receives shadows: a renderer with <c>ReceiveShadows</c>, or a
    /// draw queued with it; and the view depths between which their boxes lie. A camera that sees none, such as one
    /// whose culling mask is 0 or one that shows only what receives none, draws no map; a cascade whose slice of the
    /// view holds none is never read, and draws nothing.
    /// </summary>
    [PerFrame]
    private bool ReceiverDepths(CameraFrame frame, out float nearest, out float farthest)
    {
        (nearest, farthest) = (float.MaxValue, float.MinValue);
        var view = frame.View;
        var visible = frame.Visible;
        for (var i = 0; i < visible.Count; i++)
        {
            if (visible[i].ReceiveShadows)
                WidenDepths(visible[i].Bounds, view, ref nearest, ref farthest);
        }

        var draws = queue.Draws;
        foreach (var index in frame.VisibleQueued)
        {
            if (draws[index].ReceiveShadows)
                WidenDepths(draws[index].Bounds, view, ref nearest, ref farthest);
        }

        return nearest <= farthest;
    }

    /// <summary>Widens a range of view depths to hold a world box's, as the lit shaders measure a point's depth.</summary>
    [PerFrame]
    private static void WidenDepths(in Bounds bounds, in Matrix4x4 view, ref float nearest, ref float farthest)
    {
        var centre = bounds.Center;
        var e = bounds.Extents;
        var depth = centre.X * view.M13 + centre.Y * view.M23 + centre.Z * view.M33 + view.M43;
        var reach = MathF.Abs(view.M13) * e.X + MathF.Abs(view.M23) * e.Y + MathF.Abs(view.M33) * e.Z;
        nearest = Math.Min(nearest, depth - reach);
        farthest = Math.Max(farthest, depth + reach);
    }

    /// <summary>
    /// Leaves cascade <paramref name="index"/> out: it draws nothing, its tile is not even cleared, and it reads as lit
    /// everywhere, as its tile's lowest corner lies above its highest, which every point falls outside of.
    /// </summary>
    [PerFrame]
    private static void SkipCascade(CameraFrame frame, int index)
    {
        frame.WorldToShadow[index] = Matrix4x4.Identity;
        frame.ShadowBias[index] = Vector4.Zero;
        frame.ShadowTiles[index] = new Vector4(1f, 1f, 0f, 0f);
    }

    /// <summary>Where cascade <paramref name="index"/> of <paramref name="count"/> ends, as a share of the distance.</summary>
    [PerFrame]
    private static float CascadeSplit(int count, int index)
    {
        if (count == 2)
            return QualitySettings.ShadowCascade2Split;
        var splits = QualitySettings.ShadowCascade4Split;
        return index switch { 0 => splits.X, 1 => splits.Y, _ => splits.Z };
    }

    /// <summary>
    /// Fits cascade <paramref name="index"/> around the slice of the view from <paramref name="from"/> to
    /// <paramref name="to"/> (shares of the way from the near plane to the far one) by the projection setting, and
    /// draws its casters into <paramref name="area"/> of the map. False when nothing casts into it.
    /// </summary>
    [PerFrame]
    private bool DrawCascade(CameraFrame frame, Light sun, int index, in Matrix4x4 clipToWorld, in Matrix4x4 toLight,
        float from, float to, Rect area, int tile)
    {
        var centre = Vector3.Zero;
        for (var i = 0; i < 4; i++)
        {
            var x = (i & 1) == 0 ? -1f : 1f;
            var y = (i & 2) == 0 ? -1f : 1f;
            var near = Unproject(clipToWorld, new Vector3(x, y, -1f));
            var far = Unproject(clipToWorld, new Vector3(x, y, 1f));
            sliceCorners[i] = Vector3.Lerp(near, far, from);
            sliceCorners[i + 4] = Vector3.Lerp(near, far, to);
            centre += sliceCorners[i] + sliceCorners[i + 4];
        }

        centre /= 8f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var radius = 0f;
        foreach (var corner in sliceCorners)
        {
            radius = Math.Max(radius, Vector3.Distance(corner, centre));
            var inLight = Vector3.Transform(corner, toLight);
            min = Vector3.Min(min, inLight);
            max = Vector3.Max(max, inLight);
        }

        if (QualitySettings.ShadowProjection == ShadowProjection.StableFit)
        {
            // A square around the slice's sphere, whose size does not change as the camera turns, moved only in whole
            // texels: the casters' edges fall on the same texels from frame to frame, and shadows do not crawl.
            radius = MathF.Ceiling(radius * 16f) / 16f;
            var texelSize = 2f * radius / tile;
            var middle = Vector3.Transform(centre, toLight);
            var snapped = new Vector2(MathF.Floor(middle.X / texelSize), MathF.Floor(middle.Y / texelSize)) * texelSize;
            min = new Vector3(snapped.X - radius, snapped.Y - radius, min.Z);
            max = new Vector3(snapped.X + radius, snapped.Y + radius, max.Z);
        }

        // Casters between the light and the slice shadow it too, so the near plane goes back to the nearest of them.
        var nearest = FindCasters(min, max);
        if (casters.Count == 0)
        {
            SkipCascade(frame, index);
            return false;
        }

        var nearPlane = Math.Min(min.Z, nearest) - Math.Max(QualitySettings.ShadowNearPlaneOffset, 0f);
        var farPlane = Math.Max(max.Z, nearPlane + 1e-3f);
        var projection = Matrix4x4.Orthographic(min.X, max.X, min.Y, max.Y, nearPlane, farPlane);
        var lightViewProjection = toLight * projection;
        painter.BindArea(frame.ShadowMap!, area);
        ClearTile(area);
        DrawCasters(toLight, projection, lightViewProjection, mirrored: false);

        // The tile's place in the map: its coordinates scaled and moved into it, depth as it is.
        var map = frame.ShadowMap!;
        var (scaleX, scaleY) = (area.Width / map.Width, area.Height / map.Height);
        var (offsetX, offsetY) = (area.X / map.Width, area.Y / map.Height);
        var intoTile = new Matrix4x4(
            scaleX, 0f, 0f, 0f,
            0f, scaleY, 0f, 0f,
            0f, 0f, 1f, 0f,
            offsetX, offsetY, 0f, 1f);
        var texel = Math.Max(max.X - min.X, max.Y - min.Y) / tile;
        frame.WorldToShadow[index] = lightViewProjection * clipToMap * intoTile;
        var (depthBias, normalBias) = sun.ShadowBiasesInRange;
        frame.ShadowBias[index] = new Vector4(depthBias * texel / (farPlane - nearPlane), normalBias * texel, 0f, 0f);
        frame.ShadowTiles[index] = new Vector4(offsetX, offsetY, offsetX + scaleX, offsetY + scaleY);
        return true;
    }

    /// <summary>
    /// Clears one cascade's tile of the bound map to the farthest depth. Only the tiles of cascades that draw are
    /// cleared: a skipped one is never read (<see cref="SkipCascade"/>), and the rasteriser writes every texel of what
    /// is cleared, which for a map of 4096 x 2048 takes longer than drawing the casters into it.
    /// </summary>
    [PerFrame]
    private void ClearTile(Rect area)
    {
        device.SetScissor(new RectInt((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height));
        device.ClearBound(1f, 1f, 1f, 1f, color: false, depth: true);
        device.ClearScissor();
    }

    [PerFrame]
    private static Vector3 Unproject(in Matrix4x4 clipToWorld, Vector3 clip)
    {
        var point = Vector4.Transform(new Vector4(clip, 1f), clipToWorld);
        return new Vector3(point.X, point.Y, point.Z) / point.W;
    }

    /// <summary>
    /// Gathers what may cast into the map, for every cascade at once: renderers that cast shadows and draws queued for
    /// the camera that do, on a layer that the light lights, shown at their level of detail, each material that casts
    /// an item through the caster shader at the depth of its box's side nearest the light, with that box.
    /// </summary>
    [PerFrame]
    private void GatherCasters(CameraFrame frame, Light sun, in Matrix4x4 toLight)
    {
        candidates.Clear();
        candidateBoxes.Clear();
        drawlessBoxes.Clear();
        var shader = casterShader!;
        var mask = sun.CullingMask;
        var renderers = RenderLists.Renderers;
        candidates.EnsureCapacity(renderers.Count);
        candidateBoxes.EnsureCapacity(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastShadows || renderer.DrawCount == 0 || !mask.Contains(renderer.SceneObject.Layer)
                || !LODGroup.Shows(renderer))
                continue;
            var box = LightBox.Of(renderer.Bounds, toLight);
            var added = candidates.Count;
            AddCasters(candidates, renderer, shader, DirectionalCasterPass, box.Low.Z);
            if (added == candidates.Count)
                drawlessBoxes.Add(box);
            for (; added < candidates.Count; added++)
                candidateBoxes.Add(box);
        }

        var queued = DrawQueue.Draws;
        for (var i = 0; i < queued.Count; i++)
        {
            var draw = queued[i];
            if (!draw.CastShadows || (draw.Camera is { } only && only != frame.Camera) || !mask.Contains(draw.Layer)
                || !Casts(draw.Material) || draw.Mesh.IsDestroyed)
                continue;
            var box = LightBox.Of(draw.Bounds, toLight);
            candidates.Add(new DrawItem(null, i, draw.Material, shader, DirectionalCasterPass, draw.SubMesh,
                draw.Mesh.Id, RenderQueue.Geometry, CastOrder(draw.Material, draw.Block), box.Low.Z));
            candidateBoxes.Add(box);
        }
    }

    /// <summary>
    /// Takes the gathered casters whose box overlaps the light-space box from <paramref name="min"/> to
    /// <paramref name="max"/> across the light's rays and does not lie wholly beyond it, ordered by how they cast.
    /// Gives the light-space depth of the nearest one.
    /// </summary>
    [PerFrame]
    private float FindCasters(Vector3 min, Vector3 max)
    {
        casters.Clear();
        var nearest = float.MaxValue;
        var items = CollectionsMarshal.AsSpan(candidates);
        var boxes = CollectionsMarshal.AsSpan(candidateBoxes);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var box = ref boxes[i];
            if (!box.Overlaps(min, max))
                continue;
            casters.Add(items[i]);
            nearest = Math.Min(nearest, box.Low.Z);
        }

        foreach (var box in drawlessBoxes)
        {
            if (box.Overlaps(min, max))
                nearest = Math.Min(nearest, box.Low.Z);
        }

        casterOrder.Sort(casters);
        return nearest;
    }

    /// <summary>
    /// Adds an item through <paramref name="passes"/> of the caster shader for each of a renderer's materials that
    /// casts, at <paramref name="distance"/> from the light, in the order of how it casts.
    /// </summary>
    [PerFrame]
    private static void AddCasters(List<DrawItem> list, Renderer renderer, Shader shader, ulong passes, float distance)
    {
        var slots = renderer.MaterialSlots;
        var subMeshes = renderer.DrawCount;
        var batch = renderer.StaticBatch;
        var mesh = batch?.Mesh.Id ?? renderer.DrawnMesh?.Id ?? 0;
        var firstSubMesh = batch?.FirstSubMesh ?? 0;
        for (var slot = 0; slot < slots.Length; slot++)
        {
            if (Casts(slots[slot]))
                list.Add(new DrawItem(renderer, -1, slots[slot]!, shader, passes,
                    firstSubMesh + Math.Min(slot, subMeshes - 1), mesh, RenderQueue.Geometry,
                    CastOrder(slots[slot]!, renderer.Block?.Sheet), distance));
        }
    }

    /// <summary>
    /// Draws the casters into the bound target from the light, batched as a camera's opaque list is: copies of one
    /// mesh and instancing material in one call, neighbours in a combined mesh in one range. The list is sorted by how
    /// its casters cast first, and each such run draws with the caster shader set for it. A view whose axes are
    /// <paramref name="mirrored"/> against a camera's turns the winding.
    /// </summary>
    [PerFrame]
    private void DrawCasters(in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 viewProjection, bool mirrored)
    {
        CameraGlobals.SetMatrices(view, projection, viewProjection);

        castersUnflushed = 0;

        // The light's view is its own, so a mirrored camera's render does not flip its winding.
        var inverted = GL.InvertCulling;
        GL.InvertCulling = mirrored;
        for (var start = 0; start < casters.Count;)
        {
            var order = casters[start].Order;
            var stop = start + 1;
            while (stop < casters.Count && casters[stop].Order == order)
                stop++;

            // A shader that always cuts out has no keyword for it, so its casters take the caster shader's cut-out
            // variant through the global keyword while they draw, unless it is on already.
            var cutOut = (order & CutOutCast) != 0 && !Shader.IsKeywordEnabled(CutOutKeyword);
            if (cutOut)
                Shader.EnableKeyword(CutOutKeyword);
            Shader.SetGlobalFloat(casterCullId, order >> 1);
            DrawCasterRun(start, stop);
            if (cutOut)
                Shader.DisableKeyword(CutOutKeyword);
            start = stop;
        }

        GL.InvertCulling = inverted;
        casters.Clear();
    }

    /// <summary>Draws the casters from <paramref name="start"/> up to <paramref name="stop"/>, which cast alike.</summary>
    [PerFrame]
    private void DrawCasterRun(int start, int stop)
    {
        // The caster shader reads nothing of a material that differs between copies of one mesh and material, so
        // such copies draw instanced whether or not the material asks for it, as one call instead of one a copy.
        // The items are read in place: a copy of each would cost more than the tests.
        var items = CollectionsMarshal.AsSpan(casters);
        var from = start;
        for (var i = start; i < stop; i++)
        {
            ref readonly var first = ref items[i];
            if (!InstancedCaster(first))
                continue;
            var end = i + 1;
            while (end < stop && items[end].Material == first.Material && items[end].Mesh == first.Mesh
                   && items[end].SubMesh == first.SubMesh && InstancedCaster(items[end]))
                end++;
            if (end - i < 2)
                continue;
            DrawSingleCasters(from, i);
            DrawInstanced(casters, i, end);
            Flushing(end - i);
            from = end;
            i = end - 1;
        }

        DrawSingleCasters(from, stop);
    }

    /// <summary>Draws the casters from <paramref name="start"/> up to <paramref name="stop"/> one by one, in parts.</summary>
    [PerFrame]
    private void DrawSingleCasters(int start, int stop)
    {
        for (var from = start; from < stop; from += CastersPerFlush)
        {
            var to = Math.Min(stop, from + CastersPerFlush);
            DrawList(casters, from, to);
            Flushing(to - from);
        }
    }

    /// <summary>Counts casters drawn, and flushes them once <see cref="CastersPerFlush"/> are waiting.</summary>
    [PerFrame]
    private void Flushing(int drawn)
    {
        castersUnflushed += drawn;
        if (castersUnflushed < CastersPerFlush)
            return;
        device.Flush();
        castersUnflushed = 0;
    }

    /// <summary>
    /// How a material casts, as the order its casters sort and draw in: <see cref="CutOutCast"/> when its own shader
    /// always cuts out, whatever its keywords, and above it the faces the caster pass leaves out. A closed surface
    /// casts from the faces turned away from the light, so that where the light falls on it, it is not tested against
    /// its own depth: the back faces of a material that draws its front faces, and the front faces of one that draws
    /// its back faces. A material that draws both, such as a two-sided card, casts from both.
    /// </summary>
    [PerFrame]
    private static int CastOrder(Material material, PropertySheet? block)
    {
        var cull = material.Culling(block) switch
        {
            CullMode.Off => CullMode.Off,
            CullMode.Front => CullMode.Back,
            _ => CullMode.Front,
        };
        return ((int)cull << 1) | (material.Shader.CutsOut ? CutOutCast : 0);
    }

    /// <summary>A plain renderer's caster, which may be drawn instanced with its neighbours.</summary>
    [PerFrame]
    private static bool InstancedCaster(in DrawItem item) =>
        item.Renderer is MeshRenderer { Block: null, StaticBatch: null };

    /// <summary>Whether a material casts: any that is drawn before the transparent queue.</summary>
    [PerFrame]
    private static bool Casts(Material? material) =>
        material is { IsDestroyed: false } && material.RenderQueue <= RenderQueue.TransparentStart;

    /// <summary>The shadow map's globals for the camera's draws: its texture, matrix and parameters.</summary>
    [PerFrame]
    private static void SetShadowGlobals(CameraFrame frame)
    {
        Shader.SetGlobalVector(ShaderProperty.ShadowParams, frame.ShadowParams);
        if (frame.ShadowMap is not { } map)
            return;
        Shader.SetGlobalTexture(ShaderProperty.ShadowMap, map);
        var globals = Shader.Globals;
        globals.SetMatrixArray(ShaderProperty.WorldToShadow, frame.WorldToShadow);
        globals.SetVectorArray(ShaderProperty.ShadowBias, frame.ShadowBias);
        globals.SetVectorArray(ShaderProperty.ShadowTiles, frame.ShadowTiles);
        Shader.SetGlobalVector(ShaderProperty.ShadowSplits, new Vector4(frame.ShadowSplits[0], frame.ShadowSplits[1],
            frame.ShadowSplits[2], frame.ShadowSplits[3]));
        Shader.SetGlobalVector(ShaderProperty.ShadowFilter, frame.ShadowFilter);
    }

    /// <summary>Gives the camera's shadow map back to the pool once its render has ended.</summary>
    [PerFrame]
    private static void EndShadows(CameraFrame frame)
    {
        EndPointShadows(frame);
        if (frame.ShadowMap is not { } map)
            return;
        if (Shader.Globals.GetTexture(ShaderProperty.ShadowMap) == map)
            Shader.SetGlobalTexture(ShaderProperty.ShadowMap, null);
        Shader.SetGlobalVector(ShaderProperty.ShadowParams, Vector4.Zero);
        TemporaryPool.Give(map);
        frame.ShadowMap = null;
    }

    /// <summary>A caster's world box turned into the light's space: <see cref="Low"/>.Z is its side nearest the light.</summary>
    private readonly record struct LightBox(Vector3 Low, Vector3 High)
    {
        [PerFrame]
        public static LightBox Of(in Bounds bounds, in Matrix4x4 toLight)
        {
            // The centre carried, the half-size spread over the light's axes.
            var centre = Vector3.Transform(bounds.Center, toLight);
            var e = bounds.Extents;
            var extent = new Vector3(
                MathF.Abs(toLight.M11) * e.X + MathF.Abs(toLight.M21) * e.Y + MathF.Abs(toLight.M31) * e.Z,
                MathF.Abs(toLight.M12) * e.X + MathF.Abs(toLight.M22) * e.Y + MathF.Abs(toLight.M32) * e.Z,
                MathF.Abs(toLight.M13) * e.X + MathF.Abs(toLight.M23) * e.Y + MathF.Abs(toLight.M33) * e.Z);
            return new LightBox(centre - extent, centre + extent);
        }

        /// <summary>
        /// Whether it overlaps the light-space box from <paramref name="min"/> to <paramref name="max"/> across the
        /// light's rays and begins before its far end.
        /// </summary>
        [PerFrame]
        public bool Overlaps(Vector3 min, Vector3 max) =>
            High.X >= min.X && Low.X <= max.X && High.Y >= min.Y && Low.Y <= max.Y && Low.Z <= max.Z;
    }
}
