using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Runtime.DevTools.Gm;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools.Gm;

/// <summary>The GM command line's history: what it keeps, stores and hands to the scripts.</summary>
public sealed class DeveloperGmTests : IDisposable
{
    private const string StartScript = "function ExecuteGm(text) print_log('gm: ' .. text) end";

    private readonly ScriptedGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Keeps_the_newest_21_commands_once_each_in_a_row_and_stores_them_under_their_indices()
    {
        Boot();
        for (var i = 1; i <= 22; i++)
        {
            Execute("/gm c" + i);
            Execute("/gm c" + i);
        }

        string[] expected = [.. Enumerable.Range(2, 21).Select(i => "/gm c" + i)];
        Assert.Equal(expected, Stored());
        Assert.Equal("/gm c22", DeveloperGm.GetLastGm());
        Assert.Equal(44, Sent().Length);
    }

    [Fact]
    public void An_empty_command_joins_the_history_but_is_neither_stored_nor_run()
    {
        Boot();
        Execute("/gm one");

        Execute("");

        Assert.Equal("", DeveloperGm.GetLastGm());
        Assert.Equal(["/gm one"], Stored());
        Assert.Equal(["gm: /gm one"], Sent());
    }

    [Fact]
    public void The_arrow_keys_walk_the_history_and_stay_at_either_end_and_return_runs_the_line()
    {
        Boot();
        foreach (var command in new[] { "/gm a", "/gm b", "/gm c" })
            Execute(command);
        var seen = new List<(bool Handled, string Content)>();
        using var pass = GuiPasses.Add(() =>
        {
            if (GuiEvent.Current?.Type == GuiEventType.KeyUp)
                seen.Add((DeveloperGm.OnKeyUp(), DeveloperGm.GmContent));
        });

        foreach (var key in new[] { Key.Down, Key.Up, Key.Up, Key.Up, Key.Down, Key.A, Key.Enter })
            Press(key);

        Assert.Equal(
            [(true, "/gm c"), (true, "/gm b"), (true, "/gm a"), (true, "/gm a"), (true, "/gm b"), (false, "/gm b"),
             (true, "/gm b")],
            seen);
        Assert.Equal("gm: /gm b", Sent()[^1]);
    }

    [Fact]
    public void A_stored_history_with_missing_or_empty_entries_loads_the_rest_and_a_negative_count_loads_none()
    {
        Boot();
        Preferences.SetInt(DeveloperGm.CountKey, 5);
        Preferences.SetString(DeveloperGm.EntryKeyPrefix + "0", "/gm first");
        Preferences.SetString(DeveloperGm.EntryKeyPrefix + "1", "");
        Preferences.SetString(DeveloperGm.EntryKeyPrefix + "2", "/gm third");

        DeveloperGm.ReloadHistory();
        var loaded = DeveloperGm.GetLastGm();
        Execute("/gm fourth");
        var stored = Stored();
        Preferences.SetInt(DeveloperGm.CountKey, -3);
        DeveloperGm.ReloadHistory();

        Assert.Equal("/gm third", loaded);
        Assert.Equal(["/gm first", "/gm third", "/gm fourth"], stored);
        Assert.Equal("", DeveloperGm.GetLastGm());
    }

    [Fact]
    public void The_stored_history_outlives_the_engine()
    {
        Boot();
        for (var i = 1; i <= 22; i++)
            Execute("/gm c" + i);
        game.Engine!.Dispose();

        using var next = new TestEngine(dataFolder: game.DataFolder);

        Assert.Equal([.. Enumerable.Range(2, 21).Select(i => "/gm c" + i)], Stored());
    }

    /// <summary>Boots with a fresh data folder; the history, which the process keeps, is loaded from it.</summary>
    private void Boot()
    {
        game.Write("lua/lib/startup.lua", StartScript).Boot();
        DeveloperGm.ReloadHistory();
    }

    private static void Execute(string command)
    {
        DeveloperGm.GmContent = command;
        DeveloperGm.ExecuteGm();
    }

    private void Press(Key key)
    {
        game.Engine!.Feed(input => input.OnKey(key, true));
        game.Engine.Frame();
        game.Engine.Feed(input => input.OnKey(key, false));
        game.Engine.Frame();
    }

    private static string[] Stored()
    {
        var count = Preferences.GetInt(DeveloperGm.CountKey);
        return [.. Enumerable.Range(0, Math.Max(0, count)).Select(n => Preferences.GetString(DeveloperGm.EntryKeyPrefix + n))];
    }

    private string[] Sent() =>
        [.. game.Log.Entries.Select(e => e.Text).Where(t => t.Contains("gm: ", StringComparison.Ordinal))
            .Select(t => t[t.IndexOf("gm: ", StringComparison.Ordinal)..])];
}
