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
    /// <summary>The shader's id, read once as the item is made, for the opaque order.</summary>
    public int ShaderId { get; } = Shader.Id;

    /// <summary>The material's id, read once as the item is made, for the opaque order.</summary>
    public int MaterialId { get; } = Material.Id;

    /// <summary>Whether copies of one mesh sit together in the opaque order, so that they can be instanced.</summary>
    public bool ByMesh { get; } = Material.EnableInstancing;

    /// <summary>
    /// Whether the renderer may draw this item in one instanced call with its neighbours. A lightmapped one may not:
    /// its lightmap's place is a global of its own draw.
    /// </summary>
    public bool Instanceable => Renderer is not null && Material.EnableInstancing && Shader.SupportsInstancing
                                && Renderer.Block is null && Renderer.LightmapIndex < 0 && Renderer.StaticBatch is null;

    /// <summary>A part of a combined mesh: its <see cref="SubMesh"/> is the combined mesh's.</summary>
    public bool Combined => Renderer?.StaticBatch is not null;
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
/// are rejected early; parts of combined meshes go after the rest of their material, in the order they lie in their
/// mesh, so that neighbours there are neighbours here and draw as one range. Transparent ones go back to front, so
/// that they blend over what lies behind them. Items that tie keep the order they were listed in.
/// <para>
/// It sorts small keys and then moves each item once, as <see cref="CasterOrder"/> does: sorting the items themselves
/// through a comparison moved each item of some 80 bytes a dozen times and copied two of them into every comparison,
/// which for a crowd of 5,000 cubes took a third of the renderer's own time on the main thread.
/// </para>
/// </summary>
internal sealed class DrawOrder(bool transparent)
{
    private Key[] keys = [];
    private int[] sources = [];

    /// <summary>Sorts a list in place.</summary>
    [PerFrame]
    public void Sort(List<DrawItem> items)
    {
        var count = items.Count;
        if (count < 2)
            return;
        if (keys.Length < count)
        {
            // Grown to twice what is asked, so that a crowd growing a few at a time does not allocate every frame.
            keys = new Key[Math.Max(count, 2 * keys.Length)];
            sources = new int[keys.Length];
        }

        var span = CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < count; i++)
            keys[i] = transparent ? Key.Transparent(span[i], i) : Key.Opaque(span[i], i);
        keys.AsSpan(0, count).Sort();
        for (var i = 0; i < count; i++)
            sources[i] = keys[i].Index;
        Permute(span, sources.AsSpan(0, count));
    }

    /// <summary>
    /// Puts into each place the item that <paramref name="from"/> names for it, one cycle of places at a time, so
    /// that each item moves once.
    /// </summary>
    [PerFrame]
    private static void Permute(Span<DrawItem> items, Span<int> from)
    {
        for (var start = 0; start < items.Length; start++)
        {
            if (from[start] == start)
                continue;
            var first = items[start];
            var place = start;
            while (true)
            {
                var source = from[place];
                from[place] = place;
                if (source == start)
                {
                    items[place] = first;
                    break;
                }

                items[place] = items[source];
                place = source;
            }
        }
    }

    /// <summary>
    /// What an item is ordered by, each pair of numbers packed so that one comparison of the two orders as the pair
    /// does: its sorting order and queue, its shader and material, whether it is a part of a combined mesh with its
    /// mesh, then its sub-mesh for a part and its depth for the rest, and last its place in the list.
    /// </summary>
    private readonly record struct Key(long Rank, long Look, long Group, int Within, int Index) : IComparable<Key>
    {
        [PerFrame]
        public static Key Opaque(in DrawItem item, int index)
        {
            var combined = item.Combined;
            var mesh = combined || item.ByMesh ? item.Mesh : 0;
            return new Key(Pair(item.Order, item.Queue), Pair(item.ShaderId, item.MaterialId),
                Pair(combined ? 1 : 0, mesh), combined ? item.SubMesh : Ordered(item.Distance), index);
        }

        /// <summary>Back to front: the depth's order turned.</summary>
        [PerFrame]
        public static Key Transparent(in DrawItem item, int index) =>
            new(Pair(item.Order, item.Queue), 0, 0, ~Ordered(item.Distance), index);

        [PerFrame]
        public int CompareTo(Key other)
        {
            if (Rank != other.Rank)
                return Rank < other.Rank ? -1 : 1;
            if (Look != other.Look)
                return Look < other.Look ? -1 : 1;
            if (Group != other.Group)
                return Group < other.Group ? -1 : 1;
            if (Within != other.Within)
                return Within < other.Within ? -1 : 1;
            return Index.CompareTo(other.Index);
        }

        /// <summary>Two numbers as one that orders as the first and then the second do.</summary>
        [PerFrame]
        private static long Pair(int high, int low) => ((long)high << 32) | (uint)(low ^ int.MinValue);

        /// <summary>
        /// A float's bits as an integer that orders as the float does, NaN first as its comparison puts it: negative
        /// ones have theirs turned.
        /// </summary>
        [PerFrame]
        private static int Ordered(float value) => float.IsNaN(value) ? int.MinValue : Scalar.OrderedBits(value);
    }
}
