/*
 * Covers a Lua state used directly from the host: running chunks, reading typed values, seeing
 * registered bindings and being opened ahead of need. Results are read back through the _G table
 * or a function handle. The binding catalogue and the state opened ahead are static, so the order
 * of calls within those tests matters.
 */
using Corvane.Scripting;
using Corvane.Scripting.Binding;

namespace Corvane.Scripting.Tests;

public sealed class LuaStateTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly LuaState lua = new();

    public void Dispose()
    {
        // The log capture is created first and disposed last, so it covers the state's whole life.
        lua.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Runs_a_chunk_and_reads_its_result()
    {
        lua.DoString("answer = 6 * 7");
        Assert.Equal(42, lua.GetTable("_G")!.Get<int>("answer"));
    }

    [Fact]
    public void A_state_opened_after_another_assembly_registered_its_bindings_sees_them_and_one_before_does_not()
    {
        BindingCatalog.Prepare();
        // This state opens and closes before the registration below. rawget avoids any metatable
        // on _G that might react to a missing name.
        using (var before = new LuaState())
            before.DoString("assert(rawget(_G, 'LateTable') == nil)");

        BindingCatalog.Add("Corvane.Scripting.Tests.Late",
            static b => b.Class(typeof(LateBound), "LateTable", "LateBound"), "");

        using var after = new LuaState();
        after.DoString("assert(tostring(LateTable.LateBound) == 'LateBound')");
    }

    [Fact]
    public void A_state_opened_ahead_is_taken_once_and_reads_scripts_through_the_takers_reader()
    {
        // A second call must be harmless while a state is already waiting.
        LuaState.OpenAhead();
        LuaState.OpenAhead();
        var reader = new MemoryReader { ["lib/greeting.lua"] = "return 'hello ' .. Vector3(1, 2, 3).y" };
        using var ahead = LuaState.TakeOpened(reader);
        // The waiting state has been taken by now, so this must yield another one and not the same
        // state twice.
        using var next = LuaState.TakeOpened(reader);

        Assert.NotSame(ahead, next);
        foreach (var state in new[] { ahead, next })
        {
            state.DoString("greeting = require('lib.greeting')");
            Assert.Equal("hello 2", state.GetTable("_G")!.Get<string>("greeting"));
        }

        // Two reads, one for each state: loaded modules are not shared between them.
        Assert.Equal(["lib/greeting.lua", "lib/greeting.lua"], reader.Asked);
    }

    [Fact]
    public void Reads_tables_as_int_and_text_arrays_and_names_a_value_of_the_wrong_type()
    {
        lua.DoString("""
            config = { levels = { 3, 5, 8 }, names = { "north", "south" }, label = "x" }
            function Levels() return config.levels end
            """);
        var config = lua.GetTable("config")!;
        using var levels = lua.GetFunction("Levels")!;

        Assert.Equal([3, 5, 8], config.Get<int[]>("levels"));
        Assert.Equal(["north", "south"], config.Get<string[]>("names"));
        Assert.Equal([3, 5, 8], levels.Invoke<int[]>());
        // A missing key gives null for an array, whereas a value of the wrong type throws, as the
        // next checks show.
        Assert.Null(config.Get<int[]>("missing"));
        var wrong = Assert.Throws<ScriptArgumentException>(() => config.Get<int>("label"));
        Assert.Equal("the value must be a number, not a string", wrong.Message);
        Assert.Throws<ScriptArgumentException>(() => config.Get<int[]>("label"));
    }

    /// <summary>A class that an assembly registers once states have opened.</summary>
    private sealed class LateBound;
}
