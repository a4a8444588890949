using Corvane.Runtime.DevTools.Gui.Debugging;

namespace Corvane.Runtime.Tests.DevTools.Gui;

/// <summary>Tab registration: nested bars by '/', refusals that leave the bar as it was, tear-down.</summary>
public sealed class DebugWindowTabbarTests
{
    [Fact]
    public void Names_with_a_slash_share_one_nested_bar_and_the_root_toolbar_ends_with_close()
    {
        var bar = Bar();
        bar.RegisterWindow("日志", new Tab("log"));
        bar.RegisterWindow("其他/Lua控制台", new Tab("lua"));
        bar.RegisterWindow("其他/设置", new Tab("settings"));
        // Nothing follows this slash, so the name stays whole as a plain tab and opens no nested
        // bar.
        bar.RegisterWindow("尾/", new Tab("trailing"));

        Assert.Equal(["日志", "其他", "尾/"], bar.GetDebuggerWindowNames());
        Assert.Equal(["日志", "其他", "尾/", "关闭"], bar.ToolbarEntriesWithClose);
        var nested = Assert.IsType<DebugWindowTabbar>(bar.InternalGetDebuggerWindow("其他"));
        Assert.Equal(["Lua控制台", "设置"], nested.GetDebuggerWindowNames());
        Assert.True(nested.InternalSelectDebuggerWindow("设置"));
        Assert.Equal("settings", ((Tab)nested.SelectWindow!).Name);
        // Selection looks at a bar's own names only, so the root doesn't find a tab that sits in
        // its nested bar.
        Assert.False(bar.InternalSelectDebuggerWindow("设置"));
    }

    /// <summary>
    /// The message names the level that refused: "日志/子页" fails at the root, where "日志" is a tab and
    /// can't hold others, while "其他/设置" fails inside the nested bar on "设置".
    /// </summary>
    [Theory]
    [InlineData("", "name is invalid.")]
    [InlineData("日志", "重复注册窗口！ 日志")]
    [InlineData("日志/子页", "重复注册窗口！ 日志")]
    [InlineData("其他/设置", "重复注册窗口！ 设置")]
    public void A_taken_or_empty_name_fails_and_leaves_the_bar_as_it_was(string name, string error)
    {
        var bar = Bar();
        bar.RegisterWindow("日志", new Tab("log"));
        bar.RegisterWindow("其他/设置", new Tab("settings"));
        var nested = (DebugWindowTabbar)bar.InternalGetDebuggerWindow("其他")!;

        var thrown = Assert.ThrowsAny<Exception>(() => bar.RegisterWindow(name, new Tab("late")));

        Assert.StartsWith(error, thrown.Message, StringComparison.Ordinal);
        Assert.Equal(["日志", "其他"], bar.GetDebuggerWindowNames());
        Assert.Equal(["设置"], nested.GetDebuggerWindowNames());
    }

    [Fact]
    public void Destroy_tears_down_every_tab_nested_ones_too_and_a_destroyed_bar_takes_nothing()
    {
        var destroyed = new List<string>();
        var bar = Bar();
        bar.RegisterWindow("a", new Tab("a", destroyed));
        bar.RegisterWindow("b/c", new Tab("c", destroyed));
        bar.RegisterWindow("d", new Tab("d", destroyed));
        // A selection other than 0 makes the reset after Destroy visible.
        bar.SelectIndex = 2;

        bar.Destroy();
        using var log = new LogCapture();
        // A destroyed bar doesn't throw as it does for a bad name; it logs an error and leaves the
        // tab unregistered.
        bar.RegisterWindow("e", new Tab("e", destroyed));

        Assert.Equal(["a", "c", "d"], destroyed);
        Assert.Empty(bar.GetDebuggerWindowNames());
        Assert.Null(bar.SelectWindow);
        Assert.Equal(0, bar.SelectIndex);
        Assert.Equal("[DebugWindowTabbar] is invalid.", Assert.Single(log.OfKind(LogKind.Error)).Text);
    }

    [Fact]
    public void Update_steps_the_selected_tab_only()
    {
        var bar = Bar();
        var first = new Tab("first");
        var second = new Tab("second");
        bar.RegisterWindow("first", first);
        bar.RegisterWindow("second", second);

        bar.SelectIndex = 1;
        bar.Update();
        // Index 5 lies beyond the two tabs, so this update steps neither of them and must not
        // throw. The second tab's count stays at 1.
        bar.SelectIndex = 5;
        bar.Update();

        Assert.Equal((0, 1), (first.Updates, second.Updates));
    }

    private static DebugWindowTabbar Bar()
    {
        var bar = new DebugWindowTabbar();
        bar.Init();
        return bar;
    }

    private sealed class Tab(string name, List<string>? destroyed = null) : IDebugWindow
    {
        public string Name => name;

        public int Updates { get; private set; }

        public void Init()
        {
        }

        public void Destroy() => destroyed?.Add(name);

        public void OnEnter()
        {
        }

        public void OnLeave()
        {
        }

        public void OnDraw()
        {
        }

        public void Update() => Updates++;
    }
}
