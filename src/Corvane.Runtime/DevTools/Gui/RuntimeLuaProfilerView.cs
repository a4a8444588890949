using Corvane.Engine.Gui;
using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The Lua-profiler view: its two buttons store the profiler switch on or off and restart the game, where the switch
/// takes effect. The profiler itself is a host's to attach at <see cref="TryOpenLuaProfiler"/>.
/// </summary>
public sealed class RuntimeLuaProfilerView() : RuntimeBaseView(RuntimeViewName.LUA_PROFILER)
{
    /// <summary>The stored profiler switch, 1 for on; the developer login shows it too.</summary>
    public const string ProfilerKey = "is_local_windows_debug_exe_lua_profiler";

    public override void OnReapintWindow(int windowid)
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("开始调试(须重启)"))
            StoreAndRestart(on: true);
        if (GuiLayout.Button("停止调试(须重启)"))
            StoreAndRestart(on: false);
        GuiLayout.EndHorizontal();
    }

    /// <summary>Reads the stored switch; attaching a profiler to it is left to a host that has one.</summary>
    public bool TryOpenLuaProfiler() => Preferences.GetInt(ProfilerKey) == 1;

    // The hooks of a profiling run, for a host that attaches a profiler; without one there is no run to end,
    // connect or pause, so the pause button of a run never shows.
    public void TryCloseLuaProfiler()
    {
    }

    public void TryConnect()
    {
    }

    public void TryDisconnect()
    {
    }

    /// <summary>What both buttons do: store the switch and restart the game at once.</summary>
    public void StoreAndRestart(bool on)
    {
        Preferences.SetInt(ProfilerKey, on ? 1 : 0);
        GameRoot.Instance?.Restart();
    }
}
