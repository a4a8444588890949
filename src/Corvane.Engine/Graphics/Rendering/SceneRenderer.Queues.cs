using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Scenes;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Culling, and the opaque and transparent queues built from what a camera sees.</summary>
public sealed partial class SceneRenderer
{
    private readonly DrawOrder opaqueOrder = new(transparent: false);
    private readonly DrawOrder transparentOrder = new(transparent: true);

    [PerFrame]
    private void Cull(CameraFrame frame)
    {
        var camera = frame.Camera;
        var mask = camera.CullingMask;
        SelectLevels(frame);
        var renderers = RenderLists.Renderers;

        // No more can be visible than there are renderers, so the lists grow only in a frame that added some, not
        // in a later one that merely turns the camera towards more of them.
        frame.Visible.EnsureCapacity(renderers.Count);
        frame.VisibleDepths.EnsureCapacity(renderers.Count);
        var frameCount = Time.RenderedFrameCount;
        for (var i = 0; i < renderers.Count; i++)
        {
            CullAhead(renderers, i);
            var renderer = renderers[i];
            var layer = renderer.SceneObject.Layer;
            if (!mask.Contains(layer) || renderer.DrawCount == 0 || !LODGroup.Shows(renderer))
                continue;
            var bounds = renderer.Bounds;
            if (!Maths.Frustum.TestBox(frame.Planes, bounds) || camera.CullsByDistance(layer, bounds.Center, frame.View))
                continue;
            frame.Visible.Add(renderer);
            frame.VisibleDepths.Add(Vector3.Transform(bounds.Center, frame.View).Z);
            renderer.LastVisibleFrame = frameCount;
        }

        var queued = queue.Draws;
        for (var i = 0; i < queued.Count; i++)
        {
            var draw = queued[i];
            if (draw.Camera is { } only && only != frame.Camera)
                continue;
            if (mask.Contains(draw.Layer) && Maths.Frustum.TestBox(frame.Planes, draw.Bounds))
                frame.VisibleQueued.Add(i);
        }
    }

    /// <summary>
    /// Culling reads each renderer, its object, its transform and what it draws, each found through the one before,
    /// and renderers made one after another lie far apart once their objects' other parts sit between them. Fetched
    /// a few renderers ahead, in that order, they arrive while the ones between are tested.
    /// </summary>
    [PerFrame]
    private static void CullAhead(List<Renderer> renderers, int i)
    {
        var list = CollectionsMarshal.AsSpan(renderers);
        var far = i + FetchDistance + 1;
        if (far < list.Length)
            CacheHint.Fetch(list[far], 2);
        if (far - 1 < list.Length)
            CacheHint.Fetch(list[far - 1].Owner, 1);
        if (far - 2 < list.Length && list[far - 2].Owner is { } owner)
        {
            CacheHint.Fetch(owner.Transform, CacheHint.TransformLines);
            CacheHint.Fetch(list[far - 2].DrawData, 1);
        }
    }

    /// <summary>Each level-of-detail group picks the level it shows to this camera, before its renderers are culled.</summary>
    [PerFrame]
    private static void SelectLevels(CameraFrame frame)
    {
        var groups = RenderLists.LodGroups;
        for (var i = 0; i < groups.Count; i++)
            groups[i].SelectLevel(frame.Camera, frame.View);
    }

    /// <summary>Built after the about-to-draw hooks, so that materials and poses they set apply to these draws.</summary>
    [PerFrame]
    private void BuildQueues(CameraFrame frame)
    {
        for (var visible = 0; visible < frame.Visible.Count; visible++)
        {
            var renderer = frame.Visible[visible];
            if (!renderer.IsActiveAndEnabled)
                continue;
            var slots = renderer.MaterialSlots;
            var subMeshes = renderer.DrawCount;
            if (subMeshes == 0)
                continue;

            // The depth is the one culling saw: it only sorts, and a hook that moved the object still moves its draw.
            // A particle system's fudge shifts it in that sort alone.
            var batch = renderer.StaticBatch;
            var mesh = batch?.Mesh.Id ?? renderer.DrawnMesh?.Id ?? 0;
            var firstSubMesh = batch?.FirstSubMesh ?? 0;
            var depth = frame.VisibleDepths[visible] + renderer.SortingBias;

            // A material past the last sub-mesh draws that sub-mesh again, such as an outline over a body.
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] is { IsDestroyed: false } material)
                    Queue(frame, renderer, -1, material, firstSubMesh + Math.Min(i, subMeshes - 1), mesh,
                        renderer.SortingOrder, depth);
            }
        }

        var queued = queue.Draws;
        foreach (var index in frame.VisibleQueued)
        {
            var draw = queued[index];
            if (draw.Material.IsDestroyed || draw.Mesh.IsDestroyed)
                continue;
            var depth = Vector3.Transform(draw.Bounds.Center, frame.View).Z;
            Queue(frame, null, index, draw.Material, draw.SubMesh, draw.Mesh.Id, 0, depth);
        }

        var drawers = RenderLists.ListDrawers;
        for (var i = 0; i < drawers.Count; i++)
            drawers[i].AddDraws(frame.Camera, frame.View, frame.Transparent);

        opaqueOrder.Sort(frame.Opaque);
        transparentOrder.Sort(frame.Transparent);
    }

    [PerFrame]
    private static void Queue(CameraFrame frame, Renderer? renderer, int queued, Material material, int subMesh,
        int mesh, int order, float depth)
    {
        if (!Replace(frame, material.Shader, out var shader, out var passes))
            return;
        var item = new DrawItem(renderer, queued, material, shader, passes, subMesh, mesh, material.RenderQueue, order,
            depth);
        (item.Queue > RenderQueue.TransparentStart ? frame.Transparent : frame.Opaque).Add(item);
    }

    /// <summary>
    /// The shader and passes that draw an object of <paramref name="own"/> shader: its own, or in a replacement
    /// render the replacement's passes whose tag value matches; false when none does.
    /// </summary>
    [PerFrame]
    private static bool Replace(CameraFrame frame, Shader own, out Shader shader, out ulong passes)
    {
        shader = own;
        passes = Painter.AllPasses;
        if (frame.Replacement is not { } replacement)
            return true;
        shader = replacement;
        var tag = frame.ReplacementTag;
        if (tag.Length == 0)
            return true;

        var value = own.GetTag(tag);
        passes = 0;
        if (value.Length == 0)
            return false;
        var shaderValue = replacement.GetTag(tag);
        var list = replacement.Passes;
        for (var i = 0; i < list.Count && i < 64; i++)
        {
            var passValue = list[i].TagTable.GetValueOrDefault(tag, shaderValue);
            if (passValue == value)
                passes |= 1UL << i;
        }

        return passes != 0;
    }
}
