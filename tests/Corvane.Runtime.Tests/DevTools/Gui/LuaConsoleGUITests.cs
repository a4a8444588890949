/*
 * Tests the Lua console tab at two depths. The history test needs only an engine: it sends three
 * lines and walks through them with Previous and Next. The other boots a scripted game with the
 * sample's console script, sends lines and compares the whole shared text in LuaConsole.Content.
 */
using Corvane.Runtime.DevTools.Gui.Debugging;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools.Gui;

/// <summary>The Lua console tab: its history, and a line's road through the sample's console function and back.</summary>
public sealed class LuaConsoleGUITests
{
    /// <summary>
    /// P is Previous and any other letter Next. After a, b and c are sent the position is past the
    /// end, so P gives c and PP gives b. Further steps stay on a or c, and N alone also lands on c.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("P", "c")]
    [InlineData("PP", "b")]
    [InlineData("PPPPP", "a")]
    [InlineData("PPPPPN", "b")]
    [InlineData("PPNNNNN", "c")]
    [InlineData("N", "c")]
    public void Previous_and_next_step_through_what_was_sent_and_stop_at_either_end(
        string steps, string input)
    {
        using var engine = new TestEngine();
        var console = new LuaConsoleGUI();
        console.Init();
        foreach (var line in (string[])["a", "b", "c"])
        {
            console.InputText = line;
            console.Send();
        }

        foreach (var step in steps)
        {
            if (step == 'P')
                console.Previous();
            else
                console.Next();
        }

        Assert.Equal(input, console.InputText);
        Assert.Equal(["a", "b", "c"], console.History);
    }

    [Fact]
    public void Send_echoes_the_line_and_the_sample_appends_its_result_or_its_error()
    {
        // The startup script sets the global function that receives sent lines to the sample's
        // run.
        using var game = new ScriptedGame()
            .Write("lua/game/console.lua", File.ReadAllText(SampleConsole()))
            .Write("lua/lib/startup.lua", "SendInfoToLuaConsole = require(\"game.console\").run\n")
            .Boot();
        var console = new LuaConsoleGUI();
        console.Init();

        foreach (var line in (string[])["1 + 2", "answer = 6 * 7", "answer, 'x'", "error('no')", "1 +"])
        {
            console.InputText = line;
            console.Send();
        }

        // An assignment adds no result line, but its variable lasts until the next line, which
        // prints 42 and x with a tab between.
        Assert.Equal(
            string.Join('\n', LuaConsoleGUI.Placeholder, "1 + 2", "3", "answer = 6 * 7", "answer, 'x'", "42\tx",
                "error('no')", "no", "1 +", "console:1: unexpected symbol near '1'"),
            LuaConsole.Content);
        Assert.Equal("", console.InputText);
        Assert.Equal("a\nb", game.Eval<string>("(function() Corvane.LuaConsole.szContent = 'a';"
            + " Corvane.LuaConsole.SendLuaCmdToCSharp('b'); return Corvane.LuaConsole.szContent end)()"));
    }

    private static string SampleConsole()
    {
        // Climbs from the test's output folder towards the root until a parent holds the sample
        // script.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var file = Path.Combine(folder.FullName, "sample", "lua", "game", "console.lua");
            if (File.Exists(file))
                return file;
        }

        throw new FileNotFoundException("The sample's console script was not found above " + AppContext.BaseDirectory);
    }
}
