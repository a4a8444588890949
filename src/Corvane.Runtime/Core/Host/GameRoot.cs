using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Ciphers;
using Corvane.Runtime.Content.Downloads;
using Corvane.Runtime.Content.Lua;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.DevTools.Memory;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Quality;
using Corvane.Runtime.Services.Channel;
using Corvane.Runtime.Services.Crash;
using Corvane.Runtime.Services.Web;
using Corvane.Runtime.UI.Buttons;
using Corvane.Runtime.UI.Fonts;
using Corvane.Runtime.UI.Ordering;
using Corvane.Scripting;
using Corvane.Scripting.Binding;
using Corvane.Scripting.Modules;

namespace Corvane.Runtime.Core.Host;

/// <summary>
/// Boots the runtime and hosts the scripts: at its first frame it opens the Lua state, installs what the scripts see,
/// runs "lib/startup.lua" and keeps the script functions that the host calls. It comes with the boot scene, persists
/// across scene loads, and a restart replaces it with the one that the reloaded boot scene brings.
/// </summary>
/// <remarks>What lives in static fields, such as whether play has started, lasts for the whole process.</remarks>
[Script]
public sealed unsafe partial class GameRoot : Component
{
    /// <summary>The scripts' start script.</summary>
    public const string StartScript = "lib/startup.lua";

    /// <summary>The global that tells scripts that their sources come from bundles.</summary>
    public const string BundleFlag = "GAME_ASSETBUNDLE";

    /// <summary>The global that tells scripts that they run as the phone build does.</summary>
    public const string AndroidFlag = "GAME_ANDROID";

    /// <summary>The tallest short side of the screen, in pixels.</summary>
    private const int ResolutionLimit = 1080;

    private const string LoadingName = "Loading";
    private const string CloneSuffix = "(Clone)";

    /// <summary>The scripts' cached flag that a quick reconnect restarted the game, which skips the developer login.</summary>
    private const string QuickReconnectKey = "is_quick_reconnect_ing";

    private static LogConsole? consoleAppender;

    /// <summary>The running engine's switches of play and the memory tools, which restarts keep.</summary>
    private static SharedSwitches Switches => EngineModules.Current.Get<SharedSwitches>();

    /// <summary>The loading-screen template, set by the boot scene.</summary>
    [Stored] private Template? loadingPrefab;

    private LuaState? luaState;
    private LuaBundleLoader? luaLoader;
    private LuaFunction? luaUpdate;
    private LuaFunction? luaStop;
    private LuaFunction? luaFocus;
    private LuaFunction? luaPause;
    private LuaFunction? luaExecuteGm;
    private LuaFunction? luaCollectgarbage;
    private LuaFunction? luaCheckMemoryLeak;
    private LuaFunction? luaGetMainRoleLevel;
    private LuaFunction? luaGetDebugTrackback;
    private LuaFunction? luaConsoleGm;
    private LuaFunction? luaGetAllResources;
    private LuaFunction? luaGetAllGameObject;
    private LuaFunction? luaGetResTraceBack;
    private LuaFunction? luaGetAssetBundleLeak;
    private LuaFunction? luaPlayAudio;
    private LuaLooper? looper;
    private Action? updateEvent;

    /// <summary>Set on a second root, which removes itself at once and does nothing meanwhile.</summary>
    private bool refused;

    /// <summary>The live root object; null between a restart's teardown and the next boot scene.</summary>
    [Script]
    public static GameRoot? Instance
    {
        get => EngineModules.Current.Find<GameRoot>();
        private set => EngineModules.Current.Set(value);
    }

    /// <summary>Raised by a restart, after the scripts' "GameStop".</summary>
    public event Action? StopEvent;

    /// <summary>For subscribers; the root raises it nowhere.</summary>
    public event Action? UpdateEvent
    {
        add => updateEvent += value;
        remove => updateEvent -= value;
    }

    /// <summary>The loading-screen template, when the boot scene is built in code.</summary>
    public Template? LoadingPrefab
    {
        get => loadingPrefab;
        set => loadingPrefab = value;
    }

    /// <summary>The Lua state; null before play starts and once a restart detached it.</summary>
    public LuaState? LuaState => luaState;

    /// <summary>The looper that drives the scripts each frame; null before play starts.</summary>
    public LuaLooper? Looper => looper;

    /// <summary>Whether play has started in this engine; never reset.</summary>
    public static bool IsEnterGamePlay => Switches.isEnterGamePlay;

    [Script]
    public static bool IsUseAndroid64() => true;

    /// <summary>Whether the texture census runs each frame; the developer tools read it.</summary>
    public static bool IsCollectGraphicMem => Switches.isCollectGraphicMem;

