using Corvane.Engine.Graphics.Materials;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Runs of renderers that share a mesh and an instanced material, drawn as copies.</summary>
public sealed partial class SceneRenderer
{
    private Matrix4x4[] instanceMatrices = new Matrix4x4[64];

    /// <summary>Draws a run of renderers that share a mesh and an instanced material in as few calls as it takes.</summary>
    [PerFrame]
    private void DrawInstanced(List<DrawItem> items, int start, int end)
    {
        // A run is never longer than the renderers there are; taking room for all of them at once keeps a later,
        // longer run from growing the array in a frame that made nothing.
        if (instanceMatrices.Length < end - start)
            Array.Resize(ref instanceMatrices, Math.Max(RenderLists.Renderers.Count, end - start));
        var count = 0;
        var first = items[start];
        for (var i = start; i < end; i++)
        {
            if (items[i].Renderer is { IsMissing: false } renderer && renderer.BindMesh(device))
                instanceMatrices[count++] = renderer.Transform.LocalToWorld;
        }

        painter.ReceivesShadows = first.Renderer!.ReceiveShadows;
        painter.DrawInstanced(first.Renderer.DrawnMesh, first.SubMesh, instanceMatrices.AsSpan(0, count),
            first.Material, first.Passes, null, first.Shader);
        painter.ReceivesShadows = true;
    }
}
