using Corvane.Engine.Gui;
using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The developer GUI's manager: it owns the views, the overlay, the debug window, the resource recorder and the blocker,
/// carries the switch that the scripts turn on, which holds for the rest of the process, restarts included, and answers
/// the runtime's questions about it. With the switch off nothing of the developer GUI draws, steps or listens.
/// </summary>
[Script("Corvane")]
public sealed class RuntimeGUIMgr : Singleton<RuntimeGUIMgr>
{
    /// <summary>The login view's switch to read Lua sources as loose files; 1 for on.</summary>
    public const string LocalLuaKey = "is_local_windows_debug_exe_lua";

    /// <summary>The setting with the authoring project's asset folder, for a desktop that has no project above it.</summary>
    public const string AssetsFolderSetting = "devtools.assetsFolder";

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
    private readonly RuntimeLoginView loginView;
    private readonly RuntimeToolView toolView;
    private readonly RuntimeGmView gmView;
    private readonly RuntimeSceneView sceneView;
    private readonly RuntimeLuaProfilerView luaProfilerView;
    private readonly GameRuntimeGUI gameRuntimeGUI;
    private readonly ResourceRecorderRuntimeGUI resourceRecorderRumtimeGUI;
    private readonly DebugRuntimeGUI debugRuntimeGUI;
    private readonly RuntimeGUIBlock guiBlockRuntimeGUI;
    private Action<string, string, object?>? loadAssetCallback;

    /// <summary>The GUI-pass handler, added by the first <see cref="ForceOpenGUI"/> and kept while the engine runs.</summary>
    private IDisposable? guiPass;

    /// <summary>Makes the views in the order they register, then the overlay, recorder, debug window and blocker.</summary>
    public RuntimeGUIMgr()
    {
        loginView = new RuntimeLoginView();
        toolView = new RuntimeToolView();
        gmView = new RuntimeGmView();
        sceneView = new RuntimeSceneView();
        luaProfilerView = new RuntimeLuaProfilerView();
        gameRuntimeGUI = new GameRuntimeGUI();
        resourceRecorderRumtimeGUI = new ResourceRecorderRuntimeGUI();
        debugRuntimeGUI = new DebugRuntimeGUI();
        guiBlockRuntimeGUI = new RuntimeGUIBlock();
    }

    /// <summary>The process's manager, through which the scripts switch the developer GUI on.</summary>
    [Script]
    public static new RuntimeGUIMgr Instance => Singleton<RuntimeGUIMgr>.Instance;

    // The views and panels, for the developer tools' own use; the scripts reach the debug window and the blocker.
    internal RuntimeLoginView LoginView => loginView;

    internal RuntimeToolView ToolView => toolView;

    internal RuntimeGmView GmView => gmView;

    internal RuntimeSceneView SceneView => sceneView;

    internal RuntimeLuaProfilerView LuaProfilerView => luaProfilerView;

    internal GameRuntimeGUI Overlay => gameRuntimeGUI;

    internal ResourceRecorderRuntimeGUI ResourceRecorder => resourceRecorderRumtimeGUI;

    [Script]
    public bool IsGUIOpening() => isForceOpenGui;

    /// <summary>
    /// Turns the developer GUI on and, the first time, joins the GUI passes with the manager's drawing and then the
    /// resource recorder's; nothing turns it off again.
    /// </summary>
    [Script]
    public void ForceOpenGUI()
    {
        if (isForceOpenGui)
            return;
        isForceOpenGui = true;
        RuntimeGUIStyle.Init();
        guiPass ??= GuiPasses.Add(DrawPass);
    }

    /// <summary>Sets up the debug window's tabs and binds the blocker, at each first frame with the GUI on.</summary>
    [Script]
    public void Init()
    {
        debugRuntimeGUI.Init();
        guiBlockRuntimeGUI.Init();
    }

