/*
 * Drives the developer GUI with mouse and key input and checks which views are open. Apart from
 * the view manager's test, which needs only a bare engine, the tests boot a ScriptedGame with the
 * GUI forced on, then feed input and run frames so that it takes effect. RuntimeGUIMgr keeps its
 * open views when the game root is replaced, while the blocker belongs to the root and has to be
 * looked up again.
 */
using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.Services.Web;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools;

/// <summary>The developer GUI's frame: the views by name, the overlay, the blocker and the first frame with the switch on.</summary>
public sealed class DeveloperGuiTests : IDisposable
{
    private readonly ScriptedGame game = new();

    /// <summary>
    /// Written before a test boots the game, so that the script is in place when a Lua state is
    /// made.
    /// </summary>
    public DeveloperGuiTests() => game.Write("lua/lib/startup.lua", "print_log('started')");

    public void Dispose() => game.Dispose();

    [Fact]
    public void At_most_one_view_is_open_and_opening_the_open_one_closes_and_opens_it_again()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var heard = new List<string>();
        // Constructing a probe is enough for the manager to find it by name, so the object itself
        // is not kept.
        _ = new Probe("A", heard);
        _ = new Probe("B", heard);
        var views = RuntimeViewMgr.Instance;

        views.OpenView("A");
        views.OpenView("B");
        // Opening B again gives a close and an open. The unknown name after it only logs an error,
        // and B stays open until CloseAll.
        views.OpenView("B");
        views.OpenView("nowhere");
        Assert.True(views.GetView("B")!.IsOpening());
        views.CloseAll();

        Assert.Equal(["open A", "close A", "open B", "close B", "open B", "close B"], heard);
        Assert.Equal("找不到窗口 nowhere", Assert.Single(log.OfKind(LogKind.Error)).Text);
    }

    [Fact]
    public void A_view_window_of_a_720p_screen_stands_at_290_210_with_the_blocker_under_it()
    {
        BootWithGui();
        var block = Block();
        Assert.False(block.SceneObject.ActiveSelf);

        Click(630, 41);

        Assert.True(RuntimeGUIMgr.Instance.GmView.IsOpening());
        // 290 is (1280 - 700) / 2, so the window is centred across; 210 is 50 below the centred
        // (720 - 400) / 2 = 160.
        Assert.Equal(new Rect(290, 210, 700, 400), RuntimeGUIMgr.Instance.GmView.GetWindowRect());
        Assert.True(block.SceneObject.ActiveInHierarchy);
        // The window counts y down from the top while the blocker's anchored position counts it
        // upwards, hence the minus sign.
        Assert.Equal(new Vector2(290, -210), block.AnchoredPosition);
        Assert.Equal(new Vector2(700, 400), block.SizeDelta);

        Click(690, 41);
        Assert.False(RuntimeGUIMgr.Instance.GmView.IsOpening());
        Assert.True(RuntimeGUIMgr.Instance.ToolView.IsOpening());
    }

    [Fact]
    public void Ctrl_g_hides_the_overlay_buttons_and_a_second_press_within_a_second_does_nothing()
    {
        BootWithGui();
        var overlay = RuntimeGUIMgr.Instance.Overlay;
        // Puts the first press well clear of the start, so that the one second wait cannot swallow
        // it.
        game.Engine!.Advance(2f);

        CtrlG();
        Assert.False(overlay.ShowButtons);
        Click(630, 41);
        Assert.False(RuntimeGUIMgr.Instance.GmView.IsOpening());

        game.Engine.Advance(0.5f);
        CtrlG();
        Assert.False(overlay.ShowButtons);

        // Now more than a second has passed since the press that worked, but less than one since
        // the ignored press, so an ignored press must not start the wait again.
        game.Engine.Advance(0.6f);
        CtrlG();
        Assert.True(overlay.ShowButtons);
    }

    /// <summary>
    /// Without development mode play starts; with it, play starts only when the quick reconnect
    /// value is cached as true, and with null the login opens.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(true, true, true)]
    public void The_first_frame_with_the_switch_on_starts_play_or_opens_the_developer_login(
        bool development, object? quickReconnect, bool plays)
    {
        game.Boot(() =>
        {
            // Both values are set in the boot callback, so that they are in place when the first
            // frame makes its choice.
            RuntimeGUIMgr.Instance.ForceOpenGUI();
            ScriptUtil.CacheData("is_quick_reconnect_ing", quickReconnect);
        }, development);

        Assert.Equal(plays, game.Root.LuaState is not null);
        Assert.Equal(!plays, RuntimeGUIMgr.Instance.LoginView.IsOpening());
    }

    [Fact]
    public void After_a_restart_play_starts_at_once_and_the_blocker_of_the_new_root_lies_under_the_open_view()
    {
        // Development mode matters here: a fresh boot would stop at the login, so a Lua state
        // after the restart shows that the login was passed over.
        BootWithGui(development: true);
        var firstRoot = game.Root;
        firstRoot.OnGamePlay();
        Click(630, 41);

        firstRoot.Restart();
        game.Engine!.Frames(3);

        Assert.NotSame(firstRoot, game.Root);
        Assert.NotNull(game.Root.LuaState);
        Assert.True(RuntimeGUIMgr.Instance.GmView.IsOpening());
        Assert.True(Block().SceneObject.ActiveInHierarchy);
    }

    private void BootWithGui(bool development = false)
    {
        game.Boot(() => RuntimeGUIMgr.Instance.ForceOpenGUI(), development);
        game.Engine!.Frame();
    }

    /// <summary>
    /// Looked up on each call because a restart brings a new root. Transform.Find also returns the
    /// block while it is inactive, which the check before the first click needs.
    /// </summary>
    private static RectTransform Block() =>
        (RectTransform)SceneObject.Find("GameRoot/UILayer")!.Transform.Find("RuntimeGUIBlock/Block")!;

    private void Click(float x, float y)
    {
        foreach (var down in new[] { true, false })
        {
            game.Engine!.Feed(input =>
            {
                // The caller's y counts from the top and the input's from the bottom: 41 on a
                // screen 720 high becomes 679.
                input.OnMouseMove(new Vector2(x, Screen.Height - y));
                input.OnMouseButton(MouseButton.Left, down);
            });
            game.Engine.Frame();
        }
    }

    private void CtrlG()
    {
        game.Engine!.Feed(input =>
        {
            // Control goes down before G and comes up after it, so G is not fed without it.
            input.OnKey(Key.LeftControl, true);
            input.OnKey(Key.G, true);
        });
        game.Engine.Frame();
        game.Engine.Feed(input =>
        {
            input.OnKey(Key.G, false);
            input.OnKey(Key.LeftControl, false);
        });
        game.Engine.Frame();
    }

    private sealed class Probe : RuntimeBaseView
    {
        /// <summary>
        /// One list shared by the probes, so that it shows the order of events between views and
        /// not just within one.
        /// </summary>
        private readonly List<string> heard;

        public Probe(string name, List<string> heard)
            : base(name) => this.heard = heard;

        public override void OpenCallback() => heard.Add("open " + ViewName);

        public override void CloseCallback() => heard.Add("close " + ViewName);
    }
}
