/*
 * Checks how failures travel between Lua scripts and the host. Most tests hand a chunk to Run,
 * which the base class supplies along with Lua, and the chunk traps the error with pcall and
 * checks its text with Lua's own assert. An assert that fails there is itself an uncaught Lua
 * error, so it comes out of Run as a LuaScriptException and fails the test. Other tests let the
 * error escape on purpose and inspect the exception's message, its traceback or the state left
 * behind. MemoryReader stands in for script files, so that errors can carry a file name without a
 * disk.
 */
using Corvane.Scripting;

namespace Corvane.Scripting.Tests;

/// <summary>Bad calls from scripts are ordinary Lua errors that name the member; nothing ends the process.</summary>
public sealed class ErrorTests : ScriptTest
{
    /// <summary>
    /// Each row pairs one Lua statement with text that its error must contain. The statement
    /// becomes a function body, so a bare read has to be written as `local _ = c.Nothing`, because
    /// Lua accepts no lone expression as a statement. Argument numbers and counts leave self out:
    /// `c:Add(1)` passes self and 1, yet the message says "not 1". Calling with a dot puts the
    /// first value in self's place, which is how `c.Add(5, 1, 2)` reaches the self check with a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("c:Add(1)", "Calculator.Add: takes 2 arguments, not 1")]
    [InlineData("c:Add(1, 'x')", "Calculator.Add: argument 2 must be a number, not a string")]
    [InlineData("c.Add(5, 1, 2)", "Calculator.Add: expects self to be a Calculator, not a number")]
    [InlineData("c:Kind({})", "Calculator.Kind: no overload takes (Calculator, a table)")]
    [InlineData("c.Total = 'x'", "Calculator.Total: argument 1 must be a number, not a string")]
    [InlineData("c.Nothing = 1", "Calculator has no member 'Nothing'")]
    [InlineData("local _ = c.Nothing", "Calculator has no member 'Nothing'")]
    [InlineData("c:Fail()", "Calculator.Fail: InvalidOperationException: the calculator broke")]
    [InlineData("c.Position = 3", "Calculator.Position: argument 1 must be a Vector3, not a number")]
    [InlineData("c:Kind(1.5, 2)", "Calculator.Kind: argument 1 must be a whole number for an int, not 1.5")]
    [InlineData("c.Big = 1.5", "Calculator.Big: argument 1 must be a whole number for a long, not 1.5")]
    [InlineData("c.Big = 0 / 0", "Calculator.Big: argument 1 is out of range for a long")]
    [InlineData("c.Big = 1e300", "Calculator.Big: argument 1 is out of range for a long")]
    [InlineData("c.Unsigned = -1", "Calculator.Unsigned: argument 1 is out of range for a ulong")]
    [InlineData("c.Steps = 1.5", "Calculator.Steps: argument 1 must be a whole number for an int, not 1.5")]
    [InlineData("c.Steps = 0 / 0", "Calculator.Steps: argument 1 is out of range for an int")]
    [InlineData("c.Mood = 0 / 0", "Calculator.Mood: argument 1 is out of range for a Mood")]
    [InlineData("c.Offset = {}", "Calculator.Offset: argument 1 must be a Vector3, not a table whose x is nil")]
    [InlineData("c.Position = {}", "Calculator.Position: argument 1 must be a Vector3, not a table whose x is nil")]
    [InlineData("c.Position = { x = 1, y = 2, z = 'z' }",
        "Calculator.Position: argument 1 must be a Vector3, not a table whose z is a string")]
    [InlineData("c:Mix(Vector3(1, 2, 3), Quaternion(0, 0, 0, 1), {})",
        "Calculator.Mix: argument 3 must be a Color, not a table whose r is nil")]
    [InlineData("Game.Calculator.Missing()", "Calculator has no static member 'Missing'")]
    [InlineData("Game.Calculator('a')", "Calculator constructor: no overload takes (a string)")]
    [InlineData("c.Changed:Add(5)", "Calculator.Changed: argument 1 must be a function, not a number")]
    [InlineData("c:Apply(5, 1)", "Calculator.Apply: argument 1 must be a function or a Func<Int32, Int32>, not a number")]
    [InlineData("struct.pack('q', 1)", "struct.pack: 'q' is no format letter")]
    [InlineData("c:Letters(nil)", "Calculator.Letters: argument 1 must not be nil")]
    [InlineData("c:Add(1, 2, 3)", "Calculator.Add: takes 2 arguments, not 3")]
    [InlineData("c:Fire()", "Calculator.Fire: takes 1 argument, not 0")]
    [InlineData("c:Fire(1.5)", "Calculator.Fire: argument 1 must be a whole number for an int, not 1.5")]
    [InlineData("c:Fire('1')", "Calculator.Fire: argument 1 must be a number, not a string")]
    [InlineData("c.Fire(5, 1)", "Calculator.Fire: expects self to be a Calculator, not a number")]
    [InlineData("c.Fire(Game.Calculator.Shared.Values, 1)", "Calculator.Fire: expects self to be a Calculator, not List`1")]
    [InlineData("c:Both(true, 1)", "Calculator.Both: argument 2 must be a boolean, not a number")]
    [InlineData("c:Both(true)", "Calculator.Both: takes 2 arguments, not 1")]
    [InlineData("c:Both(true, false, nil)", "Calculator.Both: takes 2 arguments, not 3")]
    [InlineData("c.Both(5, true, true)", "Calculator.Both: expects self to be a Calculator, not a number")]
    [InlineData("c.Both(Game.Calculator.Shared.Values, true, true)",
        "Calculator.Both: expects self to be a Calculator, not List`1")]
    [InlineData("Engine.Keyboard.IsDown('x')", "Keyboard.IsDown: argument 1 must be a number, not a string")]
    [InlineData("Engine.Keyboard.IsDown(1.5)", "Keyboard.IsDown: argument 1 must be a whole number for a Key, not 1.5")]
    [InlineData("Engine.Time.Scale = -1", "Time.Scale: ArgumentException: Time.Scale takes a finite number of 0 or more")]
    public void A_wrong_call_is_a_Lua_error_that_names_the_member(string call, string message)
    {
        // With two dollar signs only doubled braces interpolate, so single braces stay Lua tables.
        // The `1, true` passed to find turns pattern matching off; without it the dots, brackets
        // and parentheses in the messages would be read as Lua pattern characters. The last assert
        // wants the chunk's name in the error too, so a message without a script position does not
        // pass.
        Run($$"""
            c = Game.Calculator()
            local ok, err = pcall(function() {{call}} end)
            assert(not ok, "no error")
            assert(err:find({{Quote(message)}}, 1, true), err)
            assert(err:find("test:", 1, true), "no position: " .. err)
            """);
    }

