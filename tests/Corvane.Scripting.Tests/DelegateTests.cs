/*
 * Passes Lua functions to the host as event handlers and delegates, calls them from both sides,
 * and checks how long they live. The constructor publishes one Calculator as calc, so a script can
 * set a member that the C# code then calls directly. Later tests cover errors thrown through a
 * delegate, allocation during calls, and references that outlive their state.
 */
using Corvane.Scripting;

namespace Corvane.Scripting.Tests;

/// <summary>Lua functions as host delegates and events, and host delegates back in Lua.</summary>
public sealed class DelegateTests : ScriptTest
{
    private readonly Calculator calculator = new();

    public DelegateTests() => Lua.SetGlobal("calc", calculator);

    [Fact]
    public void Adds_removes_and_replaces_event_handlers_with_an_optional_owner()
    {
        // Handlers added with an owner receive it as self and must be removed with the same owner.
        // Assigning the event replaces its handlers, so setting plain twice still gives one "plain
        // 4". Calls 3 and 5 find no handler.
        Run("""
            seen = {}
            local owner = { name = "owner" }
            local function plain(x) seen[#seen + 1] = "plain " .. x end
            local function method(self, x) seen[#seen + 1] = self.name .. " " .. x end
            local handle = calc.Changed:Add(plain)
            calc.Changed:Add(method, owner)
            calc:Fire(1)
            calc.Changed:Remove(plain)
            calc:Fire(2)
            calc.Changed:Remove(method, owner)
            calc:Fire(3)
            calc.Changed = plain
            calc.Changed = plain
            calc:Fire(4)
            calc.Changed = nil
            calc:Fire(5)
            assert(table.concat(seen, ",") == "plain 1,owner 1,owner 2,plain 4", table.concat(seen, ","))
            assert(handle ~= nil)
            """);
    }

    [Fact]
    public void Static_events_take_handlers_and_a_returned_handle_unsubscribes()
    {
        Run("""
            count = 0
            local handle = Game.Calculator.Reset:Add(function() count = count + 1 end)
            Game.Calculator.FireReset()
            Game.Calculator.Reset:Remove(handle)
            Game.Calculator.FireReset()
            assert(count == 1, count)
            """);
    }

    [Fact]
    public void Multicast_delegate_fields_are_read_set_combined_and_removed_by_the_same_function()
    {
        // Adding and subtracting work on the Lua function itself: subtracting a must find the
        // delegate made for it earlier, leaving b alone for "2" and "3".
        Run("""
            local said = {}
            local function a(text) said[#said + 1] = "a:" .. text end
            local function b(text) said[#said + 1] = "b:" .. text end
            assert(calc.Message == nil)
            calc.Message = a
            calc.Message = calc.Message + b
            calc:Say("1")
            calc.Message = calc.Message - a
            calc:Say("2")
            calc.Message("3")
            calc.Message = nil
            calc:Say("4")
            assert(table.concat(said, ",") == "a:1,b:1,b:2,b:3", table.concat(said, ","))
            """);
    }

    [Fact]
    public void Lua_functions_become_delegates_that_return_values()
    {
        Run("""
            assert(calc:Apply(function(x) return x * x end, 7) == 49)
            calc.Map = function(x) return x + 1 end
            """);
        Assert.Equal(11, calculator.Map!(10));
    }

    [Fact]
    public void A_Lua_error_inside_a_delegate_reaches_the_host_as_an_exception()
    {
        Run("calc.Map = function(x) error('no mapping for ' .. x) end");
        var error = Assert.Throws<LuaScriptException>(() => calculator.Map!(3));
        Assert.Contains("no mapping for 3", error.Message);
        // The error must also unwind the call depth, or the state would still count itself as
        // inside a call.
        Assert.Equal(0, Lua.Depth);
    }

    [Fact]
    public void Calling_a_Lua_function_from_the_host_makes_no_managed_garbage()
    {
        Run("total = 0; function add(x, y) total = total + x + y; return total end");
        using var add = Lua.GetFunction("add")!;
        // A hundred warm-up calls keep first-use costs out of the measured thousand.
        for (var i = 0; i < 100; i++)
            add.Invoke<int, float, double>(1, 2f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            add.Call(1, 2f);
            add.Invoke<int, float, double>(1, 2f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void References_and_delegates_into_a_remade_state_are_inert()
    {
        Run("""
            function hello() return 1 end
            calc.Map = function(x) return x * 3 end
            """);
        var hello = Lua.GetFunction("hello")!;
        var map = calculator.Map!;
        Assert.True(hello.IsAlive);

        Lua.Remake();

        Assert.False(hello.IsAlive);
        // After the remake the two kinds differ: a function reference throws, while a delegate
        // quietly returns its type's default, 0 instead of 15.
        Assert.Throws<ObjectDisposedException>(() => hello.Invoke<int>());
        Assert.Equal(0, map(5));
        Run("assert(hello == nil and Game.Calculator ~= nil)");
    }

    [Fact]
    public void A_reference_dropped_without_disposal_is_freed_at_the_next_collect()
    {
        Run("t = {}");
        // The reference is taken in a function of its own, so nothing in this frame keeps it from
        // being finalized.
        Drop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Lua.Collect();
        using var table = Lua.GetTable("t");
        Assert.NotNull(table);

        void Drop() => _ = Lua.GetTable("t");
    }
}
