using System.Globalization;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.DevTools.Gm;

/// <summary>
/// A GM command line with a history of the last 21 commands, kept in the stored preferences under the same indices
/// after every stored command, that hands each command to the scripts' "ExecuteGm" through the root object. The
/// history lives for the process; it is loaded from the preferences once, on first use.
/// </summary>
[Script("Corvane")]
public static class DeveloperGm
{
    public const string CountKey = "history_gm_count";

    /// <summary>The prefix of an entry's key, which the entry's index follows.</summary>
    public const string EntryKeyPrefix = "history_gm_";

    /// <summary>A new command beyond this many drops the oldest.</summary>
    public const int MaximumHistory = 21;

    /// <summary>The command history, oldest first.</summary>
    private static readonly List<string> historyList = [];

    /// <summary>The history entry shown last.</summary>
    private static int historyIndex;

    /// <summary>Whether the stored history was loaded.</summary>
    private static bool isReloaded;

    /// <summary>The current command line.</summary>
    [Script]
    public static string GmContent { get; set; } = "";

    /// <summary>
    /// Handles the current GUI event's key: up and down walk the history into <see cref="GmContent"/> (staying put at
    /// either end), return runs the command. True for those three keys, whether or not anything changed.
    /// </summary>
    [Script]
    public static bool OnKeyUp()
    {
        EnsureHistory();
        switch (GuiEvent.Current?.KeyCode)
        {
            case Key.Up:
                if (historyIndex >= 1)
                    GmContent = historyList[--historyIndex];
                return true;
            case Key.Down:
                if (historyIndex < historyList.Count - 1)
                    GmContent = historyList[++historyIndex];
                return true;
            case Key.Enter:
                ExecuteGm();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Records <see cref="GmContent"/> in the history (once when it repeats the newest entry) and, while the game plays
    /// with a root object and the command is not empty, stores the history and hands the command to the scripts.
    /// </summary>
    [Script]
    public static void ExecuteGm()
    {
        // The stored history comes first, or the first command of a run would replace it.
        EnsureHistory();
        var content = GmContent ?? "";
        if (historyList.Count == 0 || historyList[^1] != content)
        {
            if (historyList.Count >= MaximumHistory)
                historyList.RemoveAt(0);
            historyList.Add(content);
        }

        historyIndex = historyList.Count - 1;
        if (!Application.IsPlaying || GameRoot.Instance is not { IsMissing: false } root || content.Length == 0)
            return;
        StoreHistory();
        root.ExecuteGm(content);
    }

    /// <summary>The newest history entry, or the empty text.</summary>
    [Script]
    public static string GetLastGm()
    {
        EnsureHistory();
        return historyList.Count > 0 ? historyList[^1] : "";
    }

    /// <summary>
    /// Loads the stored history in place of the one held, skipping empty or missing entries (a count beyond the
    /// entries, or below zero, reads only what is there).
    /// </summary>
    [Script]
    public static void ReloadHistory()
    {
        isReloaded = true;
        historyList.Clear();
        var count = Preferences.GetInt(CountKey);
        for (var n = 0; n < count; n++)
        {
            if (Preferences.GetString(EntryKey(n)) is { Length: > 0 } entry)
                historyList.Add(entry);
        }

        historyIndex = historyList.Count - 1;
    }

    private static void EnsureHistory()
    {
        if (!isReloaded)
            ReloadHistory();
    }

    private static void StoreHistory()
    {
        Preferences.SetInt(CountKey, historyList.Count);
        for (var n = 0; n < historyList.Count; n++)
            Preferences.SetString(EntryKey(n), historyList[n]);
    }

    private static string EntryKey(int n) => EntryKeyPrefix + n.ToString(CultureInfo.InvariantCulture);
}
