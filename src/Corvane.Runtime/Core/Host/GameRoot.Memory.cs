using System.Globalization;
using System.Text;
using Corvane.Engine.Platform;
using Corvane.Engine.Scenes;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.DevTools.Memory;
using Corvane.Scripting;

namespace Corvane.Runtime.Core.Host;

/// <summary>
/// The root object's share of the memory-report tools: memory reports, the low-memory notice and the scene-change log.
/// </summary>
public sealed partial class GameRoot
{
    /// <summary>The shortest real time between two low-memory reports, in seconds.</summary>
    private const float LowMemoryReportInterval = 60;

    /// <summary>How long a report switches the census on before it counts, in real seconds.</summary>
    private const float ReportCensusDelay = 1f;

    private const long BytesPerMegabyte = 1024 * 1024;

    private const string ReportFolder = "MemoryInfo";
    private const string SceneLogFolder = "ChangeSceneMemoryInfo";

    /// <summary>The scene that loads pass through between two others; its spelling is the content's.</summary>
    private const string EmptySceneName = "empytscene";

    /// <summary>Real time since start-up of the last low-memory report; a new root object starts again at 0.</summary>
    private float lowMemoryTimer;

    /// <summary>The script functions of the memory tools whose fault was reported already.</summary>
    private readonly HashSet<string> scriptQueryFaults = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes a memory report to "MemoryInfo/{fileName}_{time}.txt" under the data folder and, with
    /// <paramref name="report"/>, logs it as an error too. While the census is off, it is switched on for a second
    /// first, so that the report counts every kind; it is off again once the report is written.
    /// </summary>
    [Script]
    public static void CollectMemoryInfo(string fileName, bool report)
    {
        if (Switches.isCollectGraphicMem)
        {
            DoCollectMemoryInfo(fileName, report);
            return;
        }

        Switches.isCollectGraphicMem = true;
        _ = Scheduler.Instance;
        Scheduler.Delay(
            () =>
            {
                Switches.isCollectGraphicMem = false;
                DoCollectMemoryInfo(fileName, report);
            },
            ReportCensusDelay);
    }

