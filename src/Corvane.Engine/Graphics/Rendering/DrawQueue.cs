using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>One draw queued from update, for this frame's cameras, without a renderer.</summary>
/// <param name="MatrixStart">Where its matrices start in the queue's store.</param>
/// <param name="MatrixCount">1 for a plain draw; more for an instanced one.</param>
/// <param name="CastShadows">Whether it is drawn into the shadow maps, as a renderer's switch says.</param>
/// <param name="ReceiveShadows">Whether it is shadowed, as a renderer's switch says.</param>
internal readonly record struct QueuedDraw(
    Mesh Mesh,
    int SubMesh,
    Material Material,
    PropertySheet? Block,
    int Layer,
    Camera? Camera,
    int MatrixStart,
    int MatrixCount,
    bool Instanced,
    Bounds Bounds,
    bool CastShadows,
    bool ReceiveShadows);

/// <summary>
/// The draws queued from update with <see cref="Drawing.DrawMesh"/> and <see cref="Drawing.DrawMeshInstanced"/>: every
/// camera of the frame culls and draws them among its renderers, and the queue empties when the frame's cameras are
/// done. Each renderer has its own. Its stores are kept from frame to frame, so queuing allocates nothing once they
/// have grown.
/// </summary>
internal sealed class DrawQueue
{
    private readonly List<QueuedDraw> draws = [];
    private readonly List<PropertySheet> sheets = [];
    private Matrix4x4[] matrices = new Matrix4x4[64];
    private int matrixCount;
    private int sheetCount;

    public List<QueuedDraw> Draws => draws;

    public ReadOnlySpan<Matrix4x4> Matrices(in QueuedDraw draw) =>
        matrices.AsSpan(draw.MatrixStart, draw.MatrixCount);

    public void Add(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> placed,
        MaterialPropertyBlock? block, int layer, Camera? camera, bool instanced, bool castShadows = true,
        bool receiveShadows = true)
    {
        if (matrixCount + placed.Length > matrices.Length)
            Array.Resize(ref matrices, Math.Max(matrices.Length * 2, matrixCount + placed.Length));
        placed.CopyTo(matrices.AsSpan(matrixCount));

        var bounds = mesh.Bounds.Transformed(placed[0]);
        for (var i = 1; i < placed.Length; i++)
            bounds.Encapsulate(mesh.Bounds.Transformed(placed[i]));

        draws.Add(new QueuedDraw(mesh, subMesh, material, Copy(block), layer, camera, matrixCount, placed.Length,
            instanced, bounds, castShadows, receiveShadows));
        matrixCount += placed.Length;
    }

    /// <summary>Forgets the frame's draws; their blocks go back to be reused.</summary>
    [PerFrame]
    public void Clear()
    {
        draws.Clear();
        matrixCount = 0;
        sheetCount = 0;
    }

    private PropertySheet? Copy(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
            return null;
        if (sheetCount == sheets.Count)
            sheets.Add(new PropertySheet());
        var sheet = sheets[sheetCount++];
        sheet.CopyFrom(block.Sheet, forFrame: true);
        return sheet;
    }
}
