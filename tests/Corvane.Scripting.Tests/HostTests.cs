/*
 * Exercises the services around a Lua state from both sides: chunks assert in Lua, and the host
 * side checks return codes, stack height, logs and exceptions. Most tests use the fresh state from
 * ScriptTest and talk through Run, Eval and globals. Tests that drive beats call Lua.Start first,
 * then Update, LateUpdate or FixedUpdate, and clear what each call leaves on the stack. The native
 * checks confirm that the call library and the layouts read from the state were found.
 */
using Corvane.Scripting;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Tests;

/// <summary>What the host offers scripts: files, beats, waits, struct packing, the debug log and the FFI guard.</summary>
public sealed unsafe class HostTests : ScriptTest
{
    /// <summary>
    /// UnmanagedCallersOnly lets the method's address be given to Lua as a cdecl C function. The
    /// return value is the number of results on the Lua stack.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int Register(nint L)
    {
        // A managed exception must not escape into native code, so it is caught here. Fail turns
        // it into the failure that the script sees.
        try
        {
            var name = Corvane.Scripting.Binding.ScriptMarshal.ToString(L, 1, 1) ?? throw new ArgumentException("no name");
            Corvane.Scripting.Binding.ScriptMarshal.PushString(L, "registered " + name);
            return 1;
        }
        catch (Exception e)
        {
            return Corvane.Scripting.Binding.ScriptMarshal.Fail(L, "Register", e);
        }
    }

    [Fact]
    public void Host_C_functions_set_as_globals_raise_their_failures_in_the_script()
    {
        // Called without an argument, Register throws "no name", and pcall must receive that as an
        // ordinary Lua error prefixed with the function's name.
        Lua.SetGlobal("Register", &Register);
        Run("""
            assert(Register("a") == "registered a")
            local ok, err = pcall(Register)
            assert(not ok and err:find("Register: ArgumentException: no name", 1, true), tostring(err))
            """);
    }

    [Fact]
    public void Require_turns_dots_into_slashes_and_run_file_takes_the_name_as_given()
    {
        var reader = new MemoryReader
        {
            ["game/rules.lua"] = "return { speed = 4 }",
            ["lib/startup.lua"] = "started = require('game.rules').speed",
        };
        Lua.FileReader = reader;
        Lua.DoFile("lib/startup.lua");
        Run("""
            assert(started == 4)
            local ok, err = pcall(require, "game.missing")
            assert(not ok and err:find("game/missing.lua", 1, true), err)
            assert(dofile("game/rules.lua").speed == 4)
            """);
        // The reader logs names after translation. The last entry repeats game/rules.lua because
        // dofile reads the file again although require has already loaded it.
        Assert.Equal(["lib/startup.lua", "game/rules.lua", "game/missing.lua", "game/rules.lua"], reader.Asked);
        // The dot is kept here: game.rules is asked for literally, and no such file exists.
        Assert.Throws<LuaScriptException>(() => Lua.DoFile("game.rules"));
    }

