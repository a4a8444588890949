namespace Corvane.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_one_by_choice(bool keepWorldPose)
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new SceneObject("Child").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, keepWorldPose);

        var expected = keepWorldPose ? new Vector3(1, 2, 3) : parent.TransformPoint(new Vector3(1, 2, 3));
        AssertNear(expected, child.Position);
        Assert.Same(parent, child.Parent);
        Assert.Same(parent.SceneObject.Scene, child.SceneObject.Scene);
    }

    [Fact]
    public void World_values_follow_a_moved_ancestor_and_world_scale_is_signed()
    {
        var root = new SceneObject("Root").Transform;
        var mid = new SceneObject("Mid").Transform;
        var leaf = new SceneObject("Leaf").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        mid.LocalScale = new Vector3(-2, 1, 1);
        _ = leaf.Position;

        root.Position = new Vector3(0, 5, 0);

        AssertNear(new Vector3(0, 5, 1), leaf.Position);
        AssertNear(new Vector3(-2, 1, 1), leaf.LossyScale);
    }

    [Fact]
    public void A_transform_cannot_go_under_its_own_child_and_paths_find_descendants()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        var errors = Log.ErrorCount;

        a.SetParent(b);

        Assert.Null(a.Parent);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Same(b, a.Find("b"));
        Assert.Null(a.Find("b/c"));
    }

    [Fact]
    public void World_points_set_under_a_parent_follow_each_later_move_of_it_and_of_its_parent()
    {
        var top = new SceneObject("Top").Transform;
        var parent = new SceneObject("Parent").Transform;
        parent.SetParent(top);
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent);

        // Each world position is set once the inverse of the parent's last pose has been asked for.
        var moves = new Action[]
        {
            () => parent.LocalPosition = new Vector3(3, 0, 0),
            () => parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
            () => top.LocalScale = new Vector3(2, 2, 2),
            () => top.Position = new Vector3(0, -5, 1),
        };
        foreach (var move in moves)
        {
            child.Position = new Vector3(1, 2, 3);
            AssertNear(new Vector3(1, 2, 3), child.Position);
            move();
            child.Position = new Vector3(-4, 0, 7);
            AssertNear(new Vector3(-4, 0, 7), child.Position);
            AssertNear(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        }
    }

    /// <summary>
    /// A move keeps the world rotations below it and a turn does not. The rotations are read after each change, and
    /// nothing else, so each change finds the transforms below moved and their matrices not yet made again; each must
    /// still be the product of the local rotations above it. A moved transform's world position, read before its
    /// matrix is made, is the one the matrix holds.
    /// </summary>
    [Fact]
    public void World_rotations_read_between_moves_and_turns_follow_every_turn_above()
    {
        var top = new SceneObject("Top").Transform;
        var mid = new SceneObject("Mid").Transform;
        var leaf = new SceneObject("Leaf").Transform;
        mid.SetParent(top);
        leaf.SetParent(mid);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var changes = new Action[]
        {
            () => mid.LocalPosition = new Vector3(3, 0, 0),
            () => top.LocalRotation = quarter,
            () => leaf.LocalPosition = new Vector3(1, 0, 0),
            () => mid.LocalScale = new Vector3(2, 1, 1),
            () => mid.LocalRotation = tilt,
            () => top.Position = new Vector3(0, -5, 1),
            () => top.Rotation = tilt,
            () => leaf.SetParent(top, keepWorldPose: false),
            () => mid.Rotation = quarter,
            () => leaf.SetParent(mid),
            () => top.LocalRotation = quarter,
        };
        foreach (var change in changes)
        {
            change();
            Assert.Equal((FromLocals(leaf), FromLocals(mid)), (leaf.Rotation, mid.Rotation));
        }

        mid.LocalPosition = new Vector3(0, 4, 0);
        var position = leaf.Position;
        Assert.Equal(leaf.LocalToWorld.Translation, position);
    }

    /// <summary>A world rotation worked out from the local ones alone, as a transform's own would be.</summary>
    private static Quaternion FromLocals(Transform transform) =>
        transform.Parent is { } parent ? FromLocals(parent) * transform.LocalRotation : transform.LocalRotation;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
