using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Scenes;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Drawing a sorted queue: each item on its own, or runs of them in one call.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Items of a camera's list drawn between two flushes. A software rasteriser starts on what is drawn only once it
    /// is flushed; flushed in parts, it fills the picture on its threads while the main thread draws the rest.
    /// </summary>
    private const int ItemsPerFlush = 512;

    /// <summary>A camera's list, flushed in parts.</summary>
    [PerFrame]
    private void DrawList(List<DrawItem> items) => DrawList(items, 0, items.Count, ItemsPerFlush);

    /// <summary>
    /// Draws the items from <paramref name="start"/> up to <paramref name="stop"/> of a sorted list, flushing after
    /// the run that brings the items drawn since the last flush to <paramref name="flushEvery"/>, or never for 0.
    /// </summary>
    [PerFrame]
    private void DrawList(List<DrawItem> items, int start, int stop, int flushEvery = 0)
    {
        // Whether the last item was a renderer's plain draw: between two of those nothing runs but the next
        // renderer's binding of its mesh, so the second may find the first one's program and values still bound.
        var follows = false;
        var unflushed = 0;
        for (var i = start; i < stop;)
        {
            var end = DrawRun(items, i, stop, ref follows);
            unflushed += end - i;
            i = end;
            if (flushEvery > 0 && unflushed >= flushEvery && i < stop)
            {
                device.Flush();
                unflushed = 0;
            }
        }
    }

    /// <summary>Draws the item at <paramref name="i"/> and the run it begins; gives the index after the run.</summary>
    [PerFrame]
    private int DrawRun(List<DrawItem> items, int i, int stop, ref bool follows)
    {
        FetchAhead(items, i);
        var item = items[i];
        var end = i + 1;
        if (item.Drawer is { } drawer)
        {
            drawer.Draw(this, item);
            follows = false;
            return end;
        }

        if (item.Queued >= 0)
        {
            DrawQueued(item);
            follows = false;
            return end;
        }

        if (item.Combined)
        {
            while (end < stop && NextInRange(items[end - 1], items[end]))
                end++;
            DrawCombined(items[i], items[end - 1]);
            follows = false;
            return end;
        }

        if (item.Instanceable)
        {
            while (end < stop && SameBatch(item, items[end]))
                end++;
        }

        if (end - i > 1)
            DrawInstanced(items, i, end);
        else
            DrawRenderer(item, follows);
        follows = end - i == 1;
        return end;
    }

    /// <summary>Draws ahead of <c>i</c> in the list, how far ahead their objects are fetched.</summary>
    private const int FetchDistance = 3;

    /// <summary>
    /// The list goes in drawing order, not in the order in which its renderers lie in memory, so each draw would wait
    /// on memory for its renderer, then its object, then its transform, each found through the one before. Fetched a
    /// few draws ahead, in that order, they arrive while the draws between are issued.
    /// </summary>
    [PerFrame]
    private static void FetchAhead(List<DrawItem> items, int i)
    {
        var list = CollectionsMarshal.AsSpan(items);
        var far = i + FetchDistance;
        if (far < list.Length)
            CacheHint.Fetch(list[far].Renderer, 2);
        if (far - 1 < list.Length && list[far - 1].Renderer is { } soon)
            CacheHint.Fetch(soon.Owner, 1);
        if (far - 2 < list.Length && list[far - 2].Renderer is { } next && next.Owner is { } owner)
        {
            CacheHint.Fetch(owner.Transform, CacheHint.TransformLines);
            CacheHint.Fetch(next.DrawData, 1);
        }
    }

    [PerFrame]
    private static bool SameBatch(in DrawItem first, in DrawItem other) =>
        other.Instanceable && other.Material == first.Material && other.Shader == first.Shader
        && other.Passes == first.Passes && other.Mesh == first.Mesh && other.SubMesh == first.SubMesh
        && other.Renderer!.ReceiveShadows == first.Renderer!.ReceiveShadows;

    /// <summary>
    /// Whether a combined part draws in one range with the one before it: the next sub-mesh of the same combined mesh,
    /// with the same material, passes, lightmap and shadow receiving, and no block of values of its own.
    /// </summary>
    [PerFrame]
    private static bool NextInRange(in DrawItem previous, in DrawItem next) =>
        next.Combined && next.Mesh == previous.Mesh && next.SubMesh == previous.SubMesh + 1
        && next.Material == previous.Material && next.Shader == previous.Shader && next.Passes == previous.Passes
        && next.Renderer!.Block is null && previous.Renderer!.Block is null
        && next.Renderer.LightmapIndex == previous.Renderer.LightmapIndex
        && next.Renderer.ReceiveShadows == previous.Renderer.ReceiveShadows
        && next.Renderer.StaticBatch!.Root == previous.Renderer.StaticBatch!.Root;

    /// <summary>Draws the sub-meshes of a combined mesh from one item's to another's in one call.</summary>
    [PerFrame]
    private void DrawCombined(in DrawItem first, in DrawItem last)
    {
        var renderer = first.Renderer!;
        if (renderer.IsMissing || first.Material.IsDestroyed || renderer.StaticBatch is not { } batch)
            return;
        var keywords = LightmapSettings.BindFor(renderer, placeInMesh: true);
        painter.ReceivesShadows = renderer.ReceiveShadows;
        painter.DrawSubMeshes(batch.Mesh, first.SubMesh, last.SubMesh, batch.ToWorld, first.Material, first.Passes,
            renderer.Block?.Sheet, first.Shader, keywords);
        painter.ReceivesShadows = true;
    }

    [PerFrame]
    private void DrawRenderer(in DrawItem item, bool follows)
    {
        var renderer = item.Renderer!;
        if (renderer.IsMissing || item.Material.IsDestroyed || !renderer.BindMesh(device))
            return;
        var keywords = LightmapSettings.BindFor(renderer);
        painter.ReceivesShadows = renderer.ReceiveShadows;
        painter.Draw(renderer.DrawnMesh, item.SubMesh, renderer.Transform.LocalToWorld, item.Material, item.Passes,
            renderer.Block?.Sheet, item.Shader, keywords, follows);
        painter.ReceivesShadows = true;
    }

    [PerFrame]
    private void DrawQueued(in DrawItem item)
    {
        var draw = queue.Draws[item.Queued];
        var matrices = queue.Matrices(draw);
        painter.ReceivesShadows = draw.ReceiveShadows;
        if (draw.Instanced)
            painter.DrawInstanced(draw.Mesh, draw.SubMesh, matrices, item.Material, item.Passes, draw.Block, item.Shader);
        else
            painter.Draw(draw.Mesh, draw.SubMesh, matrices[0], item.Material, item.Passes, draw.Block, item.Shader);
        painter.ReceivesShadows = true;
    }
}
