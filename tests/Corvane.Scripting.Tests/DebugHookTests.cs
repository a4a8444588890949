/*
 * Installs debug hooks on a Lua state, runs small scripts under them, and checks both the events
 * reported and what becomes of the JIT compiler. A test defines its functions first, sets the
 * hook, runs a chunk, and then removes the hook with SetDebugHook(null) or lets a throwing hook be
 * removed. Eval reads results back through a global, and runs as a chunk of its own even while a
 * hook is in place.
 */
using Corvane.Scripting;

namespace Corvane.Scripting.Tests;

/// <summary>A state's debug hook: the calls and returns it sees, the JIT compiler around it, and a hook that throws.</summary>
public sealed class DebugHookTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly LuaState lua = new();

    public void Dispose()
    {
        // The state goes first, so that anything it logs while closing is still captured.
        lua.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Sees_each_call_and_return_with_the_functions_source_line_and_name_and_the_same_texts_each_time()
    {
        var events = new List<(int Event, string Source, int Line, string Name)>();
        lua.DoString("""
            function leaf() return 1 end
            function twice() leaf() leaf() end
            """, "calls");

        lua.SetDebugHook((LuaState _, in LuaDebugInfo info) =>
        {
            // The chunk that calls twice() triggers the hook as well; filtering by name keeps it
            // out of the list.
            if (info.Name is "leaf" or "twice")
                events.Add((info.Event, info.ShortSource, info.LineDefined, info.Name));
        });
        lua.DoString("twice()");
        lua.SetDebugHook(null);
        lua.DoString("twice()");

        // Event 0 is a call and 1 a return, so leaf's two pairs nest inside twice's. The second
        // twice() ran after the hook was removed and adds nothing.
        Assert.Equal(
            [(0, "calls", 2, "twice"), (0, "calls", 1, "leaf"), (1, "calls", 1, "leaf"),
             (0, "calls", 1, "leaf"), (1, "calls", 1, "leaf"), (1, "calls", 2, "twice")],
            events);
        Assert.Same(events[1].Name, events[3].Name);
        Assert.Same(events[0].Source, events[5].Source);
    }

    [Fact]
    public void The_compiler_is_off_and_its_code_flushed_while_hooked_and_on_again_after()
    {
        // A loop compiled before the hook goes in would run its calls as machine code, which calls no hook.
        lua.DoString("""
            function leaf() end
            function loop() for i = 1, 500 do leaf() end end
            loop()
            """);
        Assert.True(Eval<bool>("require('jit.util').traceinfo(1) ~= nil"), "the loop was not compiled");
        var calls = 0;

        lua.SetDebugHook((LuaState _, in LuaDebugInfo info) =>
        {
            if (info.Event == LuaDebugInfo.CallEvent && info.Name == "leaf")
                calls++;
        });
        // Had the compiled loop stayed in use, its 500 calls would have bypassed the hook.
        lua.DoString("loop()");
        var onWhileHooked = Eval<bool>("jit.status()");
        var flushed = Eval<bool>("require('jit.util').traceinfo(1) == nil");
        lua.SetDebugHook(null);

        Assert.Equal((500, false, true), (calls, onWhileHooked, flushed));
        Assert.True(Eval<bool>("jit.status()"));
    }

    [Fact]
    public void A_compiler_the_scripts_switched_off_stays_off_after_the_hook()
    {
        lua.DoString("jit.off()");

        lua.SetDebugHook((LuaState _, in LuaDebugInfo _) => { });
        lua.SetDebugHook(null);

        Assert.False(Eval<bool>("jit.status()"));
    }

    [Fact]
    public void A_hook_that_throws_is_removed_and_told_once_and_the_script_runs_on()
    {
        var seen = 0;
        lua.DoString("function leaf() return 2 end");

        lua.SetDebugHook((LuaState _, in LuaDebugInfo _) =>
        {
            seen++;
            throw new InvalidOperationException("hook broke");
        });
        lua.DoString("total = 0 for i = 1, 10 do total = total + leaf() end");

        // Ten calls of leaf() follow, yet the hook ran once, and the total of 10 * 2 = 20 shows
        // that no call was lost.
        Assert.Equal(1, seen);
        Assert.False(lua.IsHooked);
        Assert.Equal(20, Eval<int>("total"));
        Assert.Single(log.OfKind(LogKind.Error), e => e.Text.Contains("hook broke", StringComparison.Ordinal));
        Assert.True(Eval<bool>("jit.status()"));
    }

    private T Eval<T>(string expression)
    {
        lua.DoString("__result = " + expression);
        return lua.GetTable("_G")!.Get<T>("__result");
    }
}
