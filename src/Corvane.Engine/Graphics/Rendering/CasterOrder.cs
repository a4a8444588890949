using System.Runtime.InteropServices;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// The order a light's casters draw in: by how they cast (<see cref="DrawItem.Order"/>), then by material and mesh, so
/// that copies of one mesh and material lie together and draw instanced, parts of a combined mesh in the order they
/// lie in it, and the rest front to back from the light. A map holds the nearest depth whatever order its casters
/// draw in, so the order is only for fewer state changes and longer instanced runs.
/// <para>
/// It sorts small keys and then moves each item once. Sorting the items themselves through a comparison, as a
/// camera's list is sorted, moved each 80-byte item a dozen times and read it through a delegate at every step,
/// which for the thousands of casters of a crowd took longer than all else the shadow pass does on the main thread.
/// </para>
/// </summary>
internal sealed class CasterOrder
{
    private Key[] keys = [];
    private DrawItem[] sorted = [];

    /// <summary>Sorts <paramref name="items"/> in place.</summary>
    [PerFrame]
    public void Sort(List<DrawItem> items)
    {
        var count = items.Count;
        if (keys.Length < count)
        {
            // Grown to twice what is asked, so that a crowd growing a few at a time does not allocate every frame.
            keys = new Key[Math.Max(count, 2 * keys.Length)];
            sorted = new DrawItem[keys.Length];
        }

        var span = CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < count; i++)
            keys[i] = Key.Of(span[i], i);
        keys.AsSpan(0, count).Sort();
        for (var i = 0; i < count; i++)
            sorted[i] = span[keys[i].Index];
        sorted.AsSpan(0, count).CopyTo(span);

        // The items hold renderers and materials, which the kept array must not keep alive.
        Array.Clear(sorted, 0, count);
    }

    /// <summary>
    /// What an item is ordered by: its cast order with whether it is a part of a combined mesh, its material's and
    /// mesh's ids, then its sub-mesh for a part and its distance for the rest, and last its place in the list, so that
    /// equal items keep one order from frame to frame.
    /// </summary>
    private readonly record struct Key(int Cast, int Material, int Mesh, int Within, int Index) : IComparable<Key>
    {
        [PerFrame]
        public static Key Of(in DrawItem item, int index)
        {
            var combined = item.Combined;
            return new Key((item.Order << 1) | (combined ? 1 : 0), item.Material.Id, item.Mesh,
                combined ? item.SubMesh : Ordered(item.Distance), index);
        }

        [PerFrame]
        public int CompareTo(Key other)
        {
            if (Cast != other.Cast)
                return Cast < other.Cast ? -1 : 1;
            if (Material != other.Material)
                return Material < other.Material ? -1 : 1;
            if (Mesh != other.Mesh)
                return Mesh < other.Mesh ? -1 : 1;
            if (Within != other.Within)
                return Within < other.Within ? -1 : 1;
            return Index.CompareTo(other.Index);
        }

        /// <summary>A float's bits as an integer that orders as the float does (<see cref="Scalar.OrderedBits"/>).</summary>
        [PerFrame]
        private static int Ordered(float value) => Scalar.OrderedBits(value);
    }
}
