using Corvane.Engine.Gui;
using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The Lua-profiler view: its two buttons store the profiler switch on or off and restart the game, where the switch
/// takes effect. The profiler itself is a host's to attach at <see cref="TryOpenLuaProfiler"/>; while the host marks a
/// profiling run, the view also shows the run's pause button.
/// </summary>
public sealed class RuntimeLuaProfilerView() : RuntimeBaseView(RuntimeViewName.LUA_PROFILER)
{
    /// <summary>The stored profiler switch, 1 for on; the developer login shows it too.</summary>
    public const string ProfilerKey = "is_local_windows_debug_exe_lua_profiler";

    // A profiling run of the host's, apart from the view's own open flag, and whether the run is connected. Nothing
    // here starts a run: the host that attaches a profiler marks it, and the view's buttons and stops end it.
    private bool isProfiling;
    private bool isConnecting;

    /// <summary>A profiling run is going, as the host that attaches a profiler marks it.</summary>
    public bool IsProfiling
    {
        get => isProfiling;
        set => isProfiling = value;
    }

    /// <summary>The profiling run is connected: its button reads "暂停调试", else "继续调试".</summary>
    public bool IsConnecting
    {
        get => isConnecting;
        set => isConnecting = value;
    }

    public override void OnReapintWindow(int windowid)
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("开始调试(须重启)"))
            StoreAndRestart(on: true);
        if (GuiLayout.Button("停止调试(须重启)"))
            StoreAndRestart(on: false);

        // The run's own button, which the host that attaches a profiler answers through its hooks; it does nothing here.
        if (isProfiling)
            GuiLayout.Button(isConnecting ? "暂停调试" : "继续调试");
        GuiLayout.EndHorizontal();
    }

    /// <summary>Reads the stored switch; attaching a profiler to it is left to a host that has one.</summary>
    public bool TryOpenLuaProfiler() => Preferences.GetInt(ProfilerKey) == 1;

    /// <summary>Ends the profiling run.</summary>
    public void TryCloseLuaProfiler() => isProfiling = false;

    // The hooks where a host connects its profiler to a run and lets go of it.
    public void TryConnect()
    {
    }

    public void TryDisconnect()
    {
    }

    public override void OnGameStop() => isProfiling = false;

    public override void OnApplicationQuit() => isProfiling = false;

    /// <summary>What both buttons do: store the switch, end the profiling run and restart the game at once.</summary>
    public void StoreAndRestart(bool on)
    {
        Preferences.SetInt(ProfilerKey, on ? 1 : 0);
        isProfiling = false;
        GameRoot.Instance?.Restart();
    }
}