    /// <summary>Whether the census window is drawn; the developer tools read it.</summary>
    public static bool IsShowGraphicWindow => Switches.isShowGraphicWindow;

    /// <summary>Whether a low-memory notice writes a memory report.</summary>
    public static bool IsLowMemColllect => Switches.isLowMemColllect;

    /// <summary>Whether scene changes are logged for the memory tools, and how many entries they keep.</summary>
    public static (bool Enabled, int MaxCount) ChangeSceneColllect => (Switches.isChangeSceneColllect, Switches.maxSceneLogCount);

    /// <summary>Switches the texture census and its window together.</summary>
    [Script]
    public static void SetIsCollectGraphicMem(bool value)
    {
        Switches.isCollectGraphicMem = value;
        Switches.isShowGraphicWindow = value;
    }

    [Script]
    public static void SetIsLowMemColllect(bool value) => Switches.isLowMemColllect = value;

    /// <summary>The authoring tools' time stamp; a built game has none.</summary>
    [Script]
    public static double GetEditorTimeStamp() => 0;

    /// <summary>The frame-rate sampler on the root's object, added on first use.</summary>
    [Script]
    public FPSSampler GetFPSSampler() => SceneObject.GetOrAdd<FPSSampler>();

    [Script]
    public void PruneLuaBundles() => luaLoader?.PruneLuaBundles();

    [Script]
    public void SetCrashReportUserID(string userId) => CrashReporter.SetUserId(userId);

    [Script]
    public void SetCrashReportSceneID(int sceneId) => CrashReporter.SetSceneId(sceneId);

    /// <summary>
    /// Sets the console's filter: everything in a development build whose channel allows logging, errors only
    /// otherwise. <paramref name="isForceClose"/> switches the console off and changes nothing else.
    /// </summary>
    [Script]
    public void UpdateLogEnable(bool isForceClose)
    {
        if (isForceClose)
        {
            Log.Enabled = false;
            return;
        }

        Log.Filter = Application.IsDevelopmentBuild && ChannelAgent.GetOutlog() ? LogKind.Exception : LogKind.Error;
    }

    /// <summary>Caps the screen's short side at <paramref name="limit"/> pixels, keeping its aspect and full screen.</summary>
    [Script]
    public void LimitScreenResolution(int limit)
    {
        var (width, height) = LimitedResolution(Screen.Width, Screen.Height, limit);
        if (width != Screen.Width || height != Screen.Height)
            Screen.SetResolution(width, height, Screen.FullScreen);
    }

    /// <summary>The size that <see cref="LimitScreenResolution"/> sets; cut toward zero.</summary>
    public static (int Width, int Height) LimitedResolution(int width, int height, int limit)
    {
        if (height < width)
        {
            return height <= limit ? (width, height) : ((int)((float)width / height * limit), limit);
        }

        return width <= limit ? (width, height) : (limit, (int)((float)height / width * limit));
    }

    /// <summary>Calls "GameFocus" while a Lua state exists; a restart's detached state hears nothing.</summary>
    [Script]
    public void OnApplicationFocusChanged(bool hasFocus)
    {
        if (luaState is not null)
            CallIfLive(luaFocus, hasFocus);
    }

    /// <summary>Calls "GamePause" while a Lua state exists.</summary>
    [Script]
    public void OnApplicationPauseChanged(bool paused)
    {
        if (luaState is not null)
            CallIfLive(luaPause, paused);
    }

    [Script]
    public static bool IsLuaFileExist(string path) => Instance?.luaLoader?.IsLuaFileExist(path) ?? false;

    [Script]
    public static string GetAliasResPath(string path) => Instance?.luaLoader?.GetAliasResPath(path) ?? path;

    [Script]
    public void OverrideLuaBundle(string fileName, string bundleName) =>
        luaLoader?.OverrideLuaBundle(fileName, bundleName);

    /// <summary>Takes a script's warning note; this build keeps none.</summary>
    [Script]
    public static void AddLuaWarning(string note, string level)
    {
    }

    /// <summary>Calls "PlayAudio" with the bundle and asset of a sound, when the scripts define it.</summary>
    public void LuaPlayAudio(string bundleName, string assetName) => CallIfLive(luaPlayAudio, bundleName, assetName);

    public void ExecuteGm(string gm) => CallIfLive(luaExecuteGm, gm);

    public void LuaConsoleGm(string sz) => CallIfLive(luaConsoleGm, sz);

    /// <summary>The scripts' "GetMainRoleLevel", or 0 when they define none.</summary>
    public int GetMainRoleLevel() => luaGetMainRoleLevel is { IsAlive: true } f ? f.Invoke<int>() : 0;

    /// <summary>The scripts' "Collectgarbage" with a collect option, or 0 when they define none.</summary>
    public double Collectgarbage(string param) =>
        luaCollectgarbage is { IsAlive: true } f ? f.Invoke<string, double>(param) : 0;

