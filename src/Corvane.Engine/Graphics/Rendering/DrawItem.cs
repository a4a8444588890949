using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// One sub-mesh with one material in a camera's list: of a renderer, of a draw queued from update, or one part of a
/// list drawer.
/// </summary>
/// <param name="Renderer">The renderer drawn, or null for a queued draw or a <paramref name="Drawer"/>'s item.</param>
/// <param name="Queued">The index of the queued draw, or -1 for a renderer.</param>
/// <param name="Shader">The shader it draws with: the material's, or a replacement's.</param>
/// <param name="Passes">The passes of <paramref name="Shader"/> it draws, one bit each.</param>
/// <param name="Mesh">The id of the mesh, so that copies of one mesh and material sit together to be instanced.</param>
/// <param name="Distance">The depth of its centre in view space.</param>
/// <param name="Drawer">What draws an item that is not a renderer's, such as a canvas, which gets its item back.</param>
internal readonly record struct DrawItem(
    Renderer? Renderer,
    int Queued,
    Material Material,
    Shader Shader,
    ulong Passes,
    int SubMesh,
    int Mesh,
    int Queue,
    int Order,
    float Distance,
    IListDrawer? Drawer = null)
{
    // What the opaque order compares, read once as the item is made: a sort compares each item some dozen times, and
    // reading these through its material, shader and renderer each time would reach into three more objects.
    private readonly int shaderId = Shader.Id;
    private readonly int materialId = Material.Id;
    private readonly bool combined = Renderer?.StaticBatch is not null;
    private readonly bool byMesh = Material.EnableInstancing;

    /// <summary>
    /// Whether the renderer may draw this item in one instanced call with its neighbours. A lightmapped one may not:
    /// its lightmap's place is a global of its own draw.
    /// </summary>
    public bool Instanceable => Renderer is not null && Material.EnableInstancing && Shader.SupportsInstancing
                                && Renderer.Block is null && Renderer.LightmapIndex < 0 && Renderer.StaticBatch is null;

    /// <summary>A part of a combined mesh: its <see cref="SubMesh"/> is the combined mesh's.</summary>
    public bool Combined => Renderer?.StaticBatch is not null;

    /// <summary>
    /// The opaque order within one sorting order and queue: by shader, material and, for instanced materials, mesh,
    /// then front to back.
    /// </summary>
    public static int CompareOpaque(in DrawItem a, in DrawItem b)
    {
        var shader = a.shaderId.CompareTo(b.shaderId);
        if (shader != 0)
            return shader;
        var material = a.materialId.CompareTo(b.materialId);
        if (material != 0)
            return material;

        // Parts of combined meshes go after the rest of their material, in the order they lie in their mesh, so that
        // neighbours there are neighbours here and draw as one range.
        var combined = a.combined.CompareTo(b.combined);
        if (combined != 0)
            return combined;
        if (a.combined)
        {
            var combinedMesh = a.Mesh.CompareTo(b.Mesh);
            return combinedMesh != 0 ? combinedMesh : a.SubMesh.CompareTo(b.SubMesh);
        }

        var mesh = a.byMesh ? a.Mesh.CompareTo(b.Mesh) : 0;
        return mesh != 0 ? mesh : a.Distance.CompareTo(b.Distance);
    }
}

/// <summary>
/// Draws that share a camera's sorted list and depth buffer with the renderers' without being renderers: canvases.
/// A drawer adds its items after culling and draws each when the list reaches it; overlays draw after all cameras.
/// </summary>
internal interface IListDrawer
{
    /// <summary>Adds the items that <paramref name="camera"/> draws of this drawer, if any.</summary>
    void AddDraws(Camera camera, in Matrix4x4 view, List<DrawItem> transparent);

    void Draw(SceneRenderer renderer, in DrawItem item);
}

/// <summary>
/// The orders of a camera's lists. Sorting order outranks the queue; then opaque draws group by shader, material and
/// mesh and go front to back within one, so that state changes are few, copies can be instanced and hidden pixels
/// are rejected early; transparent ones go back to front, so that they blend over what lies behind them.
/// </summary>
internal sealed class DrawOrder : IComparer<DrawItem>
{
    public static readonly DrawOrder Opaque = new(false);
    public static readonly DrawOrder Transparent = new(true);

    private readonly bool transparent;

    // Sorting through a comparison made once allocates nothing; handing over the comparer would make one a sort.
    private readonly Comparison<DrawItem> comparison;

    private DrawOrder(bool transparent)
    {
        this.transparent = transparent;
        comparison = Compare;
    }

    /// <summary>Sorts a list in place.</summary>
    public void Sort(List<DrawItem> items) => CollectionsMarshal.AsSpan(items).Sort(comparison);

    public int Compare(DrawItem a, DrawItem b)
    {
        var order = a.Order.CompareTo(b.Order);
        if (order != 0)
            return order;
        var queue = a.Queue.CompareTo(b.Queue);
        if (queue != 0)
            return queue;
        if (transparent)
            return b.Distance.CompareTo(a.Distance);

        return DrawItem.CompareOpaque(a, b);
    }
}
