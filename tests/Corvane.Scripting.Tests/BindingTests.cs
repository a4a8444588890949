/*
 * Runs Lua chunks against bound host classes and checks how values, calls and object identity
 * cross between the two sides. Chunks reach classes through the Game table or through a Calculator
 * set as the global calc. Lua asserts carry the checks a script can see, and the C# code
 * afterwards reads the host object to show that a write really arrived there. The allocation tests
 * share one pattern: a warm-up call, then a count of this thread's managed bytes over the part of
 * the work under test. Where they compare a small run with a large one, equal totals mean that the
 * extra repetitions allocated nothing, whatever a single call costs.
 */
using Corvane.Scripting;
using Corvane.Scripting.Modules;

namespace Corvane.Scripting.Tests;

public sealed class BindingTests : ScriptTest
{
    [Fact]
    public void Constructs_reads_and_writes_members_and_calls_methods()
    {
        // The numbers tell the members apart: an instance built with 5, one built with no argument
        // that starts at 0, and the shared one at 100. The last line goes through the indexer,
        // where key 4 yields 40.
        Run("""
            local c = Game.Calculator(5)
            assert(c.Total == 5)
            c.Total = 7.5
            assert(c.Total == 7.5)
            assert(c:Add(2, 3) == 5)
            assert(c:Both(true, true) == true and c:Both(true, false) == false)
            assert(Game.Calculator().Total == 0)
            assert(Game.Calculator.Shared.Total == 100)
            Game.Calculator.Created = 3
            assert(Game.Calculator.Created == 3)
            assert(c[4] == 40)
            """);
        // Lua wrote the 3, so finding it here shows that the static write reached the host member
        // and was not merely kept on the Lua side.
        Assert.Equal(3, Calculator.Created);
    }

    /// <summary>
    /// Each row's argument text is pasted between the brackets of Kind(...), so "1, 2" becomes two
    /// arguments and is settled by count, while the other rows pass one argument and are settled by
    /// type. 7LL is a LuaJIT 64-bit integer, not a Lua number, which is why it must not land on the
    /// same overload as 1.5.
    /// </summary>
    [Theory]
    [InlineData("true", "boolean")]
    [InlineData("1.5", "number")]
    [InlineData("7LL", "int64")]
    [InlineData("'text'", "string")]
    [InlineData("Game.Calculator()", "calculator")]
    [InlineData("1, 2", "two")]
    public void Chooses_an_overload_by_count_and_by_exact_Lua_type(string arguments, string expected) =>
        Assert.Equal(expected, Eval<string>($"Game.Calculator():Kind({arguments})"));

    [Fact]
    public void Returns_out_and_ref_arguments_as_extra_results_and_takes_params_and_optional_ones()
    {
        // 17 divided by 5 is 3 with 2 left over, so q is the quotient and r the remainder that
        // follows it as a second result. Greet fills in what the script leaves out: with no
        // arguments it greets "you" once, while ("ada", 2) joins two greetings with nothing
        // between them. Sum with no arguments must see an empty list and give 0.
        Run("""
            local c = Game.Calculator()
            local q, r = c:Divide(17, 5)
            assert(q == 3 and r == 2, tostring(q) .. " " .. tostring(r))
            local a, b = c:Swap(1, 2)
            assert(a == 2 and b == 1)
            assert(c:Sum() == 0 and c:Sum(1, 2, 3) == 6)
            assert(c:Greet() == "hi you")
            assert(c:Greet("ada", 2) == "hi adahi ada")
            """);
    }

    [Fact]
    public void Passes_enums_vectors_type_objects_interfaces_and_extension_methods()
    {
        // The non-zero components handed to Mix are 1, the identity rotation's w of 1, and 0.5,
        // which add up to the expected 2.5. TypeName accepts both typeof(...) and the class table
        // itself as a type. Count receives a plain Lua table, which has to be turned into a
        // collection of three for the host.
        Run("""
            local c = Game.Calculator()
            assert(c.Mood == Game.Mood.Calm and Game.Mood.Angry == 5)
            c.Mood = Game.Mood.Angry
            c.Offset = Vector3(1, 2, 3)
            assert(c.Offset == Vector3(1, 2, 3) and getmetatable(c.Offset) == Vector3)
            assert(c:Mix(Vector3(1, 0, 0), Quaternion.identity, Color(0, 0.5, 0)) == 2.5)
            assert(c:Shape().Area == 4)
            assert(c:TypeName(typeof(Game.Calculator)) == "Calculator")
            assert(c:TypeName(Game.Calculator) == "Calculator")
            assert(c:TypeOf(c) == typeof(Game.Calculator))
            assert(c:Double(21) == 42)
            assert(c:Count({ 1, 2, 3 }) == 3)
            """);
    }

