/*
 * Checks that a SceneDriver whose loader has no camera rig to give logs an error and leaves the
 * scene as it was.
 */
using Corvane.Runtime.DevTools.TestScene;

namespace Corvane.Runtime.Tests.DevTools.TestScene;

public sealed class SceneDriverTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Outside_the_game_it_asks_the_authoring_loader_which_has_nothing_here_so_it_spawns_nothing()
    {
        using var log = new LogCapture();
        var holder = new SceneObject("Driver");
        var driver = holder.Add<SceneDriver>();

        // No frame has run since Add, so the attempt and its error belong to adding the component.
        Assert.Null(driver.Player);
        Assert.Null(driver.Moveable);
        Assert.Equal([holder], SceneObject.FindComponents<Transform>().Select(static t => t.SceneObject));
        Assert.Contains("[SceneDriver] the authoring loader has no scenes_prefab, CameraFollow.prefab",
            log.OfKind(LogKind.Error).Select(static e => e.Text));
    }
}
