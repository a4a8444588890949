/*
 * Tests the leaps of a MoveableObject: jumps, drops, aborts and forced landings, run by the
 * physics engine on slabs made by WorldScene. Actor() creates an actor with leaping enabled and
 * records its state changes in a shared list; a test then starts a leap, steps frames and checks
 * the states, the position and the body. The tests at borders and edges also load a way grid,
 * which MoveableObject holds as static state, and they set it before they create the actor.
 */
using Corvane.Engine.Animations;
using Corvane.Engine.Assets;
using Corvane.Engine.Physics;
using Corvane.Runtime.Render;
using Corvane.Runtime.World.Movement;

namespace Corvane.Runtime.Tests.World.Movement;

public sealed class ActorQingGongTests : IDisposable
{
    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);
    /// <summary>
    /// Filled by the callback that Actor() sets, in the order the states are reported.
    /// </summary>
    private readonly List<QingGongState> states = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_jump_rises_sinks_and_lands_when_it_touches_the_ground_reporting_each_state_in_order()
    {
        WorldScene.Ground();
        var actor = Actor(Vector3.Zero);
        var landedAt = float.NaN;
        var highest = 0f;
        // A new callback takes the place of the one from Actor(), so it has to record the states
        // itself. If both were kept, each state would be listed twice.
        actor.SetStateChangeCallBack(state =>
        {
            states.Add(state);
            if (state == QingGongState.OnGround)
                landedAt = actor.Transform.Position.Y;
        });

        actor.Jump(Jumps.Rising(8f, 0.5f));
        // Stops at the landing; the limit of 150 frames ends the loop if the actor does not come
        // down.
        for (var frame = 0; frame < 150 && float.IsNaN(landedAt); frame++)
        {
            engine.Frame();
            highest = MathF.Max(highest, actor.Transform.Position.Y);
            if (frame == 10)
                Assert.False(actor.IsOnGround);
        }

        Assert.Equal(
            [QingGongState.Up, QingGongState.Down, QingGongState.ReadyToGround, QingGongState.OnGround], states);
        // A speed that falls evenly from 8 to 0 in 0.5 s lifts by 8 × 0.5 / 2 = 2, the middle of
        // this range.
        Assert.InRange(highest, 1.8f, 2.2f);
        Assert.Equal(0f, landedAt, 0.1f);
        Assert.True(actor.IsOnGround);
        // The rigidbody belongs to the leap only and is gone once the actor has landed.
        Assert.Null(actor.Get<Rigidbody>());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_jump_lands_on_contact_at_whatever_height_the_ground_has(float top)
    {
        WorldScene.Ground();
        // Centred at z = 3 with a depth of 4, the terrace covers z from 1 to 5, where the leap
        // comes down. With a top of 0 it is level with the ground, and with 2 the landing has to
        // come that much earlier.
        WorldScene.Slab(GameLayers.Walkable, top, z: 3f, width: 10f, depth: 4f, name: "Terrace");
        var actor = Actor(Vector3.Zero);
        var landedAt = Vector3.Zero;
        actor.SetStateChangeCallBack(state =>
        {
            states.Add(state);
            if (state == QingGongState.OnGround)
                landedAt = actor.Transform.Position;
        });
        actor.JumpHorizonSpeed = 3f;

        actor.Jump(Jumps.Rising(10f, 0.6f, forward: 3f));
        engine.Frames(150);

        Assert.Equal(QingGongState.OnGround, states[^1]);
        Assert.Equal(top, landedAt.Y, 0.1f);
        Assert.InRange(landedAt.Z, 2f, 5f);
    }

    [Fact]
    public void A_leap_into_a_wall_slides_along_it()
    {
        WorldScene.Ground();
        WorldScene.Slab(GameLayers.Default, 4f, z: 2.5f, width: 40f, depth: 1f, thickness: 4f, name: "Wall");
        var actor = Actor(Vector3.Zero);
        // Turned by 45 degrees, the speed of 4 splits into about 2.8 toward the wall and 2.8 along
        // it. An actor that stuck to the wall would fall short in x.
        actor.SetRotation(0, 45, 0);

        actor.Jump(Jumps.Rising(4f, 1f, forward: 4f));
        engine.Frames(50);

        // Unhindered it would be 2.8 along each axis; the wall's face at z = 2 holds the body's radius back.
        var position = actor.Transform.Position;
        Assert.InRange(position.Z, 1.4f, 1.65f);
        Assert.InRange(position.X, 2.4f, 3.2f);
    }

    [Fact]
    public void A_drop_off_a_ledge_hands_over_to_the_leap_which_falls_until_it_touches_the_lower_ground()
    {
        // The ledge covers x from -10 to 0 and the lower ground x from 0 to 10, so the walk starts
        // right over the drop.
        WorldScene.Slab(GameLayers.Walkable, 0f, x: -5f, width: 10f, name: "Ledge");
        WorldScene.Slab(GameLayers.Walkable, -1.5f, x: 5f, width: 10f, name: "Below");
        // At the edge, its body just clear of the ledge's corner, which would otherwise catch its fall.
        var actor = Actor(new Vector3(0.45f, 0, 0));
        var moves = new List<int>();
        actor.SetMoveCallback(moves.Add);
        actor.MoveTo(new Vector3(3, 0, 0), 2f);
        engine.Frames(105);

        // The walk reports once, with 0, although it stops short of its target when the leap takes
        // over.
        Assert.Equal([0], moves);
        // There is no Up, since a drop gives no lift.
        Assert.Equal([QingGongState.ReadyToGround, QingGongState.Down, QingGongState.OnGround], states);
        Assert.Equal(-1.5f, actor.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void Aborting_before_any_jump_puts_the_actor_back_where_it_stood_not_at_the_origin()
    {
        // High up with no ground below, and far from the origin, so an unset return position would
        // show.
        var actor = Actor(new Vector3(7, 20, -4));

        actor.JumpFormAir(20f, new Vector3(7, 0, 10), Jumps.Rising(0f, 0.1f), 0f);
        engine.Frames(10);
        actor.StopQinggong();

        Assert.Equal(new Vector3(7, 20, -4), actor.Transform.Position);
        Assert.Equal(QingGongState.Stop, states[^1]);
        Assert.True(actor.IsOnGround);
    }

    [Fact]
    public void An_endless_fall_ends_after_three_seconds_on_the_last_valid_ground()
    {
        // One row of way cells of one unit from x = 0; nothing under the actor.
        var grid = new GridFindWay(12, 1);
        grid.LoadData(12, 1, "XQAAgAAAAOp+xfiW6ghp//+RRgAA");
        MoveableObject.SetGridFindWay(grid);
        // Origin 0, 0 and cells of one unit, so an x coordinate falls into the cell of its whole
        // part.
        MoveableObject.SetLogicMap(0, 0, 1, 1);
        var actor = Actor(new Vector3(3.5f, 50, 0.5f));

        actor.Jump(Jumps.Rising(1f, 0.1f));
        // Moved beyond the twelve cells after the jump began at x = 3.5, so the last valid ground
        // is the starting point.
        actor.Transform.Position = new Vector3(20, 50, 0.5f);
        // At 2.5 s the fall goes on; at 4 s in total it is past the limit of three.
        engine.Advance(2.5f);
        Assert.False(actor.IsOnGround);
        engine.Advance(1.5f);

        Assert.True(actor.IsOnGround);
        Assert.Equal(new Vector3(3.5f, 50, 0.5f), actor.Transform.Position);
    }

    [Fact]
    public void A_jump_goes_no_further_forward_once_it_reaches_a_border_cell()
    {
        // Way for x in [0, 8), border for [8, 10), way again beyond.
        var grid = new GridFindWay(12, 1);
        grid.LoadData(12, 1, "XQAAgAAAAOp+xfiW6ghp//+RRgAA");
        MoveableObject.SetGridFindWay(grid);
        MoveableObject.SetLogicMap(0, 0, 1, 1);
        WorldScene.Ground();
        var actor = Actor(new Vector3(6, 0, 0.5f));
        // Facing +x, along the row. At speed 4 for 1.5 s the actor would get from 6 to about 12 if
        // the border at 8 did not hold it.
        actor.SetRotation(0, 90, 0);

        actor.Jump(Jumps.Rising(6f, 1.5f, forward: 4f));
        engine.Frames(120);

        Assert.InRange(actor.Transform.Position.X, 8f, 8.25f);
    }

    [Fact]
    public void A_jump_with_no_curves_gives_no_lift_and_lands_after_a_second_of_hovering()
    {
        WorldScene.Ground();
        var actor = Actor(Vector3.Zero);

        actor.Jump(DataAsset.Create<ActorQingGongObject>());
        // With no lift to play, the first frame goes straight to ReadyToGround.
        engine.Frame();
        Assert.Equal([QingGongState.ReadyToGround], states);
        // In the air after 46 frames and landed after 56: the second of hovering ends in between.
        engine.Frames(45);
        Assert.False(actor.IsOnGround);
        engine.Frames(10);

        Assert.Equal([QingGongState.ReadyToGround, QingGongState.OnGround], states);
        Assert.Equal(0f, actor.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_jump_taken_up_in_the_air_half_done_reads_its_curves_from_half_way()
    {
        var actor = Actor(Vector3.Zero);
        var jump = DataAsset.Create<ActorQingGongObject>();
        // The lift falls from 4 at 0 s to 0 at 2 s. Half way is 1 s, where it reads 2; the
        // tolerance below covers the one frame that passes.
        jump.VerticalCurve = Curve.Linear(0f, 4f, 2f, 0f);
        jump.EnableVerticalCurve = true;

        actor.JumpFormAir(10f, new Vector3(0, 0, 5), jump, 0.5f);
        engine.Frame();

        Assert.Equal(2f, actor.Get<Rigidbody>()!.Velocity.Y, 0.05f);
        Assert.Equal(2f, jump.Time);
    }

    [Fact]
    public void A_forced_landing_falls_at_least_ten_units_a_second_at_once()
    {
        WorldScene.Ground();
        var actor = Actor(Vector3.Zero);
        actor.Jump(Jumps.Rising(8f, 1f));
        // Five frames in, the body is still rising, so it has no fall speed of its own and gets
        // exactly ten.
        engine.Frames(5);

        actor.ForceLanding();

        // Checked before another frame runs: the call itself sets the velocity.
        Assert.Equal(-10f, actor.Get<Rigidbody>()!.Velocity.Y);
        engine.Frames(60);
        Assert.Equal(QingGongState.OnGround, states[^1]);
    }

    [Fact]
    public void An_automatic_jump_stops_going_forward_at_the_edge_of_valid_ground()
    {
        // Way for x in [0, 6), obstacles beyond.
        var grid = new GridFindWay(12, 1);
        grid.LoadData(12, 1, "XQAAgAAAAOl8jucw9///74CAAA==");
        MoveableObject.SetGridFindWay(grid);
        MoveableObject.SetLogicMap(0, 0, 1, 1);
        WorldScene.Ground();
        var actor = Actor(new Vector3(4, 0, 0.5f));
        actor.SetRotation(0, 90, 0);

        // The target at x = 11 lies among the obstacles. The leap alone would carry the actor from
        // 4 to about 10, so it is the edge at 6 that stops it.
        actor.SimpleJump(Jumps.Rising(6f, 1.5f, forward: 4f), new Vector3(11, 0, 0.5f), autoJump: true);
        engine.Frames(150);

        // Within a step of 0.08 of the edge: the interpolated body is seen up to a step behind.
        Assert.InRange(actor.Transform.Position.X, 5.85f, 6.1f);
        Assert.Equal(QingGongState.OnGround, states[^1]);
    }

    [Fact]
    public void A_simple_jump_turns_toward_a_target_at_its_side_and_carries_the_actor_there_as_it_rises()
    {
        WorldScene.Ground();
        var actor = Actor(Vector3.Zero);
        var landedAt = new Vector3(float.NaN);
        // This callback replaces the recording one, so the landing is read from landedAt and not
        // from the list of states.
        actor.SetStateChangeCallBack(state =>
        {
            if (state == QingGongState.OnGround)
                landedAt = actor.Transform.Position;
        });

        // Facing +z, with the target straight to the right: the turn toward it runs through the first steps.
        actor.SimpleJump(Jumps.Rising(6f, 1.5f, forward: 4f), new Vector3(10, 0, 0), autoJump: false);
        engine.Frames(15);
        Assert.InRange(actor.Transform.Position.Y, 1f, 2.5f);
        // The turn is complete while the actor is still in the air, so the rest of the way leads
        // straight along +x.
        Assert.True(actor.Transform.Forward.X > 0.99f);

        engine.Frames(150);
        Assert.InRange(landedAt.X, 9f, 10.5f);
        Assert.Equal(0f, landedAt.Y, 0.2f);
    }

    [Fact]
    public void A_leap_keeps_the_actors_animator_animating_off_screen_and_leaves_it_so()
    {
        WorldScene.Ground();
        var actor = Actor(Vector3.Zero);
        var animator = actor.SceneObject.Add<Animator>();
        // Set to the opposite beforehand, so the mode found at the end can only come from the
        // leap.
        animator.CullingMode = AnimatorCullingMode.CullCompletely;

        actor.Jump(Jumps.Rising(4f, 0.3f));
        engine.Frames(100);

        Assert.Equal(QingGongState.OnGround, states[^1]);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, animator.CullingMode);
    }

    private MoveableObject Actor(Vector3 position)
    {
        var actor = WorldScene.Actor<MoveableObject>(position);
        actor.enableQingGong = true;
        actor.SetStateChangeCallBack(states.Add);
        // Gives the new actor one frame before a test starts to move it.
        engine.Frame();
        return actor;
    }
}