    /// <summary>
    /// The scripts' "GetDebugTrackback", after the real time since start-up and three blanks; empty when the scripts
    /// define none.
    /// </summary>
    [Script]
    public string GetDebugTrackback()
    {
        if (luaGetDebugTrackback is not { IsAlive: true } function)
            return "";
        var text = function.Invoke<string>() ?? "";
        return $"{Time.RealtimeSinceStartup.ToString(System.Globalization.CultureInfo.InvariantCulture)}   {text}";
    }

    protected override void OnCreate()
    {
        // One root is in charge at a time: a second one, added by a script, would take over the scripts' host and open
        // a Lua state of its own (and a start script that adds one would do so again at every start).
        if (Instance is { IsMissing: false, IsBeingDestroyed: false } live && !ReferenceEquals(live, this))
        {
            Log.Error($"A second GameRoot was added on {SceneObject.Name}; it removes itself, and the root on " +
                      $"{live.SceneObject.Name} stays in charge.", this);
            refused = true;
            Destroy(this);
            return;
        }

        ScriptLog.Info("game root awake");
        UpdateLogEnable(false);
        KeepLoadingScreen();
        StartCrashReporter();
        Instance = this;
        SceneObject.KeepAcrossLoads();
        if (consoleAppender is null)
        {
            consoleAppender = new LogConsole();
            LogSystem.AddAppender(consoleAppender);
        }

        Application.LowMemory -= OnLowMemory;
        Application.LowMemory += OnLowMemory;
        LimitScreenResolution(ResolutionLimit);
    }

    protected override void OnStart()
    {
        // A refused root may still be due its start and an update before its destruction runs at the frame's end.
        if (refused)
            return;
        var gui = RuntimeGUIMgr.Instance;
        if (gui.IsGUIOpening())
        {
            Screen.FullScreen = false;
            gui.Init();
            if (ScriptUtil.GetCacheData(QuickReconnectKey) is true || Switches.isEnterGamePlay)
                OnGamePlay();
            else
                gui.ShowLoginWindow(OnGamePlay);
            return;
        }

        gui.DelAllCache();
        OnGamePlay();
        CheckPackageVersion();
    }

    protected override void OnUpdate()
    {
        if (refused)
            return;
        StepFixCountDown();
        luaState?.Collect();
        FontTextureReBuild.Instance.Update();
        MaterialMgr.Instance.Update();
        RuntimeGUIMgr.Instance.Update();
        DownloadBufferMgr.Update();
        if (Switches.isCollectGraphicMem)
            TextureWindow.Update();
    }

    protected override void OnApplicationFocus(bool focused) => OnApplicationFocusChanged(focused);

    protected override void OnApplicationPause(bool paused) => OnApplicationPauseChanged(paused);

