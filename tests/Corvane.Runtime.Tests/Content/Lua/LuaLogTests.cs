/*
 * Checks how the Lua print functions that LuaLog.OpenLibs installs turn their arguments into log
 * entries. xUnit builds a new instance for each test, so each starts with its own Lua state and
 * log capture. A test runs a script and then inspects the captured entry, except for the
 * allocation test, which closes the capture and reads the log's output stream.
 */
using Corvane.Runtime.Content.Lua;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Content.Lua;

public sealed class LuaLogTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly LuaState lua = new();

    public LuaLogTests() => LuaLog.OpenLibs(lua);

    public void Dispose()
    {
        lua.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// List items appear under their index, and a table used as a key is formatted like a value.
    /// Four levels of tables are opened and a fifth becomes {...}. A trailing nil still counts as
    /// an argument, and a call without arguments logs an empty text.
    /// </summary>
    [Theory]
    [InlineData("print_log(1, 'a', nil, true)", LogKind.Message, "1    a    nil    true")]
    [InlineData("c_print(2.5, false)", LogKind.Message, "2.5    false")]
    [InlineData("print_warning({x = 1})", LogKind.Warning, "{x = 1}")]
    [InlineData("print_error()", LogKind.Error, "")]
    [InlineData("print_log({})", LogKind.Message, "{}")]
    [InlineData("print_log({{{{{1}}}}})", LogKind.Message, "{1 = {1 = {1 = {1 = {...}}}}}")]
    [InlineData("print_log({[{2}] = 'k'})", LogKind.Message, "{{1 = 2} = k}")]
    [InlineData("print_log('x', nil)", LogKind.Message, "x    nil")]
    public void Values_are_formatted_and_joined_by_four_blanks(string call, LogKind kind, string text)
    {
        lua.DoString(call);

        var entry = Assert.Single(log.Entries);
        Assert.Equal((kind, "[lua] " + text), (entry.Kind, entry.Text));
    }

    [Fact]
    public void A_message_that_nobody_listens_for_goes_to_the_console_without_garbage()
    {
        // Dispose runs again after the test, so LogCapture has to accept a second call.
        log.Dispose();
        // These settings are static and shared with other tests, so they are saved here and
        // restored in the finally block.
        var (output, enabled, filter) = (Log.Output, Log.Enabled, Log.Filter);
        // The capacity is reserved up front so the stream never grows while allocations are
        // measured: 202 messages of 27 bytes come to 5454, well below 65536.
        var stream = new MemoryStream(1 << 16);
        using var writer = new StreamWriter(stream) { AutoFlush = true };
        try
        {
            (Log.Output, Log.Enabled, Log.Filter) = (writer, true, LogKind.Message);
            lua.DoString("function say(times) for _ = 1, times do print_warning('héllo', 2) end end");
            using var say = lua.GetFunction("say")!;
            long Allocated(int times)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                say.Call(times);
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // A first call absorbs one-time costs such as compilation. After it, 1 and 200
            // messages must allocate the same amount: the fixed cost of Call cancels out, and even
            // one byte per message would show as a difference of 199.
            Allocated(1);
            Assert.Equal(Allocated(1), Allocated(200));
        }
        finally
        {
            (Log.Output, Log.Enabled, Log.Filter) = (output, enabled, filter);
        }

        Assert.StartsWith("warning: [lua] héllo    2\n", System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void Functions_and_host_objects_show_their_type_and_address()
    {
        lua.DoString("""
            local t = {}
            print_log(function() end, coroutine.create(function() end), Engine.SceneObject("Shown"))
            """);

        var parts = Assert.Single(log.Entries).Text["[lua] ".Length..].Split("    ");
        // The first digit may not be zero, which rules out both a null address and zero padding.
        Assert.Matches("^function:0x[1-9A-F][0-9A-F]*$", parts[0]);
        Assert.Matches("^thread:0x[1-9A-F][0-9A-F]*$", parts[1]);
        Assert.Matches("^userdata:0x[1-9A-F][0-9A-F]*$", parts[2]);
    }

    [Fact]
    public void A_table_is_walked_without_disturbing_its_traversal_and_the_stack_is_left_alone()
    {
        // Converting a number key to a string in place would confuse Lua's table traversal, and
        // key 3 covers that. The loop afterwards confirms that the table still holds three
        // entries.
        lua.DoString("""
            local t = { a = 1, b = { c = true }, [3] = "three" }
            print_log(t)
            local n = 0
            for _ in pairs(t) do n = n + 1 end
            assert(n == 3)
            """);

        var text = Assert.Single(log.Entries).Text;
        // The order of pairs is unspecified, so each part is looked for on its own.
        Assert.Contains("a = 1", text);
        Assert.Contains("b = {c = true}", text);
        Assert.Contains("3 = three", text);
        Assert.Equal(0, lua.StackSize);
    }
}