    /// <summary>
    /// A userdata that is no host object, on the roads that read self's value without asking the API what it is: the
    /// C function that reads a method's numbers, and the FFI. Neither may read past its end, and each refuses it in
    /// the member's words. The last passes a host class's metatable off as its own through __metatable.
    /// </summary>
    [Theory]
    [InlineData("newproxy()")]
    [InlineData("newproxy(true)")]
    [InlineData("require('cjson').null")]
    [InlineData("io.stdout")]
    [InlineData("LightUserdata()")]
    [InlineData("(function() local p = newproxy(true) getmetatable(p).__metatable = getmetatable(c) return p end)()")]
    public void A_userdata_that_is_no_host_object_is_refused_as_self(string self)
    {
        // The global c is set and LightUserdata declared before the row's expression is expanded,
        // since some rows use them. A fake has no Calculator members to look up, so the calls take
        // the functions from c, or the __index and __newindex from its metatable, and pass the
        // fake in by hand. The message may say more than "userdata" after "not a ", so that word
        // is searched for separately, from an offset onwards. Sixty rounds per call check that a
        // refusal holds on repeated calls and not just on the first.
        Run($$"""
            c = Game.Calculator()
            -- A light userdata whose address is no object's: the first upvalue of a bound function's C closure.
            local function LightUserdata()
                for i = 1, 10 do
                    local _, f = debug.getupvalue(c.Fire, i)
                    local id = type(f) == "function" and select(2, debug.getupvalue(f, 1))
                    if type(id) == "userdata" then
                        assert(getmetatable(id) == nil and tostring(id) ~= "userdata: NULL", tostring(id))
                        return id
                    end
                end
            end
            local fake = {{self}}
            local meta = getmetatable(c)
            local calls = {
                { "Calculator.Fire", function() return c.Fire(fake, 1) end },
                { "Calculator.Both", function() return c.Both(fake, true, true) end },
                { "Calculator.Add", function() return c.Add(fake, 1, 2) end },
                { "Calculator.Position", function() return meta.__index(fake, "Position") end },
                { "Calculator.Position", function() meta.__newindex(fake, "Position", Vector3(1, 2, 3)) end },
                { "Calculator.Steps", function() meta.__newindex(fake, "Steps", 4) end },
                { "Calculator.Total", function() meta.__newindex(fake, "Total", 4) end },
            }
            for _, call in ipairs(calls) do
                for _ = 1, 60 do
                    local ok, err = pcall(call[2])
                    assert(not ok, call[1] .. " took it")
                    local wanted = call[1] .. ": expects self to be a Calculator, not a "
                    assert(err:find(wanted, 1, true) and err:find("userdata", #wanted, true), err)
                end
            end
            """);
    }