    /// <summary>The scripts' word that the game stops: the debug window drops its tabs and the views hear of it.</summary>
    [Script]
    public void OnGameStop()
    {
        debugRuntimeGUI.Destroy();
        RuntimeViewMgr.Instance.OnGameStop();
    }

    [Script]
    public void OnApplicationQuit() => RuntimeViewMgr.Instance.OnApplicationQuit();

    /// <summary>
    /// The authoring project's asset folder, where the Lua sources lie in "Game/Lua": the folder that the setting
    /// <see cref="AssetsFolderSetting"/> names, else "Assets" four levels above the packaged files.
    /// </summary>
    [Script]
    public string GetDataPath() =>
        Application.Settings.GetString(AssetsFolderSetting) is { Length: > 0 } folder
            ? folder
            : Application.StreamingAssetsPath + "/../../../../Assets";

    [Script]
    public bool IsUseLocalLuaFile() => loginView.IsUseLocalLuaFile();

    [Script]
    public bool IsDebugLuaAB() => loginView.IsDebugLuaAB();

    [Script]
    public string GetCurUseSVNTime() => loginView.GetCurUseSVNTime();

    [Script]
    public string GetNewSVNTime() => loginView.GetNewSvnTime();

    /// <summary>The developer's speed choice: 0 high, 1 medium, 2 low.</summary>
    [Script]
    public int GetGameSpeed() => loginView.GetGameSpeed();

    [Script]
    public bool TryOpenLuaProfiler() => luaProfilerView.TryOpenLuaProfiler();

    /// <summary>
    /// Opens the developer login, which runs <paramref name="playGameCallBack"/> when the developer logs in; outside a
    /// development build it runs it at once.
    /// </summary>
    [Script]
    public void ShowLoginWindow(Action playGameCallBack)
    {
        RuntimeGUIStyle.Init();
        if (!Application.IsDevelopmentBuild)
        {
            playGameCallBack();
            return;
        }

        loginView.SetPlayGameCallback(playGameCallBack);
        RuntimeViewMgr.Instance.OpenView(RuntimeViewName.LOGIN);
    }

    /// <summary>Sets the listener of the loads that the scripts report; null clears it.</summary>
    [Script]
    public void SetLoadObjectCallback(Action<string, string, object?>? callback) => loadAssetCallback = callback;

    /// <summary>The scripts' report of an object they loaded, handed to the load listener when there is one.</summary>
    [Script]
    public void OnLoadObject(string bundleName, string assetName, object? asset) =>
        loadAssetCallback?.Invoke(bundleName, assetName, asset);

    [Script]
    public void ShowResourceRecorderWindow() => resourceRecorderRumtimeGUI.ShowGUI();

    [Script]
    public DebugRuntimeGUI GetDebugGUI() => debugRuntimeGUI;

    [Script]
    public RuntimeGUIBlock GetGUIBlock() => guiBlockRuntimeGUI;

    /// <summary>Deletes the developer preferences, all but the Lua-profiler switch.</summary>
    [Script]
    public void DelAllCache()
    {
        foreach (var key in developerKeys)
            Preferences.DeleteKey(key);
    }

    /// <summary>The manager's drawing, while the switch is on: the overlay, the debug window, then the views.</summary>
    [Script]
    public void OnGUI()
    {
        if (!isForceOpenGui)
            return;
        gameRuntimeGUI.OnGUI();
        debugRuntimeGUI.OnGUI();
        RuntimeViewMgr.Instance.OnGUI();
    }

    /// <summary>The per-frame step of the developer tools, while the switch is on: the login, then the debug window.</summary>
    [Script]
    public void Update()
    {
        if (!isForceOpenGui)
            return;
        loginView.Update();
        debugRuntimeGUI.Update();
    }

    /// <summary>Deactivates the scene's loading screen "Loading", when there is one.</summary>
    [Script]
    public void HideLoadingView() => SceneObject.Find("Loading")?.SetActive(false);

    private void DrawPass()
    {
        OnGUI();
        resourceRecorderRumtimeGUI.OnGUI();
    }
}
