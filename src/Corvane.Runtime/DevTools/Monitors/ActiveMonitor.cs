using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Services.Web;

namespace Corvane.Runtime.DevTools.Monitors;

/// <summary>
/// Keeps, per scene object, a history of activation changes with a script trace for each, and reports the objects
/// that were switched on and off over and over. Developer tools and scripts record and ask for the report.
/// </summary>
[Script("Corvane")]
public static class ActiveMonitor
{
    private const string WarningNote = "【Lua性能问题】对象来回激活, 代码质量差导致严重性能问题，马上修改！！(查看控制台日志)";

    private static readonly Dictionary<SceneObject, List<LogItem>> monitorTargets = [];

    /// <summary>The activation hook for an object switched on; this build records nothing there.</summary>
    [Script]
    public static void OnEnableObj(SceneObject? obj, string reason)
    {
    }

    /// <summary>The activation hook for an object switched off; this build records nothing there.</summary>
    [Script]
    public static void OnDisableObj(SceneObject? obj, string reason)
    {
    }

    /// <summary>
    /// Appends one change to the object's history, with the root object's script trace; nothing without an object or
    /// a root object.
    /// </summary>
    /// <param name="reason">The kind of component that changed the object.</param>
    [Script]
    public static void Record(SceneObject? obj, bool isEnable, string reason)
    {
        if (obj is null || GameRoot.Instance is not { IsMissing: false } root)
            return;
        if (!monitorTargets.TryGetValue(obj, out var items))
            monitorTargets.Add(obj, items = []);
        var change = isEnable ? "Enable" : "Disable";
        items.Add(new LogItem(isEnable, reason ?? "", change + " " + root.GetDebugTrackback()));
    }

    /// <summary>Reports every object switched back and forth, then forgets every history.</summary>
    [Script]
    public static void Statistics()
    {
        foreach (var (obj, items) in monitorTargets)
        {
            if (!obj.IsMissing && items.Count >= 2 && SwitchedBackAndForth(items))
                Report(obj, items);
        }

        monitorTargets.Clear();
    }

    /// <summary>
    /// Whether a history of two or more changes counts: some reasons need more changes, and the first and last change
    /// with the count must show the object going back and forth rather than once each way.
    /// </summary>
    private static bool SwitchedBackAndForth(List<LogItem> items)
    {
        var n = items.Count;
        var first = items[0];
        var minimum = first.reason switch
        {
            "GameObjectAttach" => 4,
            "UI3DModel" or "UIEffect" or "UIOverrideOrder" => 3,
            _ => 2,
        };
        if (n < minimum)
            return false;
        var lastEnables = items[^1].isEnable;
        if (first.isEnable)
            return lastEnables ? n % 2 == 1 : n % 2 == 0;
        return !lastEnables && n % 2 == 1;
    }

    private static void Report(SceneObject obj, List<LogItem> items)
    {
        var path = ScriptUtil.GetGameObjectFullPath(obj);
        GameRoot.AddLuaWarning(WarningNote, "Low");
        var traces = string.Join("\n", items.Select(item => item.trackback));
        Log.Error($"[{items[0].reason}]激活和隐藏之间来回切换，影响性能！！！代码质量差！！！马上处理 ！！！次数：{items.Count} ，路径:{path} \n {traces}");
    }

    /// <summary>One activation change.</summary>
    public readonly struct LogItem(bool isEnable, string reason, string trackback)
    {
        /// <summary>Whether the object was switched on.</summary>
        public readonly bool isEnable = isEnable;

        /// <summary>The kind of component that changed it.</summary>
        public readonly string reason = reason;

        /// <summary>"Enable" or "Disable", a blank, and the root object's script trace.</summary>
        public readonly string trackback = trackback;
    }
}
