using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input;
using Corvane.Engine.Physics;
using Corvane.Runtime.DevTools.TestScene;
using Corvane.Runtime.Render;
using Corvane.Runtime.Render.Shadows;
using Corvane.Runtime.World.Actors.Looks;

namespace Corvane.Runtime.Tests.DevTools.TestScene;

/// <summary>The sample's valley, packed and served as the developer asset server serves it, entered as a test ground.</summary>
public sealed class SampleTestGroundTests : IDisposable
{
    private readonly TestGround ground = new(fromSample: true);

    public void Dispose() => ground.Dispose();

    [Fact]
    public void The_wanderer_stands_on_the_valley_at_Main_with_its_shadow_its_test_controller_and_the_rig_camera()
    {
        var driver = ground.Enter();

        // The valley carries no scene optimiser; its static batching says so, and nothing else goes wrong.
        Assert.All(ground.SetUpErrors(), static e => Assert.StartsWith("没有找到SceneOptimize", e, StringComparison.Ordinal));
        var actor = driver.Moveable!.SceneObject;
        Assert.NotNull(actor.Get<ActorRender>());
        Assert.True(PhysicsSystem.Raycast(new Vector3(0f, 1000f, 0f), Vector3.Down, out var terrain, 2000f,
            1 << GameLayers.Walkable));
        Assert.True(Vector3.Distance(terrain.Point, actor.Transform.Position) < 1e-3f, $"the role stands at {actor.Transform.Position}");
        Assert.Same(driver.CameraFollow!.Transform, Camera.Main!.Transform.Parent);
        Assert.Same(actor.Transform, SceneObject.FindComponent<ShadowProjector>()!.Target);
        Assert.True(driver.Animator!.HasController);

        ground.Hold(Key.S, 25);

        Assert.Equal(1, driver.Animator.GetInteger(TestGroundDriver.StatusParameter));
        Assert.True(Vector3.Distance(terrain.Point, actor.Transform.Position) > 1f);
    }
}