    /// <summary>
    /// Sweeps the tables of bound classes instead of a written list, so a newly bound member is
    /// covered without a change here.
    /// </summary>
    [Fact]
    public void Every_bound_member_refuses_a_wrong_self_and_wrong_arguments()
    {
        // The table handle must outlive the script below, which reads it through the global; it is
        // disposed when the method ends.
        using var core = Lua.CoreTable();
        Lua.SetGlobal("core", core);
        // Instance members must fail for all five junk values, since none of them is a host
        // object. Static members and constructors may accept a value, as a number can be a valid
        // argument, but if they fail the error must name the class. Calls that are accepted really
        // run, so static state can change during the sweep. Each member or constructor adds 5 to
        // swept, so passing 500 takes at least 101 of them; without that floor, empty tables would
        // let the test pass having checked nothing.
        Run("""
            local junk = { {}, 42, "text", true, function() end }
            local swept = 0
            for _, c in ipairs(core.classes) do
                for _, kind in ipairs({ "methods", "getters", "setters" }) do
                    for name, member in pairs(c[kind]) do
                        for _, self in ipairs(junk) do
                            local ok, err = pcall(member, self, {}, {}, {})
                            assert(not ok, c.name .. "." .. tostring(name) .. " took a " .. type(self) .. " as self")
                            assert(type(err) == "string" and err:find(c.name, 1, true),
                                c.name .. "." .. tostring(name) .. ": " .. tostring(err))
                            swept = swept + 1
                        end
                    end
                end
                for _, kind in ipairs({ "smethods", "sgetters", "ssetters" }) do
                    for name, member in pairs(c[kind]) do
                        for _, value in ipairs(junk) do
                            local ok, err = pcall(member, value, value, value)
                            assert(ok or (type(err) == "string" and err:find(c.name, 1, true)),
                                c.name .. "." .. tostring(name) .. ": " .. tostring(err))
                            swept = swept + 1
                        end
                    end
                end
            end
            for _, c in ipairs(core.classes) do
                if c.new ~= nil then
                    for _, value in ipairs(junk) do
                        local ok, err = pcall(c.new, value, value, value)
                        assert(ok or (type(err) == "string" and err:find(c.name, 1, true)), c.name .. ": " .. tostring(err))
                        swept = swept + 1
                    end
                end
            end
            assert(swept > 500, swept)
            """);
    }

