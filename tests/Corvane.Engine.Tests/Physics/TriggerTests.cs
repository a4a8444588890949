/*
 * Checks when triggers report other colliders entering, staying and leaving, in 3D and 2D, and
 * which world points a 2D polygon holds. A test places overlapping or separate objects, steps the
 * engine so that contacts are found, and reads the messages a TriggerJournal has written down.
 * Mover supplies a kinematic body, so overlap depends only on where the test puts it.
 */
using Corvane.Engine.Physics;

namespace Corvane.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_leaves_it_once_and_both_sides_hear_it()
    {
        var area = new SceneObject("Area").Add<BoxCollider>();
        area.Size = new Vector3(4, 4, 4);
        area.IsTrigger = true;
        var areaJournal = area.SceneObject.Add<TriggerJournal>();
        var mover = Mover(new Vector3(-6, 0, 0));
        var moverJournal = mover.SceneObject.Add<TriggerJournal>();

        // The area reaches 2 from its centre and the mover 0.5, so they overlap between about x =
        // -2.5 and 2.5. Half-unit steps give several frames inside, enough for stay messages.
        for (var x = -6f; x <= 6f; x += 0.5f)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            engine.Frame();
        }

        // Stay messages are left out because their number depends on the frames spent inside; the
        // exact list then proves one enter and one exit.
        Assert.Equal(["enter:Mover", "exit:Mover"], areaJournal.Entries.Where(e => !e.StartsWith("stay")));
        Assert.Equal(["enter:Area", "exit:Area"], moverJournal.Entries.Where(e => !e.StartsWith("stay")));
        Assert.Contains("stay:Mover", areaJournal.Entries);
    }

    [Fact]
    public void The_layer_matrix_filters_triggers_and_a_layer_changed_at_run_time_counts()
    {
        var area = new SceneObject("Area").Add<SphereCollider>();
        area.Radius = 3f;
        area.IsTrigger = true;
        var journal = area.SceneObject.Add<TriggerJournal>();
        // The mover starts at the centre of the area, so only the layer matrix can keep the
        // journal empty.
        var mover = Mover(Vector3.Zero);
        mover.SceneObject.Layer = 6;
        PhysicsSystem.IgnoreLayerCollision(0, 6);

        engine.Frames(3);
        Assert.Empty(journal.Entries);

        mover.SceneObject.Layer = 7;
        engine.Frames(3);
        Assert.Equal("enter:Mover", journal.Entries[0]);

        // Leaving the scene is leaving the trigger.
        mover.SceneObject.SetActive(false);
        // No frame runs after SetActive, so the exit must be delivered during that call.
        Assert.Equal("exit:Mover", journal.Entries[^1]);
    }

    [Fact]
    public void Two_colliders_without_a_rigid_body_never_trigger_each_other()
    {
        var area = new SceneObject("Area").Add<BoxCollider>();
        area.IsTrigger = true;
        var journal = area.SceneObject.Add<TriggerJournal>();
        // Both objects sit at the origin and do overlap, so the silence comes from neither having
        // a Rigidbody.
        new SceneObject("Rock").Add<SphereCollider>();

        engine.Frames(3);

        Assert.Empty(journal.Entries);
    }

    [Fact]
    public void A_trigger_finds_a_body_on_a_mesh_surface()
    {
        var ground = new SceneObject("Ground").Add<MeshCollider>();
        ground.SharedMesh = Terrain.Flat();
        // At 0.3 up with radius 0.5 the sphere dips through the surface at y = 0; moved to 2, it
        // clears it. Here the moving body carries the trigger and the mesh is the plain collider.
        var probe = Mover(new Vector3(0, 0.3f, 0));
        var sensor = probe.SceneObject.Get<SphereCollider>()!;
        sensor.IsTrigger = true;
        var journal = probe.SceneObject.Add<TriggerJournal>();

        engine.Frames(2);
        Assert.Equal("enter:Ground", journal.Entries[0]);

        probe.Transform.Position = new Vector3(0, 2, 0);
        engine.Frames(2);
        Assert.Equal("exit:Ground", journal.Entries[^1]);
    }

    [Fact]
    public void A_polygon_holds_world_points_inside_its_outline_even_where_it_is_concave()
    {
        var obj = new SceneObject("Block");
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        var polygon = obj.Add<PolygonCollider2D>();

        // An L: the square (0..2, 0..2) without its upper right quarter, in local units.
        polygon.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

        // World points map to local ones as ((x - 10) / 2, y / 2). So (11, 1) becomes (0.5, 0.5)
        // and (13, 1) becomes (1.5, 0.5), both inside, while (13, 3) becomes (1.5, 1.5), in the
        // missing quarter.
        Assert.True(polygon.OverlapPoint(new Vector2(11, 1)));
        Assert.True(polygon.OverlapPoint(new Vector2(13, 1)));
        Assert.False(polygon.OverlapPoint(new Vector2(13, 3)));
        Assert.False(polygon.OverlapPoint(new Vector2(1, 1)));
        Assert.False(polygon.OverlapPoint(new Vector2(float.NaN, 1)));
    }

    [Fact]
    public void A_2D_trigger_hears_once_of_each_collider_that_enters_it()
    {
        var zone = new SceneObject("Zone").Add<BoxCollider2D>();
        zone.Size = new Vector2(2, 2);
        zone.IsTrigger = true;
        var journal = zone.SceneObject.Add<TriggerJournal>();
        var dot = new SceneObject("Dot").Add<CircleCollider2D>();
        dot.Transform.Position = new Vector3(5, 0, 0);

        engine.Frames(2);
        Assert.Empty(journal.Entries);

        // The zone ends at x = 1, so the dot's centre is outside and only its radius makes the
        // overlap. Three frames inside must still give a single enter.
        dot.Transform.Position = new Vector3(1.3f, 0, 0);
        engine.Frames(3);
        Assert.Equal(["enter2D:Dot"], journal.Entries);

        dot.Transform.Position = new Vector3(5, 0, 0);
        engine.Frames(1);
        Assert.Equal(["enter2D:Dot", "exit2D:Dot"], journal.Entries);
    }

    /// <summary>
    /// Being kinematic, the body does not fall, and it gives the pair the Rigidbody that 3D
    /// triggers need.
    /// </summary>
    private static Rigidbody Mover(Vector3 position)
    {
        var obj = new SceneObject("Mover");
        obj.Transform.Position = position;
        obj.Add<SphereCollider>();
        var body = obj.Add<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    /// <summary>
    /// Logs messages in order under the other collider's name. 2D messages have their own prefix,
    /// and 2D stays are not logged, so those lists can be compared whole.
    /// </summary>
    private sealed class TriggerJournal : Component
    {
        public List<string> Entries { get; } = [];

        protected override void OnTriggerEnter(Collider other) => Entries.Add("enter:" + other.Name);

        protected override void OnTriggerStay(Collider other) => Entries.Add("stay:" + other.Name);

        protected override void OnTriggerExit(Collider other) => Entries.Add("exit:" + other.Name);

        protected override void OnTriggerEnter2D(Collider2D other) => Entries.Add("enter2D:" + other.Name);

        protected override void OnTriggerExit2D(Collider2D other) => Entries.Add("exit2D:" + other.Name);
    }
}
