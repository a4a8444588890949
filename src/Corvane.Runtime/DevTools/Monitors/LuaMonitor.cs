using System.Globalization;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Scripting;

namespace Corvane.Runtime.DevTools.Monitors;

/// <summary>
/// Points at expensive script code: while started it hooks the calls and returns of the root's Lua state, and once a
/// frame logs an error for every function during whose run 8,000 or more calls were made within the frame (its own
/// among them), with the functions called inside it that made more than 1,000 calls themselves. Nothing starts it;
/// developer tools and scripts do.
/// </summary>
/// <remarks>
/// The call stack and the warned functions live for the process. The hook reuses its 10,000 call entries and allocates
/// only for a slot's first use and for a warning.
/// </remarks>
[Script("Corvane")]
public static class LuaMonitor
{
    [Script(Name = "LUA_HOOKCALL")] public const int LUA_HOOKCALL = LuaDebugInfo.CallEvent;
    [Script(Name = "LUA_HOOKRET")] public const int LUA_HOOKRET = LuaDebugInfo.ReturnEvent;

    /// <summary>The hook's events: calls and returns.</summary>
    [Script] public const int ProfileMask = 3;

    /// <summary>A function called inside a warned one is listed when it made more calls than this.</summary>
    private const int ChildCallLimit = 1000;

    private const string WarningFormat = "lua代码写得太复杂：{0}, 费性能! 请及时处理! {1}, {2}, {3}, {4}";

    /// <summary>The capacity of <see cref="callStack"/>; events past it are ignored until the frame's reset.</summary>
    private const int CallMaxCount = 10_000;

    /// <summary>The warning threshold: calls during one run of a function, its own included.</summary>
    private const int WarningMaxLayer = 8000;

    private static readonly CallInfo?[] callStack = new CallInfo?[CallMaxCount];
    private static readonly Dictionary<string, StatisticsInfo> statisticsDic = new(StringComparer.Ordinal);
    private static readonly HashSet<string> namesMet = new(StringComparer.Ordinal);
    private static readonly LuaDebugHook traceHandler = TraceHandler;

    /// <summary>Entries of <see cref="callStack"/> in use.</summary>
    private static int callIndex;

    /// <summary>Calls seen since the start of the frame.</summary>
    private static int curStatckLayer;

    /// <summary>Whether a root object exists and has a Lua state.</summary>
    [Script]
    public static bool IsValid => GameRoot.Instance is { IsMissing: false, LuaState.IsOpen: true };

    /// <summary>Kept for tools; nothing reads it.</summary>
    [Script]
    public static bool Profiling { get; set; }

    /// <summary>
    /// Hooks the calls and returns of the root's Lua state and adds the once-a-frame report to the scheduler's
    /// listeners (a second start adds a second one, which finds nothing new). Without a root object or state it logs
    /// that and hooks nothing.
    /// </summary>
    [Script]
    public static void Start()
    {
        if (GameRoot.Instance is not { IsMissing: false, LuaState: { IsOpen: true } state })
        {
            Log.Error("LuaMonitor.Start: there is no root object with a Lua state to hook.");
            return;
        }

        state.SetDebugHook(traceHandler);
        Scheduler.AddFrameListener(Update);

        // The listeners run on the scheduler's host, which an engine makes only once something asks for it.
        _ = Scheduler.Instance;
    }

    /// <summary>Removes the hook; the frame listener stays.</summary>
    [Script]
    public static void Stop() => GameRoot.Instance?.LuaState?.SetDebugHook(null);

    /// <summary>The hook, for every call and return event of the state.</summary>
    public static void TraceHandler(LuaState state, in LuaDebugInfo debugInfo)
    {
        if (callIndex >= CallMaxCount)
            return;
        if (debugInfo.Event == LUA_HOOKCALL)
            PushCall(debugInfo);
        else if (debugInfo.Event == LUA_HOOKRET)
            PopCall(debugInfo);
    }

    /// <summary>The once-a-frame report: every count covers one frame, and each pending warning is logged once.</summary>
    [Script]
    [PerFrame]
    public static void Update()
    {
        callIndex = 0;
        curStatckLayer = 0;
        foreach (var info in statisticsDic.Values)
        {
            if (info.isDirty)
                Report(info);
        }
    }

    private static void PushCall(in LuaDebugInfo debugInfo)
    {
        var entry = callStack[callIndex] ??= new CallInfo();
        entry.file = debugInfo.ShortSource;
        entry.line = debugInfo.LineDefined;
        entry.name = debugInfo.Name;
        entry.statckLayer = curStatckLayer;
        callIndex++;
        curStatckLayer++;
    }

    private static void PopCall(in LuaDebugInfo debugInfo)
    {
        while (callIndex > 0)
        {
            callIndex--;
            var entry = callStack[callIndex]!;
            if (entry.line != debugInfo.LineDefined || entry.file != debugInfo.ShortSource
                || entry.name != debugInfo.Name)
                continue;

            var diff = curStatckLayer - entry.statckLayer;
            if (diff >= WarningMaxLayer)
                Warn(callIndex, diff);
            return;
        }
    }

    /// <summary>
    /// Records a warning for the function at <paramref name="index"/>, with the entries from it upwards that made more
    /// than 1,000 calls, once per name; the function itself comes first.
    /// </summary>
    private static void Warn(int index, int diff)
    {
        var entry = callStack[index]!;
        var key = entry.file + entry.line.ToString(CultureInfo.InvariantCulture);
        if (!statisticsDic.TryGetValue(key, out var info))
        {
            info = new StatisticsInfo { fileName = entry.file, funName = entry.name, line = entry.line };
            statisticsDic.Add(key, info);
        }

        namesMet.Clear();
        var end = Math.Min(CallMaxCount, index + diff);
        for (var i = index; i < end; i++)
        {
            if (callStack[i] is not { } child || !namesMet.Add(child.name))
                continue;
            var count = curStatckLayer - child.statckLayer;
            if (count > ChildCallLimit)
                info.childStatisticsList.Add(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}:{3}",
                    child.file, child.line, child.name, count));
        }

        info.callMethodTimes = diff;
        info.isDirty = true;
    }

    private static void Report(StatisticsInfo info)
    {
        var children = string.Concat(info.childStatisticsList.Select(child => child + "   "));
        Log.Error(string.Format(CultureInfo.InvariantCulture, WarningFormat,
            info.callMethodTimes, info.fileName, info.line, info.funName, children));
        info.childStatisticsList.Clear();
        info.isDirty = false;
    }

    /// <summary>One call on the stack.</summary>
    public sealed class CallInfo
    {
        /// <summary>The short source name.</summary>
        public string file = "";

        /// <summary>The line where the function is defined.</summary>
        public int line;

        public string name = "";

        /// <summary>Never set.</summary>
        public string symbol = "";

        /// <summary>The frame's call count when the call began.</summary>
        public int statckLayer;
    }

    /// <summary>One function that was warned about.</summary>
    public sealed class StatisticsInfo
    {
        public string fileName = "";
        public string funName = "";
        public int line;

        /// <summary>Calls made during its last warned run.</summary>
        public int callMethodTimes;

        /// <summary>A warning is pending.</summary>
        public bool isDirty;

        public readonly List<string> childStatisticsList = [];
    }
}