    protected override void OnDestroy()
    {
        Application.LowMemory -= OnLowMemory;
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    private void KeepLoadingScreen()
    {
        var loading = SceneObject.Find(LoadingName);
        if (loading is null && loadingPrefab is not null)
        {
            loading = loadingPrefab.Instantiate();
            loading.Name = loading.Name.Replace(CloneSuffix, "", StringComparison.Ordinal);
        }

        loading?.KeepAcrossLoads();
    }

    private static void StartCrashReporter()
    {
        CrashReporter.Configure(ChannelAgent.GetChannelID(), Application.Version, "", 0);
        CrashReporter.Init(CrashReporter.AppId);
        CrashReporter.EnableExceptionHandler();
    }

    /// <summary>
    /// Starts play: opens the Lua state, installs what the scripts see and runs the start script. The developer login
    /// runs it when the developer logs in; a root whose play has started already ignores a second call.
    /// </summary>
    public void OnGamePlay()
    {
        if (luaState is not null || refused || IsDestroyed)
            return;
        Switches.isEnterGamePlay = true;
        if (Shader.Find("UI/UIZTestOff") is { } uiWithoutDepthTest)
            Graphic.DefaultGraphicMaterial.Shader = uiWithoutDepthTest;
        OverrideOrderGroupMgr.Instance.OnGameStartup();
        ScriptLog.Info("gameroot start game");
        StartFixCountDown();
        EncryptMgr.InitEncryptKey();
        MaterialMgr.Instance.OnGameStartup();
        CipheredManifestCopy.CopyPackagedManifest();

        luaLoader = new LuaBundleLoader();
        luaLoader.LoadAliasResPathMap();
        AddDeveloperSearchFolders(luaLoader);
        luaState = LuaState.TakeOpened(luaLoader);
        OpenLuaSocket(luaState);
        LuaLog.OpenLibs(luaState);
        luaState.SetGlobal("AddLuaBundle", &AddLuaBundle);
        luaState.RoutineHost = this;

        looper = SceneObject.Add<LuaLooper>();
        looper.luaState = luaState;

        luaState.SetGlobal(BundleFlag, true);
        luaState.SetGlobal(AndroidFlag, true);
        luaLoader.SetupLuaLoader(luaState);
        luaState.Start();

        ScriptLog.Info("lib/startup lua");
        try
        {
            luaState.DoFile(StartScript);
            FetchScriptFunctions(luaState);
        }
        catch (LuaScriptException e)
        {
            ScriptLog.Error(e);
        }
    }

    /// <summary>
    /// Where the developer road finds loose sources, fixed as the state opens: the unpacked "lua/" bundles under the
    /// data folder, or the authoring project's sources.
    /// </summary>
    private static void AddDeveloperSearchFolders(LuaBundleLoader loader)
    {
        var gui = RuntimeGUIMgr.Instance;
        if (!gui.IsGUIOpening())
            return;
        if (gui.IsDebugLuaAB())
        {
            loader.SearchFolders.Add(Application.PersistentDataPath + "/Lua");
        }
        else if (gui.IsUseLocalLuaFile())
        {
            loader.SearchFolders.AddRange(LuaConst.SourceFolders(gui.GetDataPath()));
        }
    }

    /// <summary>Switches the binding layer's sockets on and preloads "socket.core" and "mime.core".</summary>
    private static void OpenLuaSocket(LuaState state)
    {
        LuaConst.OpenLuaSocket = true;
        LuaSocket.Preload(state);
    }

    private void FetchScriptFunctions(LuaState state)
    {
        luaUpdate = state.GetFunction("GameUpdate");
        luaStop = state.GetFunction("GameStop");
        luaFocus = state.GetFunction("GameFocus");
        luaPause = state.GetFunction("GamePause");
        luaExecuteGm = state.GetFunction("ExecuteGm");
        luaCollectgarbage = state.GetFunction("Collectgarbage");
        luaCheckMemoryLeak = state.GetFunction("CheckMemoryLeak");
        luaGetMainRoleLevel = state.GetFunction("GetMainRoleLevel");
        luaGetDebugTrackback = state.GetFunction("GetDebugTrackback");
        luaConsoleGm = state.GetFunction("SendInfoToLuaConsole");
        luaGetAllResources = state.GetFunction("GetAllResources");
        luaGetAllGameObject = state.GetFunction("GetAllGameObject");
        luaGetResTraceBack = state.GetFunction("GetResLoaderTraceBack");
        luaGetAssetBundleLeak = state.GetFunction("GetAssetBundleLeak");
        EventDispatcher.Instance?.TakeScriptFunctions(state);
        luaPlayAudio = state.GetFunction("PlayAudio");
        ClickSound.OnClick = PlayClickSound;
    }

    private static void CallIfLive<T>(LuaFunction? function, T argument)
    {
        if (function is { IsAlive: true })
            function.Call(argument);
    }

    private static void CallIfLive<T1, T2>(LuaFunction? function, T1 a, T2 b)
    {
        if (function is { IsAlive: true })
            function.Call(a, b);
    }

    /// <summary>The global "AddLuaBundle"(source, bundle path) of the setup chunk.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Style", "IDE1006", Justification = "L is the Lua C API's name for a state.")]
    private static int AddLuaBundle(nint L)
    {
        const string member = "AddLuaBundle";
        try
        {
            if (ScriptMarshal.Count(L, 0) != 2 || !ScriptMarshal.IsString(L, 1) || !ScriptMarshal.IsString(L, 2))
                return ScriptMarshal.Fail(L, $"{member}: takes (string, string)");
            var loader = Instance?.luaLoader;
            loader?.AddLuaBundle(ScriptMarshal.ToString(L, 1, 1)!, ScriptMarshal.ToString(L, 2, 2)!);
            return 0;
        }
        catch (Exception e)
        {
            return ScriptMarshal.Fail(L, member, e);
        }
    }

    private sealed class SharedSwitches
    {
        public bool isEnterGamePlay;
        public bool isCollectGraphicMem;
        public bool isShowGraphicWindow;
        public bool isLowMemColllect;
        public bool isChangeSceneColllect;
        public int maxSceneLogCount;

        /// <summary>Set once the hot-fix query was sent: once an engine, so a restart's new root finds it sent.</summary>
        public bool hasSendFixRequest;

        /// <summary>Set once the package version was checked: once an engine, whose restarts do not check again.</summary>
        public bool checkedVersion;

        /// <summary>The scene-change log, oldest entry first; made when the log is first switched on.</summary>
        public Queue<string>? sceneLogQueue;
    }
}
