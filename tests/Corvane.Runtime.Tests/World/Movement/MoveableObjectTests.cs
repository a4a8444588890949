/*
 * Drives a MoveableObject over slabs of ground, water and roof, and checks where it stands and
 * what it reports. Commands such as MoveTo only start a movement; the frames run by the test
 * engine carry it out, and the outcome arrives through the callback that Actor connects to the
 * moves list. There 1 means arrived, 0 stopped and 2 halted by too high a step. Heights come from
 * the colliders below, so slabs are laid before the actor is placed or moved.
 */
using Corvane.Engine.Physics;
using Corvane.Runtime.Render;
using Corvane.Runtime.World.Movement;

namespace Corvane.Runtime.Tests.World.Movement;

public sealed class MoveableObjectTests : IDisposable
{
    /// <summary>
    /// The layer table must be given here, because slabs and actors are put on GameLayers indices
    /// that it has to match.
    /// </summary>
    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);
    /// <summary>
    /// Shared by the actors of one test, in the order the results come. The test class is created
    /// anew for each test, so it starts empty.
    /// </summary>
    private readonly List<int> moves = [];

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// 10 units at 5 a second take 2 seconds, so the actor is halfway after 1 and has arrived after
    /// 2.2, although the time scale is 0. The asked height of 7 gives way to the ground at 0.5.
    /// </summary>
    [Fact]
    public void A_move_keeps_its_pace_on_unscaled_time_while_the_game_stands_still_and_lands_on_the_ground()
    {
        WorldScene.Ground(0.5f);
        var actor = Actor(new Vector3(0, 3, 0));
        actor.SetPosition(Vector3.Zero);
        Time.Scale = 0f;
        actor.MoveTo(new Vector3(10, 7, 0), 5f);
        engine.Advance(1f);

        Assert.Equal(5f, actor.Transform.Position.X, 0.15f);
        Assert.Equal(0.5f, actor.Transform.Position.Y, 0.001f);
        Assert.Empty(moves);

        engine.Advance(1.2f);
        Assert.Equal([1], moves);
        Assert.Equal(new Vector3(10, 0.5f, 0), actor.Transform.Position);
    }

    /// <summary>
    /// With next to no distance there is no usable direction, yet the move must still report its
    /// arrival. The asked height of 4 is again replaced by the ground.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(5e-6f)]
    [InlineData(1e-5f)]
    public void A_move_to_the_actors_own_spot_arrives_in_the_first_frame(float away)
    {
        WorldScene.Ground();
        var actor = Actor(new Vector3(2, 0, 2));

        actor.MoveTo(new Vector3(2 + away, 4, 2), 3f);
        engine.Frame();

        Assert.Equal([1], moves);
        Assert.Equal(0f, actor.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Commands_off_the_ground_are_ignored_and_stops_always_answer_0()
    {
        WorldScene.Ground();
        var actor = Actor(Vector3.Zero);
        var turns = new List<int>();
        actor.SetRotateCallback(turns.Add);

        actor.StopMove();
        actor.StopRotate();
        // The point is straight above the actor, which gives no direction about the vertical, so
        // no turn begins.
        actor.RotateTo(new Vector3(0, 5, 0), 1f);
        Assert.False(actor.GetIsRotating());

        actor.enableQingGong = true;
        // The jump takes the actor off the ground, which is what makes it ignore the next two
        // commands. SetPosition would otherwise have put X at 9.
        actor.JumpFormAir(5f, new Vector3(0, 0, 10), Jumps.Rising(0f, 0.1f), 0f);
        Assert.False(actor.IsOnGround);
        actor.MoveTo(new Vector3(3, 0, 0), 1f);
        actor.SetPosition(new Vector3(9, 0, 9));
        engine.Frame();

        Assert.Equal([0, 0], moves);
        Assert.Equal([0, 0], turns);
        Assert.NotEqual(9f, actor.Transform.Position.X);
    }

    [Fact]
    public void A_turn_approaches_its_goal_about_the_vertical_and_ends_exactly_on_it()
    {
        var actor = Actor(Vector3.Zero);
        var turns = new List<int>();
        actor.SetRotateCallback(turns.Add);

        // The height of 3 is left out, so the goal is a plain yaw of 90 degrees, from facing +Z to
        // facing +X.
        actor.RotateTo(new Vector3(5, 3, 0), 10f);
        engine.Frames(5);
        Assert.True(actor.GetIsRotating());
        engine.Frames(100);

        Assert.Equal([1], turns);
        Assert.True(Quaternion.Angle(Quaternion.FromEuler(0, 90, 0), actor.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The water is 0.5 deep over the ground at 0. A water height of 1 is not exceeded, so the
    /// actor stands on the bottom; 0.2 is, so it is lifted to the surface and true is reported
    /// after the initial false.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f)]
    [InlineData(0.2f, true, 0.5f)]
    public void Water_deeper_than_the_water_height_puts_the_actor_on_its_surface(
        float waterHeight, bool inWater, float standsAt)
    {
        WorldScene.Ground();
        WorldScene.Slab(GameLayers.Water, 0.5f, name: "Water");
        var actor = Actor(Vector3.Zero);
        var heard = new List<bool>();
        actor.SetEnterWaterCallBack(heard.Add);

        actor.WaterHeight = waterHeight;
        actor.CheckWater = true;
        actor.SetPosition(new Vector3(1, 0, 1));

        Assert.Equal(inWater, actor.IsInWater);
        Assert.Equal(standsAt, actor.Transform.Position.Y, 0.001f);
        Assert.Equal(inWater ? [false, true] : [false], heard);
    }

    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 3f)]
    public void Without_ground_placement_keeps_the_asked_height_or_the_current_one(bool keep, float expected)
    {
        var actor = Actor(new Vector3(0, 3, 0));
        actor.SetIsKeepGroundH(keep);

        actor.SetPosition(new Vector3(1, 7, 1));

        Assert.Equal(expected, actor.Transform.Position.Y);
    }

    /// <summary>
    /// The step covers x from 3 to 7 and rises 1.5, above the default limit of 1. The actor must
    /// halt short of x = 3 without being lifted.
    /// </summary>
    [Fact]
    public void In_leap_mode_a_step_up_too_high_stops_the_move_with_2_and_the_actor_stays()
    {
        WorldScene.Ground();
        WorldScene.Slab(GameLayers.Walkable, 1.5f, x: 5f, width: 4f, name: "Step");
        var actor = Actor(Vector3.Zero);
        actor.enableQingGong = true;

        actor.MoveTo(new Vector3(6, 0, 0), 10f);
        engine.Frames(30);

        Assert.Equal([2], moves);
        Assert.InRange(actor.Transform.Position.X, 2.5f, 3f);
        Assert.Equal(0f, actor.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void In_a_tunnel_cell_the_actor_keeps_to_its_level_under_the_building()
    {
        // Cells of one unit from x = 0: way, tunnel, way, way; a building's roof at 3 over x from 1 to 3.
        var grid = new GridFindWay(4, 1);
        grid.LoadData(4, 1, "XQAAgAAAAIJTSitvCSr/9bLAAA==");
        // The grid and its mapping to the world are set on the type, not on an actor, so both
        // actors below use them.
        MoveableObject.SetGridFindWay(grid);
        MoveableObject.SetLogicMap(0, 0, 1, 1);
        WorldScene.Ground();
        WorldScene.Slab(GameLayers.BigBuilding, 3f, x: 2f, width: 2f, thickness: 0.5f, name: "Roof");
        var below = Actor(new Vector3(0.5f, 0, 0.5f));
        below.enableQingGong = true;

        // The target lies under the roof in the tunnel cell. The roof's underside is at 2.5 and
        // the actor's feet are at 0, so the ground below counts and not the roof at 3.
        below.MoveTo(new Vector3(1.5f, 0, 0.5f), 2f);
        engine.Frames(40);
        Assert.Equal([1], moves);
        Assert.Equal(0f, below.Transform.Position.Y, 0.001f);
        Assert.True(below.IsTunnelArea(below.Transform.Position));

        // Where the building stands outside the tunnel, its roof is the ground, and too high a step.
        below.MoveTo(new Vector3(2.5f, 0, 0.5f), 2f);
        engine.Frames(40);
        Assert.Equal([1, 2], moves);
        Assert.Equal(3f, below.GetNearestHeight(new Vector3(2.5f, 0, 0.5f)));

        // In the same tunnel cell an actor already at height 3 keeps to the roof: its own height
        // decides which level counts.
        var onRoof = Actor(new Vector3(1.5f, 3, 0.5f));
        onRoof.enableQingGong = true;
        Assert.Equal(3f, onRoof.GetNearestHeight(onRoof.Transform.Position));
    }

    /// <summary>
    /// The least height is 2, so the actor flies at 2 over the ground and must rise to 4 + 2 = 6
    /// over the hill, which covers x from 8 to 12. Ending flight sets it on the hill at once, with
    /// no frame in between.
    /// </summary>
    [Fact]
    public void Flying_keeps_the_world_height_but_never_comes_nearer_the_ground_than_the_least_height()
    {
        WorldScene.Ground();
        WorldScene.Slab(GameLayers.Walkable, 4f, x: 10f, width: 4f, name: "Hill");
        var actor = Actor(Vector3.Zero);

        actor.IsFly = true;
        Assert.Equal(2f, actor.SetFlyHeight);
        engine.Frame();
        Assert.Equal(2f, actor.Transform.Position.Y, 0.001f);

        actor.MoveTo(new Vector3(10, 0, 0), 20f);
        engine.Frames(40);
        Assert.Equal(6f, actor.Transform.Position.Y, 0.001f);

        actor.IsFly = false;
        Assert.Equal(4f, actor.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Reset_ends_leap_mode_and_the_listeners_but_keeps_walking_free()
    {
        var actor = Actor(Vector3.Zero);
        actor.isWalkFree = true;
        actor.enableQingGong = true;
        // The value is dropped; the read runs the getter while leap mode is on, before Reset is
        // checked to leave no ActorQingGong.
        _ = actor.QingGong;

        actor.Reset();
        // A stop reports 0 to a connected listener, so the empty list shows that Reset removed it.
        actor.StopMove();

        Assert.True(actor.isWalkFree);
        Assert.False(actor.enableQingGong);
        Assert.Null(actor.Get<ActorQingGong>());
        Assert.Empty(moves);
    }

    /// <summary>The height probe gathers at most 8 hits; ten lower floors made first must not hide the top one.</summary>
    [Fact]
    public void Over_more_floors_than_the_height_probe_gathers_the_highest_is_the_ground()
    {
        // The tops lie at -1 down to -10, so with the ground there are 11 floors under the probed
        // point.
        for (var i = 0; i < 10; i++)
            WorldScene.Slab(GameLayers.Walkable, -1f - i, thickness: 0.5f, name: "Lower floor");
        WorldScene.Ground(2f);
        var actor = Actor(new Vector3(0, 2, 0));

        Assert.Equal(2f, actor.GetNearestHeight(new Vector3(0.5f, 0, 0.5f)));
    }

    /// <summary>
    /// Connects the actor to moves and runs one frame, so that it has been through an update before
    /// the test gives commands.
    /// </summary>
    private MoveableObject Actor(Vector3 position)
    {
        var actor = WorldScene.Actor<MoveableObject>(position);
        actor.SetMoveCallback(moves.Add);
        engine.Frame();
        return actor;
    }
}
