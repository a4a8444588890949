/*
 * Checks that a SceneAdditive component loads the scene it names beside the current one, that the
 * scene's root objects follow the component's Enabled flag, and that destroying the component's
 * object unloads the scene. The constructor packages a scene of two root objects and boots
 * content. Each test then makes a component with Additive, runs frames until Yard reports the
 * scene loaded or gone, and reads the roots' visibility through Shown.
 */
using System.Runtime.CompilerServices;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Tests.Content;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>A scene brought in beside the current one, shown, hidden and let go with the component that names it.</summary>
public sealed class SceneAdditiveTests : IDisposable
{
    private readonly ContentFixture content = new();

    public SceneAdditiveTests()
    {
        content.Bundle("yard", writer =>
            writer.AddScene("scenes/yard.scene", """{"objects": [{"name": "Crate"}, {"name": "Barrel"}]}"""u8));
        content.Package();
        content.Start();
        content.BootContent();
    }

    public void Dispose() => content.Dispose();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "sceneAsset")]
    private static extern ref AssetID SceneAsset(SceneAdditive additive);

    private static SceneAdditive Additive(bool enabled = true)
    {
        var holder = new SceneObject("Yard door");
        // The holder stays inactive until the asset and the flag are set, so the component never
        // becomes active with no scene to name or with the wrong Enabled value.
        holder.SetActive(false);
        var additive = holder.Add<SceneAdditive>();
        SceneAsset(additive) = new AssetID("yard", "yard.scene");
        additive.Enabled = enabled;
        holder.SetActive(true);
        return additive;
    }

    /// <summary>
    /// A scene still loading counts as null, so waiting for non-null means waiting for a finished
    /// load.
    /// </summary>
    private static Scene? Yard() => SceneManager.GetScene("yard") is { IsLoaded: true } scene ? scene : null;

    private static bool[] Shown(Scene scene) => [.. scene.GetRootObjects().Select(root => root.ActiveSelf)];

    [Fact]
    public void The_scene_shows_and_hides_with_its_component_and_is_let_go_with_it()
    {
        var additive = Additive();
        Assert.Equal("yard", additive.GetSceneName());
        content.FramesUntil(() => Yard() is not null);
        var yard = Yard()!;
        var loaded = Shown(yard);

        additive.Enabled = false;
        var hidden = Shown(yard);
        additive.Enabled = true;
        var again = Shown(yard);
        EngineObject.Destroy(additive.SceneObject);
        content.FramesUntil(() => Yard() is null);

        Assert.Equal([true, true], loaded);
        Assert.Equal([false, false], hidden);
        Assert.Equal([true, true], again);
    }

    [Fact]
    public void A_component_switched_off_during_the_load_hides_the_scene_and_one_destroyed_then_lets_it_go()
    {
        var hiding = Additive();
        hiding.Enabled = false;
        content.FramesUntil(() => Yard() is not null);
        // Two further frames give a late show the chance to appear, so the check is that the scene
        // stays hidden.
        content.Engine!.Frames(2);
        Assert.Equal([false, false], Shown(Yard()!));
        EngineObject.Destroy(hiding.SceneObject);
        content.FramesUntil(() => Yard() is null);

        var loads = 0;
        var unloads = 0;
        void Loaded(Scene scene, SceneLoadMode mode) => loads++;
        void Unloaded(Scene scene) => unloads++;
        SceneManager.Loaded += Loaded;
        SceneManager.Unloaded += Unloaded;
        var leaving = Additive();
        EngineObject.Destroy(leaving.SceneObject);
        // Yard is already null here, so waiting on it would end at once; the unload count proves
        // that the load finished and was then undone.
        content.FramesUntil(() => unloads == 1);

        Assert.Equal(1, loads);
        Assert.Null(Yard());
    }
}
