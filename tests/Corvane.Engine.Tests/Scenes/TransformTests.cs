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

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