    [Fact]
    public void Errors_cross_nested_callbacks_both_ways_and_coroutines()
    {
        // The first call takes an error from Lua through the host's Apply and back to Lua, with
        // its text intact. The nested one gives 4 * 2 + 1 = 9, which shows that a callback may
        // enter the host again. The coroutine yields the result of Add, 3, and is then resumed
        // into Fail, so the host's exception has to surface as that resume's false and message,
        // not as an error in the main thread.
        Run("""
            c = Game.Calculator()
            local ok, err = pcall(c.Apply, c, function(x) error("inner " .. x) end, 3)
            assert(not ok and err:find("inner 3", 1, true), err)
            assert(c:Apply(function(x) return c:Apply(function(y) return y * 2 end, x) + 1 end, 4) == 9)
            local co = coroutine.create(function() coroutine.yield(c:Add(1, 2)); c:Fail() end)
            local ok1, three = coroutine.resume(co)
            assert(ok1 and three == 3)
            local ok2, err2 = coroutine.resume(co)
            assert(not ok2 and err2:find("the calculator broke", 1, true), err2)
            """);
    }

    [Fact]
    public void A_function_that_fails_every_frame_leaves_the_Lua_stack_as_it_was()
    {
        Run("function GameUpdate() error('every frame') end");
        using var update = Lua.GetFunction("GameUpdate")!;
        // Measured after the function is fetched, so that only what the failing calls leave behind
        // can make a difference.
        var top = Corvane.Scripting.Native.LuaApi.GetTop(Lua.MainThread);
        // Assert.Throws accepts exactly LuaScriptException, not a derived type. A single slot
        // leaked per failure would raise the top by 100 over the loop.
        for (var frame = 0; frame < 100; frame++)
            Assert.Throws<LuaScriptException>(update.Call);
        Assert.Equal(top, Corvane.Scripting.Native.LuaApi.GetTop(Lua.MainThread));
    }

    [Fact]
    public void Unbounded_recursion_through_the_host_is_an_error()
    {
        // Each level goes from Lua into Apply and back into deeper, so both the host's stack and
        // Lua's grow together and there is no base case. The nest has to end in an error that
        // pcall can catch, and that error must be a string.
        Run("""
            c = Game.Calculator()
            local function deeper(x) return c:Apply(deeper, x + 1) end
            local ok, err = pcall(deeper, 0)
            assert(not ok, "no error")
            assert(type(err) == "string", type(err))
            """);
        // Run has returned, so the depth must read 0 again however deep the failed nest went.
        Assert.Equal(0, Lua.Depth);
    }