    [Fact]
    public void Heirs_of_an_unbound_generic_base_show_its_statics_and_members_and_structs_cross_as_copies()
    {
        // Secret can be written but not read: the read raises an error, hence the pcall, and Peek
        // is how the script sees the stored text. rawequal bypasses any equality metamethod, so
        // the two reads of Instance must give the very same Lua value. A product of 2 and a sum of
        // 3 fit a point of 1 and 2, so the struct came to Lua and went back with both fields
        // intact.
        Run("""
            local registry = Game.Registry.Instance
            assert(rawequal(registry, Game.Registry.Instance))
            assert(registry.Generation == 1)
            registry.Count = 4
            registry.Secret = "hidden"
            assert(registry:Peek() == "hidden")
            assert(not pcall(function() return registry.Secret end))
            local origin = registry:Origin()
            assert(origin.Product == 2 and registry:SumOf(origin) == 3)
            """);
        Assert.Equal(4, Registry.Instance.Count);
    }

    [Fact]
    public void Passes_host_lists_and_maps_by_reference()
    {
        // The list keeps the host's indexing from 0, unlike a Lua table, so values[1] is the
        // second element. After the write and the Add it holds 1, 20, 3 and 4, which sum to 28.
        // Map keys work as fields too, so scores.ada and scores["ada"] read the same entry, and
        // adding bob brings the length to 2.
        var calculator = new Calculator();
        Lua.SetGlobal("calc", calculator);
        Run("""
            local values = calc.Values
            assert(#values == 3 and values[0] == 1 and values[2] == 3)
            values[1] = 20
            values:Add(4)
            local sum = 0
            for _, v in ipairs(values:Items()) do sum = sum + v end
            assert(sum == 28)
            local scores = calc.Scores
            assert(scores.ada == 3 and scores["ada"] == 3)
            scores.bob = 5
            assert(scores:ContainsKey("bob") and #scores == 2)
            """);
        // Reading the host's own collections proves the reference: had Lua been given a copy, the
        // list would still lack the 20 and the 4.
        Assert.Equal([1, 20, 3, 4], calculator.Values);
        Assert.Equal(5, calculator.Scores["bob"]);
    }

    [Fact]
    public void Keeps_one_Lua_value_per_host_object_so_identity_and_table_keys_work()
    {
        // Lua looks up table keys by raw identity and ignores equality metamethods. If Shared
        // produced a new Lua value at each read, the last lookup would miss even though both
        // values stood for the same object.
        Run("""
            local shared = Game.Calculator.Shared
            assert(rawequal(shared, Game.Calculator.Shared))
            local seen = { [shared] = "yes" }
            assert(seen[Game.Calculator.Shared] == "yes")
            """);
    }

