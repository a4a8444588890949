using Corvane.Runtime.DevTools.Monitors;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools.Monitors;

/// <summary>The call monitor on a booted game's scripts: what a frame of calls reports, and the compiler around it.</summary>
public sealed class LuaMonitorTests : IDisposable
{
    private const string Warning = "lua代码写得太复杂：";

    // busy(total, childCalls) makes total calls counting its own, the last 1 + childCalls of them in child.
    private const string StartScript = """
        function leaf() end
        function child(n) for i = 1, n do leaf() end end
        function busy(total, childCalls)
          for i = 1, total - 2 - childCalls do leaf() end
          child(childCalls)
        end
        """;

    private readonly ScriptedGame game = new();

    public void Dispose()
    {
        LuaMonitor.Stop();
        game.Dispose();
    }

    [Theory]
    [InlineData(8000, true)]
    [InlineData(7999, false)]
    public void A_function_whose_run_makes_8000_calls_in_a_frame_is_reported_once(int calls, bool reported)
    {
        Boot();
        LuaMonitor.Start();
        game.Engine!.Frame();

        Busy(calls, 0);
        game.Engine.Frame();
        var warnings = Warnings();
        game.Engine.Frame();

        if (reported)
            Assert.StartsWith(Warning + "8000, 费性能! 请及时处理! lib/startup.lua, 3, , ", Assert.Single(warnings));
        else
            Assert.Empty(warnings);
        Assert.Equal(warnings.Length, Warnings().Length);
    }

    [Fact]
    public void A_loop_compiled_before_the_start_is_counted_and_the_compiler_comes_back_at_the_stop()
    {
        Boot();
        game.Lua.DoString("for i = 1, 3 do busy(8000, 0) end");
        Assert.True(game.Eval<bool>("require('jit.util').traceinfo(1) ~= nil"), "nothing was compiled");

        LuaMonitor.Start();
        game.Engine!.Frame();
        Busy(8000, 0);
        game.Engine.Frame();
        var offWhileStarted = !game.Eval<bool>("jit.status()");
        LuaMonitor.Stop();

        Assert.Single(Warnings());
        Assert.True(offWhileStarted);
        Assert.True(game.Eval<bool>("jit.status()"));
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void A_function_called_inside_that_made_over_1000_calls_is_listed(int childCalls, bool listed)
    {
        Boot();
        LuaMonitor.Start();
        game.Engine!.Frame();

        Busy(9000, childCalls);
        game.Engine.Frame();

        var warning = Assert.Single(Warnings());
        Assert.Contains("lib/startup.lua,3,:9000   ", warning);
        Assert.Equal(listed, warning.Contains("lib/startup.lua,2,child:1001   ", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_over_the_stacks_capacity_are_ignored_until_the_next_frame()
    {
        Boot();
        LuaMonitor.Start();
        game.Engine!.Frame();

        // Each level of the recursion stays on the stack: past 10,000 levels no event is taken, so the returns of the
        // outer levels find their entries but the frame's count stopped with the stack.
        game.Lua.DoString("""
            function deep(n) if n > 0 then deep(n - 1) end end
            deep(12000)
            """);
        game.Engine.Frame();
        var whileFull = Warnings().Length;
        Busy(8000, 0);
        game.Engine.Frame();

        Assert.Equal(0, whileFull);
        Assert.Single(Warnings());
    }

    [Fact]
    public void Without_a_root_object_the_start_is_logged_and_hooks_nothing()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();

        Assert.False(LuaMonitor.IsValid);
        LuaMonitor.Start();

        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("LuaMonitor.Start", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scripts_start_and_stop_it()
    {
        Boot();

        game.Lua.DoString("Corvane.LuaMonitor.Start() busy(8000, 0)");
        game.Engine!.Frame();
        game.Lua.DoString("valid = Corvane.LuaMonitor.IsValid Corvane.LuaMonitor.Stop() busy(8000, 0)");
        game.Engine.Frame();

        Assert.True(game.Eval<bool>("valid"));
        Assert.Single(Warnings());
    }

    /// <summary>
    /// Calls busy from the host, so that no chunk around it makes a call more; called so, the function has no name.
    /// </summary>
    private void Busy(int total, int childCalls) => game.Lua.GetFunction("busy")!.Call(total, childCalls);

    private void Boot() => game.Write("lua/lib/startup.lua", StartScript).Boot();

    private string[] Warnings() => [.. game.Errors().Where(e => e.StartsWith(Warning, StringComparison.Ordinal))];
}
