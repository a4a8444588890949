using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The developer GUI's manager: carries the switch that the scripts turn on, which holds for the rest of the process,
/// restarts included, and answers the runtime's questions about it.
/// </summary>
/// <remarks>The developer views, the debug window and the blocker under them join this manager with their tools.</remarks>
[Script("Corvane")]
public sealed class RuntimeGUIMgr : Singleton<RuntimeGUIMgr>
{
    /// <summary>The login view's switch to read Lua sources as loose files; 1 for on.</summary>
    public const string LocalLuaKey = "is_local_windows_debug_exe_lua";

    /// <summary>The login view's switch to read the unpacked "lua/" bundles under the data folder; 1 for on.</summary>
    public const string DebugLuaBundleKey = "is_local_windows_debug_exe_lua_ab";

    /// <summary>The developer tools' stored preferences, which go when a run starts with the GUI off.</summary>
    private static readonly string[] developerKeys =
    [
        "is_local_windows_debug_exe_quick_login",
        LocalLuaKey,
        "local_windows_debug_exe_net_speed",
        "local_windows_debug_exe_query_url",
        "local_windows_debug_exe_agent_id",
        DebugLuaBundleKey,
        "is_local_windows_debug_check",
    ];

    private bool isForceOpenGui;

    /// <summary>The process's manager, through which the scripts switch the developer GUI on.</summary>
    [Script]
    public static new RuntimeGUIMgr Instance => Singleton<RuntimeGUIMgr>.Instance;

    [Script]
    public bool IsGUIOpening() => isForceOpenGui;

    /// <summary>Turns the developer GUI on; nothing turns it off again.</summary>
    [Script]
    public void ForceOpenGUI() => isForceOpenGui = true;

    /// <summary>Sets up the developer GUI's windows at the first frame of a run with the GUI on.</summary>
    [Script]
    public void Init()
    {
    }

    /// <summary>The per-frame step of the developer views, which runs only while the GUI is on.</summary>
    [Script]
    public void Update()
    {
    }

    [Script]
    public void DelAllCache()
    {
        foreach (var key in developerKeys)
            Preferences.DeleteKey(key);
    }

    [Script]
    public bool IsUseLocalLuaFile() => Preferences.GetInt(LocalLuaKey) == 1;

    [Script]
    public bool IsDebugLuaAB() => Preferences.GetInt(DebugLuaBundleKey) == 1;

    /// <summary>The authoring project's asset folder, four levels above the packaged files.</summary>
    [Script]
    public string GetDataPath() => Application.StreamingAssetsPath + "/../../../../Assets";
}
