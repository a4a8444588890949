using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Host;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.World.Movement;

public sealed class ScriptedMovementTests : IDisposable
{
    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Scripts_move_an_actor_over_the_ground_hear_it_arrive_and_follow_and_zoom_it_with_the_camera()
    {
        RuntimeHelpers.RunModuleConstructor(typeof(GameRoot).Module.ModuleHandle);
        using var lua = new LuaState();
        using (var core = lua.CoreTable())
            lua.SetGlobal("__core", core);
        WorldScene.Ground(0.25f);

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
}
