using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>One sub-mesh of one renderer with one material, or one part of a list drawer, in a camera's list.</summary>
/// <param name="Renderer">The renderer drawn, or null for a <paramref name="Drawer"/>'s item.</param>
/// <param name="Distance">The depth of the renderer's centre in view space.</param>
/// <param name="Drawer">What draws an item that is not a renderer's, such as a canvas, which gets its item back.</param>
internal readonly record struct DrawItem(Renderer? Renderer, Material Material, int SubMesh, int Queue, int Order,
    float Distance, IListDrawer? Drawer = null);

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
/// The orders of a camera's lists. Sorting order outranks the queue; then opaque draws group by material and go
/// front to back within one, so that state changes are few and hidden pixels are rejected early; transparent ones
/// go back to front, so that they blend over what lies behind them.
/// </summary>
internal sealed class DrawOrder(bool transparent) : IComparer<DrawItem>
{
    public static readonly DrawOrder Opaque = new(false);
    public static readonly DrawOrder Transparent = new(true);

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

        var shader = a.Material.Shader.Id.CompareTo(b.Material.Shader.Id);
        if (shader != 0)
            return shader;
        var material = a.Material.Id.CompareTo(b.Material.Id);
        return material != 0 ? material : a.Distance.CompareTo(b.Distance);
    }
}