    /// <summary>
    /// The memory summary: the run time, the active scene and how long it has been in, the census (taken afresh with
    /// <paramref name="forceCollect"/>), the scripts' heap as they count it, and the engine's memory counters in whole
    /// megabytes.
    /// </summary>
    public static string CollectMemoryInfo(bool forceCollect)
    {
        var now = Time.RealtimeSinceStartup;
        var scene = SceneManager.ActiveScene;
        var census = TextureWindow.GetGraphicMemoryInfo(forceCollect);
        var lua = Instance is { } root
            ? (root.Collectgarbage("count") / 1024).ToString("0.0", CultureInfo.InvariantCulture) + "MB"
            : "0";
        var memory = ReadMemoryFigures();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"游戏运行时间：{now}\n当前Scene：{scene?.Name}\t已进入场景时间:{now - (scene?.LoadedAt ?? now)}\n" +
            $"{census}\nLua内存：{lua}\n" +
            $"AllReserved:{Megabytes(memory.Reserved)}MB Allocated:{Megabytes(memory.Allocated)}MB " +
            $"ManagedUsed:{Megabytes(memory.ManagedUsed)}MB " +
            $"ManagedReserved:{Megabytes(memory.ManagedReserved)}MB\n");
    }

    /// <summary>
    /// The engine's memory figures, in bytes, as the reports and the frame-rate overlay read them: the process's
    /// resident set stands for all reserved memory, the live engine objects' bytes with the managed heap in use for
    /// what is allocated, and the managed heap's live and committed bytes for the scripting heap's used and reserved
    /// sizes.
    /// </summary>
    public static MemoryFigures ReadMemoryFigures() => new(MemoryCounters.TotalReserved, MemoryCounters.TotalAllocated,
        MemoryCounters.ManagedUsed, MemoryCounters.ManagedReserved);

    /// <summary>Writes a memory report of the census as it stands now; <see cref="CollectMemoryInfo(string, bool)"/>.</summary>
    public static void DoCollectMemoryInfo(string fileName, bool report)
    {
        var text = CollectMemoryInfo(false);
        if (report)
            Log.Error(text);
        WriteReport(ReportFolder, fileName, text, "[CollectMemoryInfo] Fail");
    }

    /// <summary>
    /// Switches the scene-change log and sets how many entries it keeps; switching it on empties it, and off keeps
    /// its entries.
    /// </summary>
    [Script]
    public static void SetIsChangeSceneColllect(bool value, int maxCount)
    {
        Switches.isChangeSceneColllect = value;
        Switches.maxSceneLogCount = maxCount;
        SceneManager.ActiveChanged -= OnLevelChanged;
        if (!value)
            return;
        SceneManager.ActiveChanged += OnLevelChanged;
        Switches.sceneLogQueue ??= new Queue<string>();
        Switches.sceneLogQueue.Clear();
    }

    /// <summary>
    /// Logs a change of the active scene with a full memory summary, dropping the oldest entries beyond the log's
    /// length; the empty scene that loads pass through is not logged.
    /// </summary>
    public static void OnLevelChanged(Scene oldScene, Scene newScene)
    {
        if (newScene.Name == EmptySceneName || Switches.sceneLogQueue is not { } log)
            return;
        log.Enqueue($"{oldScene.Name} => {newScene.Name}\n{CollectMemoryInfo(true)}");
        while (log.Count > Switches.maxSceneLogCount && log.Count > 0)
            log.Dequeue();
    }

    /// <summary>
    /// The scene-change log, each entry followed by a line break: with <paramref name="report"/> logged as an error,
    /// with <paramref name="writeLocal"/> written to a time-stamped file under the data folder. Nothing when the log
    /// was never switched on.
    /// </summary>
    [Script]
    public static void PrintSceneMemoryLog(bool report, bool writeLocal)
    {
        if (Switches.sceneLogQueue is null)
            return;

        var text = new StringBuilder();
        foreach (var entry in Switches.sceneLogQueue)
            text.Append(entry).Append('\n');
        if (report)
            Log.Error($"ChangeSceneMemoryLog:{text}");
        if (writeLocal)
            WriteReport(SceneLogFolder, "SceneMemoryLog", text.ToString(), "[PrintSceneMemoryLog] Fail");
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

        if ((Application.IsDevelopmentBuild && RuntimeGUIMgr.Instance.IsGUIOpening()) || !Switches.isLowMemColllect)
            return;
        var now = Time.RealtimeSinceStartup;
        if (now - lowMemoryTimer < LowMemoryReportInterval)
            return;
        lowMemoryTimer = now;
        CollectMemoryInfo("LowMemory", true);
        PrintSceneMemoryLog(true, true);
    }

    /// <summary>
    /// Writes a report to "{name}_{time}.txt" in a folder under the data folder, which is made when missing. A failure
    /// is logged after <paramref name="failure"/>; after a failed folder the file is still tried.
    /// </summary>
    private static void WriteReport(string folderName, string name, string text, string failure)
    {
        var folder = Path.Combine(Application.PersistentDataPath, folderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{failure} {e.Message}");
        }

        var stamp = DateTime.Now.ToString("HH_mm_ss", CultureInfo.InvariantCulture);
        if (ContainedPath.Resolve(folder, $"{name}_{stamp}.txt") is not { } path)
        {
            Log.Error($"{failure} the report name {name} leaves its folder");
            return;
        }

        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{failure} {e.Message}");
        }
    }

    /// <summary>The instance ids of the resources that the scripts hold ("GetAllResources"); empty when they say none.</summary>
    public int[] GetAllResources() => AskScripts(luaGetAllResources, "GetAllResources", static f => f.Invoke<int[]>()) ?? [];

    /// <summary>The instance ids of the scene objects that the scripts made ("GetAllGameObject"); empty when they say none.</summary>
    public int[] GetAllGameObject() =>
        AskScripts(luaGetAllGameObject, "GetAllGameObject", static f => f.Invoke<int[]>()) ?? [];

    /// <summary>Where the scripts loaded an object ("GetResLoaderTraceBack"); empty when they cannot say.</summary>
    public string GetResTraceBack(int instanceID) =>
        luaGetResTraceBack is { IsAlive: true } function
            ? AskScripts(function, "GetResLoaderTraceBack", f => f.Invoke<int, string>(instanceID)) ?? ""
            : "";

    /// <summary>The scripts' bundle-leak report parts ("GetAssetBundleLeak"); null when they give none.</summary>
    public string[]? GetAssetBundleLeak() =>
        AskScripts(luaGetAssetBundleLeak, "GetAssetBundleLeak", static f => f.Invoke<string[]>());

    /// <summary>
    /// Asks a script function of the memory tools. One that fails, or answers in another shape (not an array, or one
    /// with holes), answers nothing, and is reported once a root object.
    /// </summary>
    private T? AskScripts<T>(LuaFunction? function, string name, Func<LuaFunction, T?> ask) where T : class
    {
        if (function is not { IsAlive: true })
            return null;
        try
        {
            return ask(function);
        }
        catch (Exception e) when (e is LuaScriptException or ScriptArgumentException or InvalidCastException)
        {
            if (scriptQueryFaults.Add(name))
                Log.Error($"[TextureWindow] {name} answered no usable list: {e.Message}");
            return null;
        }
    }

    /// <summary>Whole megabytes, printed with one decimal as the reports show them.</summary>
    private static string Megabytes(long bytes) =>
        (bytes / BytesPerMegabyte).ToString("0.0", CultureInfo.InvariantCulture);
}
