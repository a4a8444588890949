namespace Corvane.Engine.Physics.Geometry;

/// <summary>
/// A bounding-volume tree over a triangle mesh, in the mesh's own space, answering ray and box queries. The ray test
/// is watertight: a ray that meets the shared edge or corner of two triangles hits at least one of them, whatever the
/// rounding, so a ground ray never slips through a closed surface. Only front faces (clockwise as seen from the ray)
/// are hit.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    private const int MaxDepth = 64;

    private readonly Vector3[] vertices;
    private readonly int[] indices;
    private readonly Node[] nodes;
    private readonly int[] order;
    private int nodeCount;

    public TriangleTree(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("The index count is not a multiple of three.", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException("An index lies outside the vertices.", nameof(indices));
        }

        this.vertices = vertices.ToArray();
        this.indices = indices.ToArray();
        var count = indices.Length / 3;
        order = new int[count];
        for (var i = 0; i < count; i++)
            order[i] = i;
        nodes = new Node[Math.Max(1, 2 * count)];
        Build();
    }

    public int TriangleCount => order.Length;

    /// <summary>The box around every triangle.</summary>
    public Vector3 Min => nodeCount > 0 ? nodes[0].Min : Vector3.Zero;

    public Vector3 Max => nodeCount > 0 ? nodes[0].Max : Vector3.Zero;

    public ReadOnlySpan<Vector3> Vertices => vertices;

    public ReadOnlySpan<int> Indices => indices;

    /// <summary>
    /// The nearest front face that the ray meets within <paramref name="maxDistance"/>, measured in units of
    /// <paramref name="direction"/>'s length. The point is interpolated from the triangle's corners, so it is as
    /// precise as they are however far the ray came.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out TriangleHit hit)
    {
        hit = default;
        if (nodeCount == 0 || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;

        var ray = new WatertightRay(origin, direction);
        if (!ray.Valid)
            return false;

        var best = maxDistance;
        var found = -1;
        float bu = 0, bv = 0, bw = 0;

        // Each entry keeps where the ray enters its node, so that a node is skipped once a nearer hit was found.
        Span<int> stack = stackalloc int[MaxDepth];
        Span<float> entries = stackalloc float[MaxDepth];
        var top = 0;
        if (!(ray.Entry(nodes[0].Min, nodes[0].Max, best) <= best))
            return false;
        stack[0] = 0;
        entries[top++] = 0f;
        while (top > 0)
        {
            top--;
            if (entries[top] > best)
                continue;
            ref readonly var node = ref nodes[stack[top]];
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                {
                    var triangle = order[i];
                    var a = vertices[indices[3 * triangle]];
                    var b = vertices[indices[3 * triangle + 1]];
                    var c = vertices[indices[3 * triangle + 2]];
                    if (ray.Intersect(a, b, c, best, out var t, out var u, out var v, out var w))
                    {
                        best = t;
                        found = triangle;
                        bu = u;
                        bv = v;
                        bw = w;
                    }
                }

                continue;
            }

            var left = node.First;
            var right = left + 1;
            var leftEntry = ray.Entry(nodes[left].Min, nodes[left].Max, best);
            var rightEntry = ray.Entry(nodes[right].Min, nodes[right].Max, best);
            if (top + 2 > MaxDepth)
                throw new InvalidOperationException("The triangle tree is deeper than its search can follow.");

            // The nearer child goes on top, so that it is searched first and shortens the search of the other.
            if (leftEntry < rightEntry)
            {
                (left, right) = (right, left);
                (leftEntry, rightEntry) = (rightEntry, leftEntry);
            }

            if (leftEntry <= best)
            {
                stack[top] = left;
                entries[top++] = leftEntry;
            }

            if (rightEntry <= best)
            {
                stack[top] = right;
                entries[top++] = rightEntry;
            }
        }

        if (found < 0)
            return false;

        var p0 = vertices[indices[3 * found]];
        var p1 = vertices[indices[3 * found + 1]];
        var p2 = vertices[indices[3 * found + 2]];
        hit = new TriangleHit
        {
            Triangle = found,
            Distance = best,
            Point = p0 * bu + p1 * bv + p2 * bw,
            Normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0)),
            Barycentric = new Vector3(bu, bv, bw),
        };
        return true;
    }

    /// <summary>Adds to <paramref name="results"/> every triangle whose box overlaps the given one.</summary>
    public void Overlapping(Vector3 min, Vector3 max, List<int> results)
    {
        if (nodeCount == 0)
            return;
        Span<int> stack = stackalloc int[MaxDepth];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Min.X > max.X || node.Min.Y > max.Y || node.Min.Z > max.Z
                || node.Max.X < min.X || node.Max.Y < min.Y || node.Max.Z < min.Z)
                continue;
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                    results.Add(order[i]);
                continue;
            }

            stack[top++] = node.First;
            stack[top++] = node.First + 1;
        }
    }

    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = vertices[indices[3 * triangle]];
        b = vertices[indices[3 * triangle + 1]];
        c = vertices[indices[3 * triangle + 2]];
    }

    private void Build()
    {
        if (order.Length == 0)
            return;
        var centroids = new Vector3[order.Length];
        for (var i = 0; i < order.Length; i++)
        {
            GetTriangle(i, out var a, out var b, out var c);
            centroids[i] = (a + b + c) / 3f;
        }

        nodeCount = 1;
        var keys = new float[order.Length];
        Split(0, 0, order.Length, centroids, keys, 1);
    }

    private void Split(int nodeIndex, int first, int count, Vector3[] centroids, float[] keys, int depth)
    {
        ref var node = ref nodes[nodeIndex];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var centerMin = new Vector3(float.MaxValue);
        var centerMax = new Vector3(float.MinValue);
        for (var i = first; i < first + count; i++)
        {
            GetTriangle(order[i], out var a, out var b, out var c);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            centerMin = Vector3.Min(centerMin, centroids[order[i]]);
            centerMax = Vector3.Max(centerMax, centroids[order[i]]);
        }

        // Padded so that rounding in the box test can never lose a ray that grazes a triangle on the box's face.
        var pad = (max - min) * 1e-5f + new Vector3(1e-6f) + Vector3.Abs(max + min) * 1e-6f;
        node.Min = min - pad;
        node.Max = max + pad;

        var spread = centerMax - centerMin;
        if (count <= LeafSize || depth >= MaxDepth - 2 || spread == Vector3.Zero)
        {
            node.First = first;
            node.Count = count;
            return;
        }

        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (var i = first; i < first + count; i++)
            keys[i] = centroids[order[i]][axis];
        Array.Sort(keys, order, first, count);

        var half = count / 2;
        var left = nodeCount;
        nodeCount += 2;
        node.First = left;
        node.Count = 0;
        Split(left, first, half, centroids, keys, depth + 1);
        Split(left + 1, first + half, count - half, centroids, keys, depth + 1);
    }

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>A leaf's first entry in the triangle order, or an inner node's left child (the right one follows).</summary>
        public int First;

        /// <summary>Triangles in a leaf; 0 for an inner node.</summary>
        public int Count;
    }
}

/// <summary>Where a ray met a triangle of a <see cref="TriangleTree"/>, in the mesh's space.</summary>
internal struct TriangleHit
{
    public int Triangle;
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 Barycentric;
}