    [Fact]
    public void Loose_files_are_found_in_the_search_folders_in_order_and_never_outside_them()
    {
        // The secret file sits in the root, beside folders a and b, so one step up from either
        // search folder would reach it.
        var root = Directory.CreateTempSubdirectory("corvane-lua-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "a", "m"));
            Directory.CreateDirectory(Path.Combine(root.FullName, "b", "m"));
            File.WriteAllText(Path.Combine(root.FullName, "a", "m", "x.lua"), "return 'a'");
            File.WriteAllText(Path.Combine(root.FullName, "b", "m", "x.lua"), "return 'b'");
            File.WriteAllText(Path.Combine(root.FullName, "secret.lua"), "return 'secret'");
            Lua.FileReader.SearchFolders.Add(Path.Combine(root.FullName, "a"));
            Lua.FileReader.SearchFolders.Add(Path.Combine(root.FullName, "b"));
            // Both folders hold m/x.lua, so the answer 'a' shows that the folder added first wins.
            Run("assert(require('m.x') == 'a')");
            // Two ways out are tried, a relative climb and an absolute path. Both must look like a
            // missing file, that is null, and not throw.
            Assert.Null(Lua.FileReader.Read("../secret.lua"));
            Assert.Null(Lua.FileReader.Read(Path.Combine(root.FullName, "secret.lua")));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void Beats_run_their_handlers_in_order_with_an_owner_and_stop_after_remove()
    {
        Lua.Start();
        Run("""
            calls = {}
            local owner = { tag = "o" }
            function owner.late(self) calls[#calls + 1] = "late " .. self.tag end
            local first = UpdateBeat:Add(function(dt, unscaled) calls[#calls + 1] = "update " .. dt .. " " .. unscaled end)
            LateUpdateBeat:Add(owner.late, owner)
            FixedUpdateBeat:Add(function(step) calls[#calls + 1] = "fixed " .. step end)
            holder = { first = first }
            """);
        var L = Lua.MainThread;
        // A status of 0 comes with one value on the stack, which the caller must pop. Skipping a
        // pop would make the final height check fail.
        Assert.Equal(0, Lua.Update(0.5f, 0.25f));
        LuaApi.Pop(L, 1);
        Assert.Equal(0, Lua.LateUpdate());
        LuaApi.Pop(L, 1);
        Assert.Equal(0, Lua.FixedUpdate(0.125f));
        LuaApi.Pop(L, 1);
        // Removal takes the handle that Add returned. It is kept in a global table because the
        // first chunk's locals are gone by now.
        Run("UpdateBeat:Remove(holder.first)");
        Assert.Equal(0, Lua.Update(1, 1));
        LuaApi.Pop(L, 1);
        Run("""
            local text = table.concat(calls, ",")
            assert(text == "update 0.5 0.25,late o,fixed 0.125", text)
            """);
        // Zero means that every beat call was balanced by its pop.
        Assert.Equal(0, LuaApi.GetTop(L));
    }

    [Fact]
    public void A_struct_handed_to_a_beat_each_frame_reuses_its_box_without_the_scripts_asking_for_a_collection()
    {
        Lua.Start();
        Lua.SetGlobal("calc", new Calculator());
        Run("UpdateBeat:Add(function() assert(calc:At(3, 4).Product == 12) end)");
        // Measures managed bytes allocated on this thread over a number of frames. Statuses are
        // summed and asserted only after the measurement, so the assertion's own allocations are
        // not counted.
        long Allocated(int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var failed = 0;
            for (var frame = 0; frame < frames; frame++)
            {
                failed += Lua.Update(0.02f, 0.02f);
                Lua.Pop(1);
                // The host drives collection each frame, so that boxes the script has dropped can
                // be used again.
                Lua.Collect();
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, failed);
            return allocated;
        }

        // The beat's own garbage is a few dozen bytes a frame: alone it would not start a cycle for thousands.
        Allocated(300);
        // The first run of 300 frames warms up and its result is ignored. After it, a thousand
        // frames must allocate nothing at all.
        Assert.Equal(0, Allocated(1000));
    }

    [Fact]
    public void A_failing_beat_reports_a_status_and_two_values_and_the_next_frame_runs()
    {
        Lua.Start();
        Run("""
            ran = 0
            UpdateBeat:Add(function() error("beat broke") end)
            UpdateBeat:Add(function() ran = ran + 1 end)
            """);
        var L = Lua.MainThread;
        for (var frame = 0; frame < 50; frame++)
        {
            // A failure leaves two values instead of one, hence the different pop. Fifty rounds
            // would expose a stack that creeps or a beat that stops after an error.
            Assert.NotEqual(0, Lua.Update(0.02f, 0.02f));
            Assert.Equal(2, LuaApi.GetTop(L));
            LuaApi.Pop(L, 2);
        }

        Assert.Contains("beat broke", Lua.LastError);
        Assert.Contains("stack traceback:", Lua.LastError);
        // The second handler ran in all 50 frames, so the error in the first one does not keep
        // later handlers from running.
        Assert.Equal(50, Eval<int>("ran"));
    }

    [Theory]
    [InlineData("'<i4'", "-2", 4)]
    [InlineData("'>I2'", "513", 2)]
    [InlineData("'<d'", "1.5", 8)]
    [InlineData("'<f'", "0.25", 4)]
    [InlineData("'b'", "-1", 1)]
    [InlineData("'<l'", "1099511627776", 8)]
    public void Struct_packing_round_trips_numbers(string format, string value, int size)
    {
        // Unpack also returns the 1-based position after the bytes it read, which is size + 1. For
        // '>I2' and 513 that is two bytes and a next position of 3. The '<l' row uses 2 to the
        // power of 40, which cannot fit in four bytes.
        Run($$"""
            local s = struct.pack({{format}}, {{value}})
            assert(#s == {{size}} and struct.size({{format}}) == {{size}}, #s)
            local v, next = struct.unpack({{format}}, s)
            assert(v == {{value}} and next == {{size}} + 1, tostring(v))
            """);
    }

    [Fact]
    public void Struct_packing_writes_big_endian_bytes_strings_and_reads_from_an_offset()
    {
        // 258 is 1 * 256 + 2, so big endian gives the bytes 1 and 2. The s format adds a closing
        // zero byte, while c3 writes exactly three characters. Reading B at offset 2 yields the
        // second byte, and two bytes are too short for i4, so that unpack must fail.
        Run("""
            local s = struct.pack(">I2sc3", 258, "hi", "abc")
            assert(s == "\1\2hi\0abc", s)
            local n, text, fixed = struct.unpack(">I2sc3", s)
            assert(n == 258 and text == "hi" and fixed == "abc")
            local second = struct.unpack("B", s, 2)
            assert(second == 2)
            local ok = pcall(struct.unpack, "<i4", "ab")
            assert(not ok)
            """);
    }

    [Fact]
    public void Print_goes_to_the_debug_log()
    {
        Run("print('hello', 1, nil)");
        // Arguments are joined by tabs, and a trailing nil is still printed.
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Message && e.Text == "[lua] hello\t1\tnil");
    }

    [Fact]
    public void Leaf_members_read_and_write_through_the_FFI()
    {
        var calculator = new Calculator { Position = new Vector3(1, 2, 3) };
        Lua.SetGlobal("calc", calculator);
        Run("""
            for i = 1, 200 do
                local p = calc.Position
                p.x = p.x + 1
                calc.Position = p
            end
            assert(calc.Position == Vector3(201, 2, 3), tostring(calc.Position))
            """);
        // The loop adds 1 to x 200 times, from 1 to 201. Reading the host object as well proves
        // that the writes reached it and not just a copy in Lua.
        Assert.Equal(new Vector3(201, 2, 3), calculator.Position);
    }

    [Fact]
    public void Bound_calls_raise_their_failures_from_the_C_function_built_beside_the_assemblies()
    {
        // The build copies the library here; without it every call would go through the slower Lua wrapper.
        Assert.NotEqual(0, BoundCall.Load(AppContext.BaseDirectory, out var problem));
        Assert.Null(problem);
        Lua.SetGlobal("Register", &Register);
        // Run names its chunk "test", so the expected prefix test:2: is the line of the calling
        // script. It shows that the error is placed at the caller even with a C function in front.
        Run("""
            assert(debug.getinfo(Register, "S").what == "C", "a Lua wrapper stands in front of the host function")
            local ok, err = pcall(function() local r = Register() end)
            assert(not ok and err:find("^test:2: Register: ArgumentException"), err)
            """);
    }

    [Fact]
    public void A_full_userdata_length_is_read_from_where_the_state_found_it()
    {
        // The roads that read self's value trust this reading to keep them inside the value.
        Assert.NotEqual(0, UserdataLayout.LengthOffset);
        var L = Lua.MainThread;
        var top = LuaApi.GetTop(L);
        // 65,537 is one more than 16 bits can hold twice over from zero, so a reading of only two
        // bytes would return 1 and be caught.
        foreach (var length in new uint[] { 0, 1, 12, 40, 65_537 })
            Assert.Equal(length, UserdataLayout.LengthOf(LuaApi.NewUserdata(L, length)));
        // Drops the userdata that the loop left on the stack.
        LuaApi.SetTop(L, top);
    }

    [Fact]
    public void A_values_call_reads_its_frame_where_the_first_state_found_it()
    {
        // Where it is not found, values calls ask the API for each value and run slower, with nothing else to tell.
        Assert.True(BoundCall.FrameKnown);
        Lua.SetGlobal("adder", new FrameAdder());
        // The sum of 1 to 300 is 45150, and 300 times -0.25 takes off 75. A value unequal to
        // itself is NaN, so Unread must arrive as a number and not as nil. The last loop calls the
        // getter with a foreign self of four types, and each must be refused with the expected
        // class named.
        Run("""
            local sum = 0
            for i = 1, 300 do sum = sum + adder:Add(i, -0.25) end
            assert(sum == 45150 - 75, sum)
            assert(adder:Pick(false, 2.5, 1e300) == 1e300 and adder:Pick(true, -7, 0) == -7)
            assert(adder.Count == 2)
            local unread = adder.Unread
            assert(type(unread) == "number" and unread ~= unread, type(unread))
            for _, self in ipairs({ 42, "text", {}, true }) do
                local ok, err = pcall(getmetatable(adder).__index, self, "Count")
                assert(not ok and err:find("FrameAdder", 1, true), err)
            end
            """);
    }

    [Fact]
    public void A_missing_call_library_is_named_with_how_to_build_it()
    {
        var empty = Directory.CreateTempSubdirectory("corvane-no-library").FullName;
        try
        {
            Assert.Equal(0, BoundCall.Load(empty, out var problem));
            Assert.Contains(BoundCall.FileName, problem);
            Assert.Contains("scripts/setup.sh", problem);
        }
        finally
        {
            // This delete is not recursive, so it succeeds only if the failed load left nothing in
            // the folder.
            Directory.Delete(empty);
        }
    }

    [Fact]
    public void A_leaf_that_calls_into_Lua_is_refused()
    {
        Run("function f() end");
        using var f = Lua.GetFunction("f")!;
        // Enter marks the thread of control as inside a leaf. The function was fetched before it,
        // so the call alone is what gets refused.
        Corvane.Scripting.Binding.LeafCall.Enter();
        try
        {
            Assert.Throws<InvalidOperationException>(() => f.Call());
        }
        finally
        {
            // In finally, so that a failed assertion does not leave the mark set for later code.
            Corvane.Scripting.Binding.LeafCall.Leave();
        }
    }
}

/// <summary>The host's handle on a beat, as the looper uses it.</summary>
public sealed class BeatEventTests : ScriptTest
{
    /// <summary>
    /// The owner is passed as self, so one update adds its step of 2. The second update comes after
    /// Remove and must add nothing, which leaves hits at 2.
    /// </summary>
    [Fact]
    public void Host_code_adds_and_removes_beat_handlers_and_the_handle_dies_with_the_state()
    {
        Lua.Start();
        Run("hits = 0; function onBeat(self, dt) hits = hits + self.step end; owner = { step = 2 }");
        using var beat = new LuaBeatEvent(Lua.GetTable("UpdateBeat")!);
        using var handler = Lua.GetFunction("onBeat")!;
        using var owner = Lua.GetTable("owner")!;
        beat.Add(handler, owner);
        Lua.Update(0.1f, 0.1f);
        beat.Remove(handler, owner);
        Lua.Update(0.1f, 0.1f);
        // Each of the two updates left its value on the stack; both are cleared at once.
        Corvane.Scripting.Native.LuaApi.SetTop(Lua.MainThread, 0);
        Assert.Equal(2, Eval<int>("hits"));

        // Remake replaces the state, so hits is read before it. A handle from the old state must
        // then report itself dead and refuse use.
        Lua.Remake();
        Assert.False(beat.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => beat.Add(handler));
    }
}
