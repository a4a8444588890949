/*
 * Casts rays at colliders and checks what they hit, where, and what they must pass by. No test
 * here advances a frame: objects are made, moved, scaled or disabled and the ray follows directly,
 * so the queries must see such changes at once. The engine field only has to exist while a test
 * runs. The terrain test compares hits with SurfaceHeight, which works out the same triangulated
 * surface independently of the physics code.
 */
using Corvane.Engine.Physics;

namespace Corvane.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Distance and height add up to 10, the height of the ray's origin. The object stands at y =
    /// 1, so the height is 1 plus the shape's reach upwards: 0.5 for the box, 0.5 * 4 = 2 for the
    /// scaled box, 4 / 2 = 2 for the capsule and 0 for the flat mesh.
    /// </summary>
    public static TheoryData<string, float, float> Shapes => new()
    {
        // shape, expected distance from (0, 10, 0) straight down, expected hit height
        { "box", 8.5f, 1.5f },
        { "scaled box", 7f, 3f },
        { "sphere", 8f, 2f },
        { "scaled sphere", 6f, 4f },
        { "capsule", 7f, 3f },
        { "mesh", 9f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_down_hits_each_kind_of_collider_where_its_transform_and_scale_put_it(
        string shape, float distance, float height)
    {
        var obj = new SceneObject(shape);
        obj.Transform.Position = new Vector3(0, 1, 0);
        switch (shape)
        {
            case "box":
                obj.Add<BoxCollider>();
                break;
            case "scaled box":
                obj.Transform.LocalScale = new Vector3(1, 4, 1);
                obj.Add<BoxCollider>();
                break;
            case "sphere":
                obj.Add<SphereCollider>().Radius = 1f;
                break;
            case "scaled sphere":
                // Only X is scaled while the ray comes along Y, yet the top is expected at 1 + 1 *
                // 3 = 4: the sphere stays round and grows in height too, instead of becoming an
                // ellipsoid.
                obj.Transform.LocalScale = new Vector3(3, 1, 1);
                obj.Add<SphereCollider>().Radius = 1f;
                break;
            case "capsule":
                obj.Add<CapsuleCollider>().Height = 4f;
                break;
            case "mesh":
                // The ray at x = z = 0 meets the mesh exactly on the edge its two triangles share.
                obj.Add<MeshCollider>().SharedMesh = Terrain.Flat();
                break;
        }

        Assert.True(PhysicsSystem.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));

        Assert.Equal(distance, hit.Distance, 1e-4f);
        Assert.Equal(height, hit.Point.Y, 1e-4f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Same(obj.Transform, hit.Transform);
    }

    [Fact]
    public void A_ray_misses_disabled_colliders_masked_layers_and_solids_that_hold_its_origin()
    {
        var far = new SceneObject("far").Add<BoxCollider>();
        far.Transform.Position = new Vector3(0, -5, 0);
        var near = new SceneObject("near").Add<BoxCollider>();
        var origin = new Vector3(0, 3, 0);

        Assert.True(PhysicsSystem.Raycast(origin, -Vector3.UnitY, out var hit));
        Assert.Same(near, hit.Collider);

        near.Enabled = false;
        Assert.Same(far, Cast(origin));

        near.Enabled = true;
        near.SceneObject.Layer = PhysicsSystem.IgnoreRaycastLayer;
        Assert.Same(far, Cast(origin));
        // A mask that names the layer outright still finds the collider that a default cast passes
        // by.
        Assert.True(PhysicsSystem.Raycast(origin, -Vector3.UnitY, out hit, float.PositiveInfinity, 1 << 2));
        Assert.Same(near, hit.Collider);

        near.SceneObject.Layer = 0;
        // The origin is now inside the near box, which is therefore skipped and the far one found.
        Assert.Same(far, Cast(Vector3.Zero));
        Assert.Null(Cast(origin with { X = 5 }));
        // The near box has its top at y = 0.5, which is 2.5 away and so beyond the limit of 2.
        Assert.False(PhysicsSystem.Raycast(origin, -Vector3.UnitY, 2f));
    }

    [Fact]
    public void A_mesh_is_hit_from_its_front_faces_only()
    {
        var ground = new SceneObject("Ground").Add<MeshCollider>();
        ground.SharedMesh = Terrain.Flat();

        // The triangles meet along x + z = 0. The first ray has x + z = -1 and falls on triangle
        // 0, the second has 1 and falls on triangle 1. The last ray comes from below and meets
        // only back faces.
        Assert.True(PhysicsSystem.Raycast(new Vector3(-0.5f, 3, -0.5f), -Vector3.UnitY, out var hit));
        Assert.Equal(0, hit.TriangleIndex);
        Assert.True(PhysicsSystem.Raycast(new Vector3(0.5f, 3, 0.5f), -Vector3.UnitY, out hit));
        Assert.Equal(1, hit.TriangleIndex);
        Assert.False(PhysicsSystem.Raycast(new Vector3(0.5f, -3, 0.5f), Vector3.UnitY, out _));
    }

    [Fact]
    public void A_buffered_cast_gives_one_hit_per_collider_and_stops_when_the_buffer_is_full()
    {
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 5; i++)
        {
            var box = new SceneObject($"box{i}").Add<BoxCollider>();
            box.Transform.Position = new Vector3(0, -3 * i, 0);
            boxes.Add(box);
        }

        var buffer = new RaycastHit[8];
        var count = PhysicsSystem.RaycastNonAlloc(new Vector3(0, 10, 0), -Vector3.UnitY, buffer);

        Assert.Equal(5, count);
        Assert.Equal(boxes.ToHashSet(), buffer.Take(count).Select(h => (BoxCollider)h.Collider!).ToHashSet());
        Assert.Equal(3, PhysicsSystem.RaycastNonAlloc(new Vector3(0, 10, 0), -Vector3.UnitY, new RaycastHit[3]));
        Assert.Equal(5, PhysicsSystem.RaycastAll(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY)).Length);
    }

    /// <summary>Colliders are met in the order they were made, which says nothing of how near they lie.</summary>
    [Theory]
    [InlineData(new[] { 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 4, 0, 3, 1 })]
    public void A_full_buffer_keeps_the_nearest_hits_whatever_order_the_colliders_were_made_in(int[] depths)
    {
        // With the deepest box made first, a cast that stopped after its first two finds would
        // return depths 4 and 3 instead of 0 and 1.
        foreach (var depth in depths)
        {
            var box = new SceneObject($"box at {depth}").Add<BoxCollider>();
            box.Transform.Position = new Vector3(0, -3 * depth, 0);
        }

        var buffer = new RaycastHit[2];
        var count = PhysicsSystem.RaycastNonAlloc(new Vector3(0, 10, 0), -Vector3.UnitY, buffer);

        Assert.Equal(["box at 0", "box at 1"], buffer.Take(count).Select(h => h.Collider!.Name).Order());
    }

    [Fact]
    public void A_collider_follows_its_object_and_its_parents_when_they_move()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Add<SphereCollider>();

        parent.Transform.Position = new Vector3(20, 0, 0);
        Assert.Null(Cast(new Vector3(0, 10, 0)));
        Assert.NotNull(Cast(new Vector3(20, 10, 0)));

        parent.Transform.LocalScale = new Vector3(4, 4, 4);
        // The default radius 0.5 grows to 2 with the parent's scale. This ray passes 1.5 from the
        // centre, so it would miss the unscaled sphere, and Pythagoras gives the height.
        Assert.True(PhysicsSystem.Raycast(new Vector3(21.5f, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(MathF.Sqrt(4 - 1.5f * 1.5f), hit.Point.Y, 1e-4f);
    }

    [Fact]
    public void Ground_rays_from_ten_thousand_units_up_never_slip_through_a_closed_terrain_and_stay_precise()
    {
        const int cells = 100;
        const float cellSize = 1.5f;
        var terrain = new SceneObject("terrain").Add<MeshCollider>();
        terrain.SharedMesh = Terrain.Closed(cells, cellSize);
        var size = cells * cellSize;
        var random = new Random(7);
        var misses = 0;
        var worst = 0.0;
        // Cases 0 and 1 put x or z on a grid line, outer border included, case 2 picks a diagonal
        // and case 3 any point. The fixed seed repeats the same rays on each run.
        for (var i = 0; i < 120_000; i++)
        {
            // Every fourth ray lies exactly on a grid line, a corner or a diagonal: the seams between triangles.
            var (x, z) = (i % 4) switch
            {
                0 => (random.Next(cells + 1) * cellSize, (float)random.NextDouble() * size),
                1 => ((float)random.NextDouble() * size, random.Next(cells + 1) * cellSize),
                2 => Diagonal(random, cells, cellSize),
                _ => ((float)random.NextDouble() * size, (float)random.NextDouble() * size),
            };
            if (!PhysicsSystem.Raycast(new Vector3(x, 10_000f, z), -Vector3.UnitY, out var hit))
            {
                misses++;
                continue;
            }

            worst = Math.Max(worst, Math.Abs(hit.Point.Y - SurfaceHeight(x, z, cellSize)));
        }

        Assert.Equal(0, misses);
        // Near 10,000 neighbouring floats lie about 0.00098 apart, so the bound allows roughly one
        // such step.
        Assert.True(worst < 0.001, $"worst height error {worst}");
    }

    /// <summary>
    /// Picks a point on a random cell's diagonal, where the fractions of x and z add up to 1. Cell
    /// (2, 3) with f = 0.25 and size 1.5 gives (3.375, 5.625).
    /// </summary>
    private static (float, float) Diagonal(Random random, int cells, float cellSize)
    {
        var cx = random.Next(cells);
        var cz = random.Next(cells);
        var f = (float)random.NextDouble();
        return ((cx + f) * cellSize, (cz + 1 - f) * cellSize);
    }

    /// <summary>The height of the triangulated surface, worked out in double precision.</summary>
    private static double SurfaceHeight(float x, float z, float cellSize)
    {
        // A point on the far border, 150 / 1.5 = 100, belongs to the last cell, 99, with a
        // fraction of 1. The limit fits only a grid of 100 cells.
        var cx = Math.Min((int)(x / cellSize), 99);
        var cz = Math.Min((int)(z / cellSize), 99);
        // The fractions choose the triangle: a sum up to 1 uses the plane through h00, a larger
        // one the plane through h11. On the diagonal both agree: 0.5 and 0.5 give (h10 + h01) / 2.
        double fx = x / cellSize - cx, fz = z / cellSize - cz;
        double h00 = Terrain.Height(cx * cellSize, cz * cellSize);
        double h10 = Terrain.Height((cx + 1) * cellSize, cz * cellSize);
        double h01 = Terrain.Height(cx * cellSize, (cz + 1) * cellSize);
        double h11 = Terrain.Height((cx + 1) * cellSize, (cz + 1) * cellSize);

        // The cell is split along the diagonal from (x + 1, z) to (x, z + 1).
        return fx + fz <= 1
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1 - fx) + (h10 - h11) * (1 - fz);
    }

    private static Collider? Cast(Vector3 origin) =>
        PhysicsSystem.Raycast(origin, -Vector3.UnitY, out var hit) ? hit.Collider : null;
}
