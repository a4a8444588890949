/*
 * Runs the developer toolbox inside a booted scripted game and checks it from the outside. The
 * constructor writes a start-up script and boots the game with the tool GUI forced open. The test
 * framework builds a new instance for each test, so each one gets its own game, which Dispose
 * ends. The tests drive the views through the two manager singletons, then read back logged
 * errors, stored preferences or scene objects.
 */
using Corvane.Engine.Gui;
using Corvane.Engine.Platform;
using Corvane.Engine.UI;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools;

/// <summary>The toolbox's views and the scene panel: what their buttons do, and the bundle loader's one start-up.</summary>
public sealed class ToolboxTests : IDisposable
{
    private const string NoUpdateUrl = "[RuntimeGUIResMgr] startup 失败，没有指定UpdateUrl";

    private readonly ScriptedGame game = new();

    public ToolboxTests()
    {
        game.Write("lua/lib/startup.lua", "print_log('started')");
        game.Boot(() => RuntimeGUIMgr.Instance.ForceOpenGUI());
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_scene_viewer_starts_the_bundle_loader_at_its_first_opening_only_and_closes_before_it_loads()
    {
        var views = RuntimeViewMgr.Instance;
        var viewer = RuntimeGUIMgr.Instance.SceneView;

        views.OpenView(RuntimeViewName.TOOL);
        views.OpenView(RuntimeViewName.SCENE_EDIT);
        views.OpenView(RuntimeViewName.SCENE_EDIT);
        Assert.False(RuntimeGUIMgr.Instance.ToolView.IsOpening());
        // A start of the loader without an update address logs this error, so counting it counts
        // the starts: two openings must leave one entry.
        Assert.Single(game.Errors(), e => e == NoUpdateUrl);

        viewer.SceneName = "Nowhere_Main";
        viewer.EnterScene();

        Assert.False(viewer.IsOpening());
        Assert.Equal("加载场景失败, Nowhere_Main", game.Errors()[^1]);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Both_profiler_buttons_store_the_switch_end_the_run_and_restart_the_game(bool on, int stored)
    {
        var firstRoot = game.Root;
        var profiler = RuntimeGUIMgr.Instance.LuaProfilerView;
        // Set beforehand so that the check for false below proves the button ended the run, also
        // when the stored switch is on.
        profiler.IsProfiling = true;

        profiler.StoreAndRestart(on);
        game.Engine!.Frames(3);

        // The fallback of -1 differs from both stored values, so a key that was not written fails
        // either case.
        Assert.Equal(stored, Preferences.GetInt(RuntimeLuaProfilerView.ProfilerKey, -1));
        Assert.Equal(on, RuntimeGUIMgr.Instance.TryOpenLuaProfiler());
        Assert.False(profiler.IsProfiling);
        Assert.NotSame(firstRoot, game.Root);
    }

    [Fact]
    public void The_scene_panel_flips_at_each_show_starts_the_loader_once_and_stands_over_the_blocker()
    {
        var panel = new SceneRuntimeGUI();
        using var pass = GuiPasses.Add(panel.OnGUI);

        panel.ShowGUI();
        game.Engine!.Frame();
        Assert.True(panel.IsShowScene);
        Assert.Equal(new Rect(290, 210, 700, 300), panel.WindowRect);
        var block = (RectTransform)SceneObject.Find("GameRoot/UILayer")!.Transform.Find("RuntimeGUIBlock/Block")!;
        Assert.True(block.SceneObject.ActiveSelf);
        // The blocker must have the window's own size, 700 by 300.
        Assert.Equal(new Vector2(700, 300), block.SizeDelta);

        panel.ShowGUI();
        panel.ShowGUI();
        // Three shows in total give on, off, on.
        Assert.True(panel.IsShowScene);
        Assert.Single(game.Errors(), e => e == NoUpdateUrl);
    }
}
