/*
 * Boots a scripted game whose Lua Collectgarbage logs its option, raises the low-memory event from
 * Lua, and checks that a C# handler and the script's collector each answer it.
 */
namespace Corvane.Runtime.Tests.Core.Host;

/// <summary>The low-memory notice raised by hand, as tools and scripts do where the system gives none.</summary>
public sealed class LowMemoryNoticeTests : IDisposable
{
    private readonly ScriptedGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_scripts_raise_the_same_event_as_the_windows_notice()
    {
        game.Write("lua/lib/startup.lua", """
            function Collectgarbage(option) print_log("collect " .. option) return 0 end
            """).Boot();
        game.Engine!.Frame();
        var raised = 0;
        void Count() => raised++;
        Application.LowMemory += Count;

        game.Lua.DoString("Engine.Application.RaiseLowMemory()");
        // The event is static, so the handler comes off before an assert can throw and leave it
        // subscribed.
        Application.LowMemory -= Count;

        Assert.Equal(1, raised);
        Assert.Contains(game.Log.Entries, e => e.Text.EndsWith("collect collect", StringComparison.Ordinal));
    }
}
