using System.Globalization;
using System.Text;
using Corvane.Engine.Device;
using Corvane.Runtime.DevTools.Gui;

namespace Corvane.Runtime.Core.Host;

/// <summary>The root object's share of the memory-report tools: the low-memory notice and the scene-change log.</summary>
public sealed partial class GameRoot
{
    /// <summary>The shortest real time between two low-memory reports, in seconds.</summary>
    private const float LowMemoryReportInterval = 60;

    private const string SceneLogFolder = "ChangeSceneMemoryInfo";

    private static bool isChangeSceneColllect;
    private static int maxSceneLogCount;

    /// <summary>The scene-change log, oldest entry first; made when the log is first switched on.</summary>
    private static Queue<string>? sceneLogQueue;

    /// <summary>Real time since start-up of the last low-memory report; a new root object starts again at 0.</summary>
    private float lowMemoryTimer;

    /// <summary>Switches the scene-change log and sets how many entries it keeps; switching it on empties it.</summary>
    [Script]
    public static void SetIsChangeSceneColllect(bool value, int maxCount)
    {
        isChangeSceneColllect = value;
        maxSceneLogCount = maxCount;
        if (!value)
            return;
        sceneLogQueue ??= new Queue<string>();
        sceneLogQueue.Clear();
    }

    /// <summary>
    /// The scene-change log, each entry followed by a line break: with <paramref name="report"/> logged as an error,
    /// with <paramref name="writeLocal"/> written to a time-stamped file under the data folder. Nothing when the log
    /// was never switched on.
    /// </summary>
    [Script]
    public static void PrintSceneMemoryLog(bool report, bool writeLocal)
    {
        if (sceneLogQueue is null)
            return;

        var text = new StringBuilder();
        foreach (var entry in sceneLogQueue)
            text.Append(entry).Append('\n');
        if (report)
            Log.Error($"ChangeSceneMemoryLog:{text}");
        if (writeLocal)
            WriteSceneLog(text.ToString());
    }

    /// <summary>
    /// At the engine's low-memory notice: the scripts collect first, then the host. With low-memory reports on, and
    /// unless a development build has its developer GUI open, the scene-change log is reported and written, at most
    /// once a minute.
    /// </summary>
    private void OnLowMemory()
    {
        // Between a restart and the next root the state is gone, but the host's own memory still needs the report.
        if (luaState is not null)
        {
            CallIfLive(luaCollectgarbage, "collect");
            luaState.Collect();
        }

        GC.Collect();

        if ((Application.IsDevelopmentBuild && RuntimeGUIMgr.Instance.IsGUIOpening()) || !isLowMemColllect)
            return;
        var now = Time.RealtimeSinceStartup;
        if (now - lowMemoryTimer < LowMemoryReportInterval)
            return;
        lowMemoryTimer = now;
        PrintSceneMemoryLog(true, true);
    }

    private static void WriteSceneLog(string text)
    {
        var folder = Path.Combine(Application.PersistentDataPath, SceneLogFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PrintSceneMemoryLog] Fail {e.Message}");
        }

        try
        {
            var stamp = DateTime.Now.ToString("HH_mm_ss", CultureInfo.InvariantCulture);
            AtomicFile.WriteAllText(Path.Combine(folder, $"SceneMemoryLog_{stamp}.txt"), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PrintSceneMemoryLog] Fail {e.Message}");
        }
    }
}
