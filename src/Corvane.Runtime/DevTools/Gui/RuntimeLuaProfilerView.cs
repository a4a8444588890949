using Corvane.Engine.Platform;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The Lua-profiler view: it sets the stored profiler switch, which takes effect at the next start.</summary>
public sealed class RuntimeLuaProfilerView() : RuntimeBaseView(RuntimeViewName.LUA_PROFILER)
{
    /// <summary>The stored profiler switch, 1 for on; the developer login shows it too.</summary>
    public const string ProfilerKey = "is_local_windows_debug_exe_lua_profiler";

    /// <summary>Reads the stored switch; attaching a profiler to it is left to a host that has one.</summary>
    public bool TryOpenLuaProfiler() => Preferences.GetInt(ProfilerKey) == 1;
}
