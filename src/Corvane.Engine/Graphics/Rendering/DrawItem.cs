using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>One sub-mesh of one renderer with one material, in a camera's list.</summary>
/// <param name="Distance">The depth of the renderer's centre in view space.</param>
internal readonly record struct DrawItem(Renderer Renderer, Material Material, int SubMesh, int Queue, int Order,
    float Distance);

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