    [Fact]
    public void Releases_a_host_object_once_Lua_has_collected_its_value()
    {
        // The order matters. The Lua value keeps the host object alive, so Lua must collect first;
        // only then can the .NET collector clear the weak reference. The object is made in a
        // separate method so that no local of this frame still holds it.
        var weak = MakeGarbage();
        Lua.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.TryGetTarget(out _));
        Assert.Equal(0, Lua.LiveObjectCount - CountAfterStart());
    }

    /// <summary>
    /// The number of live host objects just before the garbage is made. MakeGarbage sets it, so
    /// CountAfterStart means something only after that call.
    /// </summary>
    private int baseline;

    private int CountAfterStart() => baseline;

    private WeakReference<Calculator> MakeGarbage()
    {
        // Collecting before taking the baseline keeps values left over from the state's start from
        // being counted now and released later, which would make the difference negative.
        Lua.CollectGarbage();
        baseline = Lua.LiveObjectCount;
        var calculator = new Calculator();
        Lua.SetGlobal("temp", calculator);
        Run("temp = nil");
        // A weak reference is all that leaves this method, and the global was set to nil before,
        // so neither side keeps a strong reference to the calculator.
        return new WeakReference<Calculator>(calculator);
    }

    [Fact]
    public void Moves_byte_strings_exactly_and_64_bit_integers_whole()
    {
        // Both values need more than the 53 bits a Lua number holds exactly. Passed as a double,
        // long.MaxValue - 1 would round up to 2 to the power 63, so the comparison with the LL and
        // ULL literals fails unless the integers cross whole.
        var calculator = new Calculator { Big = long.MaxValue - 1, Unsigned = ulong.MaxValue };
        Lua.SetGlobal("calc", calculator);
        // The string "a\0b" has a zero byte in the middle. A conversion that stopped at the zero
        // would report a length of 1 instead of 3. Bytes(5) likewise starts with a zero byte and
        // ends with 4.
        Run("""
            local bytes = calc:Bytes(5)
            assert(#bytes == 5 and bytes:byte(1) == 0 and bytes:byte(5) == 4)
            assert(calc:Length("a\0b") == 3)
            assert(calc.Big == 9223372036854775806LL, tostring(calc.Big))
            assert(calc.Unsigned == 18446744073709551615ULL, tostring(calc.Unsigned))
            calc.Big = -5LL
            """);
        Assert.Equal(-5, calculator.Big);
    }

    [Fact]
    public void Decodes_a_name_passed_again_without_a_new_string_and_a_string_in_a_collected_ones_place_as_itself()
    {
        Lua.SetGlobal("calc", new Calculator());
        Run("""
            function passName(times)
              for _ = 1, times do
                assert(calc:Letters("walk_speed") == 10)
              end
            end
            passName(1)
            """);
        using var passName = Lua.GetFunction("passName")!;
        // Measures the managed bytes this thread allocates during one call into Lua. Any fixed
        // cost of the call itself is in every result, so results are compared with each other and
        // not with zero.
        long Allocated(int times)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            passName.Call(times);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // This unmeasured call takes the one-time costs, such as those of the first trip through
        // the measuring code, out of the comparison below.
        Allocated(1);
        // The second run passes the name 1999 more times than the first. A new managed string for
        // each pass would show up here as a larger total.
        Assert.Equal(Allocated(1), Allocated(2000));

        // Strings made and dropped over and over come back at addresses that others had.
        Run("""
            for i = 1, 20000 do
              local name = "n" .. i
              assert(calc:Greet(name) == "hi " .. name)
              if i % 500 == 0 then collectgarbage() end
            end
            """);
    }

    /// <summary>
    /// No expected text is written down: FormatBoxed supplies it for the same format and values.
    /// The rows cover alignment, numeric formats, escaped braces, text outside ASCII, a
    /// 200-character string, spaces around the alignment comma, and more values than the format
    /// uses. "{1}{0}" with three values, for instance, swaps the first two and ignores the third.
    /// </summary>
    [Theory]
    [InlineData("{0} / {1}", "95, 100")]
    [InlineData("{0,7:F2}|{1,-4}|{2,3}", "3.14159, 'ab', true")]
    [InlineData("{0:N1} {1} [{2}]", "-1234567.25, false, nil")]
    [InlineData("{{{0}}} {0:E3}", "-0.000123")]
    [InlineData("{0} {1} {2}", "0.1, 1e300, 0/0")]
    [InlineData("{0}: {1}", "'Grüße', '名前'")]
    [InlineData("{0}", "string.rep('long ', 40)")]
    [InlineData("{1}{0}", "'a', 'b', 'c'")]
    [InlineData("{0}{1}{2}{3}", "1, 2, 3, 4")]
    [InlineData("{0} is {1}", "Game.Calculator(), 2")]
    [InlineData("{0}", "7LL")]
    [InlineData("{0,-6}|{0,6}|{1 , 3}", "nil, 'x'")]
    public void A_format_with_a_script_s_values_reads_them_unboxed_and_writes_what_the_boxed_road_writes(
        string format, string values)
    {
        Lua.SetGlobal("calc", new Calculator());

        // The level-two long brackets take the format literally and survive a "]" at its end. With
        // plain [[ ]], the format ending in "[{2}]" would be closed one bracket too early.
        var boxed = Eval<string>($"calc:FormatBoxed([==[{format}]==], {values})");

        Assert.Equal(boxed, Eval<string>($"calc:Format([==[{format}]==], {values})"));
    }

    /// <summary>
    /// Each row breaks a rule of .NET composite formats: an index with no value, a hexadecimal
    /// format for a fraction, an unclosed item, a lone closing brace, and a space before the index.
    /// In the last row the item ends at the first brace, the next two make one escaped brace, and
    /// the fourth stands alone.
    /// </summary>
    [Theory]
    [InlineData("{0} and {1}", "1")]
    [InlineData("{0:X}", "1.5")]
    [InlineData("{0", "1")]
    [InlineData("x } y", "1")]
    [InlineData("{ 0}", "1")]
    [InlineData("{0:0.0}}}}", "2")]
    public void A_format_that_the_boxed_road_refuses_fails_on_the_unboxed_one_as_well(string format, string values)
    {
        Lua.SetGlobal("calc", new Calculator());

        // pcall takes the method as a plain function, so calc is passed again as its first
        // argument. The error messages contain the method's name, so FormatBoxed is replaced by
        // Format before they are compared. Assigning to a single variable also drops the
        // replacement count that gsub returns second.
        Run($$"""
            local boxed, boxedError = pcall(calc.FormatBoxed, calc, [[{{format}}]], {{values}})
            local plain, plainError = pcall(calc.Format, calc, [[{{format}}]], {{values}})
            assert(not boxed and not plain, tostring(plainError))
            boxedError = tostring(boxedError):gsub("FormatBoxed", "Format")
            assert(boxedError == tostring(plainError), boxedError .. " against " .. tostring(plainError))
            """);
    }

    [Fact]
    public void Numbers_and_strings_formatted_for_a_script_allocate_nothing_once_the_format_is_known()
    {
        Lua.SetGlobal("calc", new Calculator());
        // The expected text is joined inside Lua, so it costs no managed memory. Booleans appear
        // as .NET writes them: for i = 1 the test i > 1 gives "False" with a capital, not Lua's
        // "false".
        Run("""
            function figures(times)
              for i = 1, times do
                local shown = calc:Format("Health {0} / {1} {2}", i, "most", i > 1)
                assert(shown == "Health " .. i .. " / most " .. (i > 1 and "True" or "False"), shown)
              end
            end
            """);
        using var figures = Lua.GetFunction("figures")!;
        long Allocated(int times)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            figures.Call(times);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Allocated(1);
        // The warm-up has already met the format, so 500 formatted lines must cost the same
        // managed bytes as one.
        Assert.Equal(Allocated(1), Allocated(500));
    }

    /// <summary>
    /// The two counts tell which way the value came in: Sets for a script's string, StringSets for
    /// a number or nil, which arrive as the texts "12.5" and "". The second row puts a second
    /// statement into the chunk, and assigning an equal text again still leaves Sets at 1.
    /// </summary>
    [Theory]
    [InlineData("'walk'", "walk", 1, 0)]
    [InlineData("'walk'; calc.Label = 'walk'", "walk", 1, 0)]
    [InlineData("12.5", "12.5", 0, 1)]
    [InlineData("nil", "", 0, 1)]
    public void A_text_setter_takes_a_script_s_strings_as_characters_and_other_values_as_the_property_does(
        string value, string expected, int sets, int stringSets)
    {
        var calculator = new Calculator();
        Lua.SetGlobal("calc", calculator);

        Run($"calc.Label = {value}");

        Assert.Equal(expected, calculator.Label);
        Assert.Equal(sets, calculator.Sets);
        Assert.Equal(stringSets, calculator.StringSets);
    }

    [Fact]
    public void A_name_passed_every_frame_stays_decoded_among_many_strings_passed_once()
    {
        var calculator = new Calculator();
        var heard = new List<string>();
        // Message hands its text to the list, so the list holds the very string instances that
        // were decoded for the host.
        calculator.Message = heard.Add;
        Lua.SetGlobal("calc", calculator);

        // Twenty thousand strings passed once land in every set of the table, the name's own among them.
        Run("""
            for i = 1, 20000 do
              calc:Say("walk_speed")
              assert(calc:Letters("figure " .. i) > 7)
            end
            """);

        Assert.Equal(20000, heard.Count);
        // Equal text is not enough here: every entry must be the same instance. One fresh decoding
        // of "walk_speed" among the 20000 passes would put a different object in the list.
        Assert.All(heard, name => Assert.Same(heard[0], name));
    }

    [Fact]
    public void A_struct_s_box_that_Lua_let_go_of_carries_the_next_struct_unless_the_host_kept_it()
    {
        var calculator = new Calculator();
        Lua.SetGlobal("calc", calculator);
        // sweep collects twice because Lua runs an object's finalizer in one cycle and frees the
        // object itself in a later one.
        Run("""
            function churn(x)
              local p = calc:At(x, 2)
              assert(p.Product == 2 * x)
            end
            function sweep() collectgarbage() collectgarbage() end
            """);
        using var churn = Lua.GetFunction("churn")!;
        using var sweep = Lua.GetFunction("sweep")!;
        // One full trip of a box: churn drops its struct, sweep makes Lua give the value up, and
        // Lua.Collect lets the host side take back what was released. Leave out a step and the
        // next round may find the box still in use.
        void Round(int x)
        {
            churn.Call(x);
            sweep.Call();
            Lua.Collect();
        }

        long Allocated(int rounds)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < rounds; i++)
                Round(i);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Allocated(3);
        // Ninety-nine further rounds must add no bytes, which holds only if each struct travels in
        // a box that came back earlier.
        Assert.Equal(Allocated(1), Allocated(100));

        // Many boxes held at once and let go of together come back without allocating, the first time too.
        Run("held = {} for i = 1, 50 do held[i] = calc:At(i, 1) end held = nil");
        // The sweep stays outside the measurement, so the count below covers just the host's
        // taking back of the fifty boxes, and that must be exactly zero.
        sweep.Call();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Lua.Collect();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Here the host keeps the struct it was given. The twenty rounds that follow carry points
        // from (0, 2) to (19, 2), and one of them would overwrite (7, 8) if the kept box were
        // handed out again. The product 7 * 8 = 56 checks the same from Lua.
        Run("calc.Held = calc:At(7, 8)");
        for (var i = 0; i < 20; i++)
            Round(i);
        Assert.Equal(new Point(7, 8), calculator.Held);
        Run("assert(calc.Held.Product == 56)");
    }

    [Fact]
    public void Boxes_for_more_structs_than_Lua_ever_held_at_once_are_made_in_doublings()
    {
        Lua.SetGlobal("calc", new Calculator());
        Run("""
            function hold(count)
              held = {}
              for i = 1, count do held[i] = calc:At(i, 1) end
              held = nil
            end
            function sweep() collectgarbage() collectgarbage() end
            """);
        using var hold = Lua.GetFunction("hold")!;
        using var sweep = Lua.GetFunction("sweep")!;
        // Returns the bytes allocated while the structs are held and leaves the clean-up out of
        // the figure. The clean-up still has to run, so that the next call starts with the boxes
        // back in stock.
        long Held(int count)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            hold.Call(count);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            sweep.Call();
            Lua.Collect();
            return made;
        }

        // A peak of 40 takes the boxes to 64, so that a peak a half higher, as Lua's cycles bring, makes none.
        Held(1);
        Held(40);
        // A peak of 60 fits within the 64 boxes already made, so it costs no more than a peak of
        // 1. The 100 on the next line exceeds them and must allocate.
        Assert.Equal(Held(1), Held(60));
        Assert.True(Held(100) > Held(1));
    }

    [Fact]
    public void The_first_struct_of_a_bound_type_to_reach_a_state_s_scripts_finds_a_box_made_with_the_state()
    {
        const string chunk = "function first() assert(calc:At(1, 2).Product == 2) end";
        // A separate state runs the same chunk first and calls it, so that costs paid once per
        // process fall here. What remains to be measured is what the second state needs for its
        // own first struct.
        using (var warm = new LuaState())
        {
            warm.SetGlobal("calc", new Calculator());
            warm.DoString(chunk + " first()");
        }

        Lua.SetGlobal("calc", new Calculator());
        // This defines the function without calling it. The lookup also comes before the
        // measurement, so the first struct to reach this state does so inside the measured call.
        Run(chunk);
        using var first = Lua.GetFunction("first")!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        first.Call();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Round_trips_opaque_Lua_values()
    {
        // Two tables without an equality metamethod are equal only if they are the same table, and
        // the same goes for functions. These comparisons therefore show that the host returned the
        // very value it was given, not a copy.
        Run("""
            local c = Game.Calculator()
            local t = {}
            assert(c:Echo(t) == t)
            assert(c:Echo("s") == "s" and c:Echo(2) == 2 and c:Echo(nil) == nil)
            local f = function() end
            assert(c:Keep(f) == f)
            """);
    }

    /// <summary>
    /// An error inside a wrapped coroutine is raised again in its caller, so the inner asserts
    /// count as if they stood outside. The first co() runs up to the yield and returns the
    /// position's x of 0; the second resumes there and returns the product 2. The messages are
    /// searched as plain text, because the fourth argument of find switches patterns off.
    /// </summary>
    [Fact]
    public void A_class_first_reached_inside_a_coroutine_by_its_constructor_an_heir_or_an_operator_has_every_member()
    {
        // Each class below is reached here for the first time in this state, and from a coroutine's thread.
        Run("""
            local co = coroutine.wrap(function()
                local c = Game.Calculator(5)
                assert(c.Total == 5 and c:Add(2, 3) == 5)
                local registry = Game.Registry.Instance
                assert(type(registry.Generation) == "number" and registry:SumOf(registry:Origin()) == 3)
                assert(#c.Values == 3 and c.Values[0] == 1)
                assert(#c.Scores == 1 and c:ToString() ~= nil)
                local ok, message = pcall(function() return Game.Registry.Nope end)
                assert(not ok and message:find("Registry has no static member 'Nope'", 1, true), message)
                ok, message = pcall(function() return c.Nope end)
                assert(not ok and message:find("Calculator has no member 'Nope'", 1, true), message)
                coroutine.yield(c.Position.x)
                return registry:Origin().Product
            end)
            assert(co() == 0)
            assert(co() == 2)
            """);
    }

    [Fact]
    public void Lists_of_the_bound_classes_show_every_member_of_classes_that_no_script_reached()
    {
        // The handle to the core table can be disposed as soon as the global is set, because the
        // global then keeps the table alive inside Lua.
        using (var core = Lua.CoreTable())
            Lua.SetGlobal("core", core);
        Run("""
            local counts = {}
            for _, c in ipairs(core.classes) do
                local n = 0
                for _ in pairs(c.methods) do n = n + 1 end
                counts[c.name] = n
            end
            assert(counts.Calculator > 20 and counts.Registry >= 3, tostring(counts.Calculator))
            assert(counts.Type ~= nil)
            """);
    }

    [Fact]
    public unsafe void Reaches_the_JSON_modules_and_the_preloaded_socket_and_MIME_modules_through_require()
    {
        // Both modules must be registered before the chunk runs, because require looks for a
        // loader in package.preload. The function pointers are what makes the method unsafe.
        Lua.Preload("socket.core", &LuaSocket.LuaOpen_Socket_Core);
        Lua.Preload("mime.core", &LuaSocket.LuaOpen_Mime_Core);

        // cjson.safe returns nil for broken JSON where plain cjson raises an error, so the
        // unfinished "{" needs no pcall.
        Run("""
            local cjson = require("cjson")
            assert(cjson.decode('{"a":[1,2]}').a[2] == 2)
            assert(require("cjson.safe").decode("{") == nil)
            assert(package.preload["socket.core"] ~= nil)
            assert(type(require("socket.core").gettime()) == "number")
            assert(type(require("mime.core").b64) == "function")
            """);
    }
}
