/*
 * Checks that Lua scripts can drive movement and the camera through the same types as C# code. A
 * script sets things going, the test engine's frames carry them out, and a second script or C#
 * asserts read the results. Values pass between scripts as Lua globals, and static settings live
 * as long as the engine.
 */
using Corvane.Runtime.Render;
using Corvane.Runtime.Tests.Scripting;
using Corvane.Runtime.World.Movement;

namespace Corvane.Runtime.Tests.World.Movement;

public sealed class ScriptedMovementTests : IDisposable
{
    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Scripts_move_an_actor_over_the_ground_hear_it_arrive_and_follow_and_zoom_it_with_the_camera()
    {
        using var lua = RuntimeScripts.Open();
        WorldScene.Ground(0.25f);

        // The names without local become globals, which the check script below needs; locals end
        // with this chunk. The move of 3 units at 6 a second and the zoom both take half a second.
        lua.DoString("""
            local role = Engine.SceneObject("Role")
            local mover = role:Add(typeof(Corvane.MoveableObject))
            mover:SetMoveCallback(function(result) arrived = result end)
            mover:MoveTo(Vector3(3, 9, 0), 6)
            local rig = Engine.SceneObject("Rig")
            follow = Corvane.CameraFollow.Bind(rig)
            follow.Target = role.Transform
            follow.TargetOffset = Vector3(0, 1, 0)
            role_transform = role.Transform
            zoom = follow:DOFieldOfView(30, 0.5):WithEase(Engine.Ease.Linear)
            """, "movement");
        engine.Frames(60);

        var globals = lua.GetTable("_G")!;
        Assert.Equal(1, globals.Get<int>("arrived"));
        lua.DoString("""
            local p = role_transform.Position
            assert(math.abs(p.x - 3) < 1e-4 and math.abs(p.y - 0.25) < 1e-4, tostring(p))
            assert(math.abs(follow.Distance - 12) < 1e-4)
            assert(not zoom.IsPlaying and math.abs(follow.FieldOfView - 30) < 1e-4, tostring(follow.FieldOfView))
            """, "check");
    }

    [Fact]
    public void The_leap_step_scripts_set_holds_for_their_engine_and_a_new_engine_starts_at_1()
    {
        WorldScene.Ground();
        WorldScene.Slab(GameLayers.Walkable, 1.5f, x: 5f, width: 4f, name: "Step");
        // The script state is closed before the move, so the limit of 2 must be held by the
        // engine's side and not by Lua.
        using (var lua = RuntimeScripts.Open())
            lua.DoString("Corvane.MoveableObject.heightDifference = 2", "leap");

        // The step of 1.5 that stops a move at the first engine's default is taken now.
        var actor = WorldScene.Actor<MoveableObject>(Vector3.Zero);
        actor.enableQingGong = true;
        var moves = new List<int>();
        actor.SetMoveCallback(moves.Add);
        engine.Frame();
        actor.MoveTo(new Vector3(6, 0, 0), 10f);
        engine.Frames(60);
        Assert.Equal([1], moves);

        // Ends the first engine before the next one starts. The test class disposes it once more
        // afterwards, so a second Dispose has to be harmless.
        engine.Dispose();
        using var later = new TestEngine(settings: WorldScene.LayerTable);
        using var again = RuntimeScripts.Open();
        again.DoString("assert(Corvane.MoveableObject.heightDifference == 1)", "later");
    }
}