    /// <summary>
    /// An error value need not be a string: a table without __tostring and a nil get a placeholder
    /// that names their type, while __tostring supplies the text where it exists. The syntax error
    /// row gives only the position, which leaves the parser's wording open.
    /// </summary>
    [Theory]
    [InlineData("error({})", "(error object is a table value)")]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'custom' end }))", "custom")]
    [InlineData("error(nil)", "(error object is a nil value)")]
    [InlineData("local x = nil; x()", "test:1: attempt to call local 'x' (a nil value)")]
    [InlineData("this is not Lua", "test:1:")]
    public void An_uncaught_error_reaches_the_host_with_its_message_and_traceback(string chunk, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => Run(chunk));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void An_error_from_a_file_names_the_file_and_line_and_keeps_the_traceback()
    {
        var reader = new MemoryReader { ["lib/bad.lua"] = "local x = 1\nlocal function f() error('broken') end\nf()\n" };
        // Has to be set before DoFile, which gets the chunk's text through this reader.
        Lua.FileReader = reader;
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoFile("lib/bad.lua"));
        Assert.StartsWith("lib/bad.lua:2: broken", error.Message);
        Assert.Contains("stack traceback:", error.LuaTraceback);
        Assert.Contains("lib/bad.lua:3", error.LuaTraceback);
    }

    [Theory]
    [InlineData("function inner()\n  error('x')\nend\nfunction outer() inner() end\nouter()", "test:2: in function 'inner'")]
    [InlineData("local t\nfunction inner()\n  return t.x\nend\nfunction outer() inner() end\nouter()", "test:3: in function 'inner'")]
    [InlineData("c = Game.Calculator()\nfunction inner()\n  c:Fail()\nend\nfunction outer() inner() end\nouter()",
        "test:3: in function 'inner'")]
    [InlineData("local t\nlocal y = t.x", "test:2: in main chunk")]
    [InlineData("coroutine.start(function()\n  local function inner() error('x') end\n  inner()\nend)", "test:2: in function 'inner'")]
    public void A_traceback_starts_at_the_line_that_failed(string chunk, string first)
    {
        var error = Assert.Throws<LuaScriptException>(() => Run(chunk));

        Assert.Equal(first, FirstFrame(error.ToString()));
    }

    /// <summary>The first frame that a traceback names, after its heading.</summary>
    internal static string FirstFrame(string text)
    {
        var lines = text.Split('\n');
        var heading = Array.IndexOf(lines, "stack traceback:");
        // Checked before indexing, so that a missing or empty traceback fails with the whole text
        // shown instead of an index error.
        Assert.True(heading >= 0 && heading + 1 < lines.Length, "no traceback in: " + text);
        return lines[heading + 1].Trim();
    }

    [Fact]
    public void Destroyed_objects_test_as_missing_and_refuse_member_access()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("Doomed");
        // The global keeps the same object across both scripts, so the second one tests a
        // reference that was taken while the object was alive.
        Lua.SetGlobal("obj", obj);
        Run("assert(not IsMissing(obj) and obj.Name == 'Doomed' and obj.IsDestroyed == false)");
        EngineObject.DestroyImmediate(obj);
        // IsMissing treats a destroyed object like nil, but 0 is a value and not missing.
        // IsDestroyed must stay readable after destruction, while Name and SetActive are refused.
        // The prefix differs between the two: Name is reported under EngineObject and SetActive
        // under SceneObject.
        Run("""
            assert(IsMissing(obj) and IsMissing(nil) and not IsMissing(0))
            assert(obj.IsDestroyed == true)
            local ok, err = pcall(function() return obj.Name end)
            assert(not ok and err:find("EngineObject.Name: the EngineObject was destroyed", 1, true), err)
            local ok2, err2 = pcall(function() obj:SetActive(false) end)
            assert(not ok2 and err2:find("SceneObject.SetActive", 1, true), err2)
            assert(err2:find("the SceneObject was destroyed", 1, true), err2)
            """);
    }

    /// <summary>
    /// Makes a Lua string literal. Backslashes are doubled first; the other way round, the
    /// backslash put before a quote would be doubled as well, and the quote would end the literal
    /// early. Line breaks are not escaped, so the text must be a single line.
    /// </summary>
    private static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}

/// <summary>A file reader over texts in memory.</summary>
internal sealed class MemoryReader : ScriptFileReader
{
    /// <summary>
    /// Keys are compared exactly, case included, so a script must ask for a name just as it was
    /// stored.
    /// </summary>
    private readonly Dictionary<string, string> files = [];

    /// <summary>
    /// Holds the names in the order they were requested, with repeats and names that were not
    /// found.
    /// </summary>
    public List<string> Asked { get; } = [];

    /// <summary>
    /// Write-only, which is enough for the `{ ["name"] = "text" }` initializer; storing a name
    /// again replaces its text.
    /// </summary>
    public string this[string name]
    {
        set => files[name] = value;
    }

    public override byte[]? Read(string fileName)
    {
        Asked.Add(fileName);
        // Null reports a file that does not exist, as distinct from an empty file, which gives an
        // empty array.
        return files.TryGetValue(fileName, out var text) ? System.Text.Encoding.UTF8.GetBytes(text) : null;
    }
}
