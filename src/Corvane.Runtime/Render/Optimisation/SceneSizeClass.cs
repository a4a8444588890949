using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Optimisation;

/// <summary>
/// Sorts a piece of scenery into a culling size class from the box around its renderers, its vertex count and
/// whether it is alpha-tested: long, light objects are kept farther, heavy alpha-tested ones culled nearer.
/// </summary>
public static class SceneSizeClass
{
    /// <summary>Upper bounds of x² + y² + z² of the box's size for classes 0 to 9; anything larger is class 10.</summary>
    private static readonly float[] squaredSizeLimits = [100f, 625f, 900f, 1225f, 1600f, 2500f, 3600f, 10000f, 40000f, 90000f];

    private const string AlphaTestKeyword = "ENABLE_ALPHA_TEST";
    private const int LightVertexCount = 3000;
    private const int HeavyVertexCount = 4000;

    /// <summary>The class of one top-level child of a content root.</summary>
    public static CameraCullingDisType Of(SceneObject child)
    {
        var renderers = child.GetAllInChildren<Renderer>();
        renderers.RemoveAll(static renderer => !renderer.Enabled);
        if (renderers.Count == 0)
            return CameraCullingDisType.MAX;

        Vector3 size;
        var vertices = 0;
        var alphaTest = false;
        if (renderers.Count == 1)
            size = renderers[0].Bounds.Size;
        else
        {
            var box = new Bounds(child.Transform.Position, Vector3.Zero);
            foreach (var renderer in renderers)
                box.Encapsulate(renderer.Bounds);
            size = box.Size;
        }

        foreach (var renderer in renderers)
        {
            vertices += VertexCount(renderer);
            alphaTest |= renderer.SharedMaterial is { IsDestroyed: false } material
                         && material.IsKeywordEnabled(AlphaTestKeyword);
        }

        if (vertices == 0 || child.Layer == GameLayers.ImportantCulling2)
            return CameraCullingDisType.MAX;
        return (CameraCullingDisType)Classify(size, vertices, alphaTest);
    }

    /// <summary>The class, 0 to 10, of a box of <paramref name="size"/> with its vertex count and alpha test.</summary>
    public static int Classify(Vector3 size, int vertices, bool alphaTest)
    {
        var squared = size.X * size.X + size.Y * size.Y + size.Z * size.Z;
        var sizeClass = squaredSizeLimits.Length;
        for (var i = 0; i < squaredSizeLimits.Length; i++)
        {
            if (squared < squaredSizeLimits[i])
            {
                sizeClass = i;
                break;
            }
        }

        // Long, thin things are seen from afar: two classes up for a ratio of 4, one for 3 or 2.
        if (size.X > 0f && size.Y > 0f && size.Z > 0f && sizeClass <= 3)
        {
            var longest = Math.Max(size.X, Math.Max(size.Y, size.Z));
            var shortest = Math.Min(size.X, Math.Min(size.Y, size.Z));
            var ratio = longest / shortest;
            for (var n = 4; n >= 2; n--)
            {
                if (ratio >= n)
                {
                    sizeClass += n / 2;
                    break;
                }
            }
        }

        if (vertices < LightVertexCount && !alphaTest && sizeClass <= 1)
            sizeClass += 2;
        if (vertices > HeavyVertexCount && alphaTest && sizeClass > 5)
            sizeClass -= 1;
        return Math.Clamp(sizeClass, 0, 10);
    }

    /// <summary>The vertices of a renderer's mesh: its object's filter's, else the first skin's on or under it.</summary>
    public static int VertexCount(Renderer renderer)
    {
        if (renderer.Get<MeshFilter>()?.SharedMesh is { IsDestroyed: false } mesh)
            return mesh.VertexCount;
        return renderer.SceneObject.GetInChildren<SkinnedMeshRenderer>()?.SharedMesh is { IsDestroyed: false } skin
            ? skin.VertexCount
            : 0;
    }
}
