using System.Globalization;
using Corvane.Engine.Gui;
using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.DevTools.Login;
using Corvane.Runtime.Services.Web;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The developer's speed choice, which the scripts read through the manager.</summary>
public enum GameSpeed
{
    HIGH = 0,
    MIN = 1,
    LOW = 2,
}

/// <summary>Where the login's refresh of the Lua content stands.</summary>
public enum DownloadState
{
    /// <summary>The digest list is asked for, or the view has just opened.</summary>
    WAIT = 0,

    /// <summary>The digest list is read and bundles are still to come.</summary>
    ING = 1,

    /// <summary>Nothing is pending: the login buttons work.</summary>
    FINISH = 2,
}

/// <summary>
/// The developer login, opened before play in a development build. It asks the developer query for the Lua content's
/// version, refreshes the Lua bundles of "BundleCache" from the developer asset server, polls the server's build
/// time, holds the developer switches that the runtime reads through <see cref="RuntimeGUIMgr"/>, and starts play
/// when the developer logs in. It has no close button.
/// </summary>
/// <remarks>
/// The login buttons work only once nothing is pending: neither the query nor the digest list, nor a manifest or
/// bundle download. A failed download keeps them inert until the view opens again. Names and digests from the
/// server's list become file names only where they stay inside "BundleCache".
/// </remarks>
public sealed class RuntimeLoginView : RuntimeBaseView
{
    public const string QueryUrlKey = "local_windows_debug_exe_query_url";
    public const string AgentIdKey = "local_windows_debug_exe_agent_id";

    /// <summary>The stored speed choice, as the int of <see cref="GameSpeed"/>.</summary>
    public const string SpeedKey = "local_windows_debug_exe_net_speed";

    public const string CheckKey = "is_local_windows_debug_check";
    public const string LuaProfilerKey = "is_local_windows_debug_exe_lua_profiler";

    /// <summary>"1" after a quick login, "0" after a normal one, for the scripts.</summary>
    public const string QuickLoginKey = "is_quick_login";

    /// <summary>The setting with the developer asset server's base address, ending "/Windows/AssetBundle".</summary>
    public const string AssetServerSetting = "devtools.assetServer";

    /// <summary>The developer query's path below the host of the setting that the hot fix reads too.</summary>
    public const string QueryPath = "/dev/query.php";

    private const string CacheFolder = "BundleCache";
    private const string LuaCacheFolder = CacheFolder + "/LuaAssetBundle";

    /// <summary>Where the package keeps its Lua bundles, below the packaged files.</summary>
    private const string PackagedLuaFolder = "AssetBundle/LuaAssetBundle";

    private const string DigestListName = "lua_md5_list.txt";
    private const string BuildTimeName = "auto_build_time.txt";

    /// <summary>Lua bundles of the script engine's own, which the login never fetches.</summary>
    private const string EnginePrefix = "luajit/";

    /// <summary>Seconds between two polls of the server's build time.</summary>
    private const float BuildTimeInterval = 10f;

    private const float SpaceHeight = 15f;
    private const float DeveloperHeight = 400f;
    private const float PlainHeight = 280f;

    /// <summary>Wide enough for the skin's 14-pixel glyphs and check box: the label on one line, two glyphs a toggle.</summary>
    private const float SpeedLabelWidth = 80f;
    private const float SpeedToggleWidth = 62f;

    private static readonly string[] manifestNames = ["AssetBundle.lua", "LuaAssetBundle/LuaAssetBundle.lua"];
    private static readonly string[] manifestLogNames = ["AssetBundle.lua", "LuaAssetBundle.lua"];

    private bool isOpenDeveloperSwitch;
    private SceneObject? loginGameObj;
    private string userName = "";
    private string serverId = DeveloperQuickLogin.DefaultServerId;
    private bool isUseLocalLuaFile;
    private bool isSwitchQueryUrl;
    private bool isOpenCheck;
    private bool isDebugLuaAB;
    private bool isLuaProfiler;
    private string queryUrl = Application.Settings.GetString(GameRoot.FixDeveloperQuerySetting) + QueryPath;
    private string agentId = "dev";
    private string updateUrl = "";
    private string version = "";
    private GameSpeed gamSpeed = GameSpeed.HIGH;
    private Action? playGameCallBack;
    private string buildTime = "";
    private string curUseSvnTime = "";
    private string newSvnTime = "";
    private readonly Dictionary<string, string> md5Dic = new(StringComparer.Ordinal);
    private readonly Queue<string> waitDownloadQueue = new();
    private DownloadState donwloadState = DownloadState.WAIT;
    private int remainDownloadCount;
    private float nextReqBuildTime;

    /// <summary>The query and the digest list while they are asked for, whose answers may add downloads.</summary>
    private int pendingRequests;

    /// <summary>Raised with each new refresh, so that the answers of an earlier one change nothing.</summary>
    private int refresh;

    /// <summary>The query label, made again only when one of its parts changes.</summary>
    private string queryLabel = "";
    private (string Query, string Agent, string Version) queryLabelParts;

    public RuntimeLoginView()
        : base(RuntimeViewName.LOGIN)
    {
        isHadCloseBtn = false;
    }

    public override Rect GetWindowRect() => CentredRect(isOpenDeveloperSwitch ? DeveloperHeight : PlainHeight);

    /// <summary>Hides the loading screen, reads the stored switches and the quick-login values, and queries.</summary>
    public override void OpenCallback()
    {
        loginGameObj = SceneObject.Find("Loading");
        loginGameObj?.SetActive(false);

        isUseLocalLuaFile = StoredBool(RuntimeGUIMgr.LocalLuaKey);
        gamSpeed = (GameSpeed)Preferences.GetInt(SpeedKey);
        isOpenCheck = StoredBool(CheckKey);
        isDebugLuaAB = StoredBool(RuntimeGUIMgr.DebugLuaBundleKey);
        isLuaProfiler = StoredBool(LuaProfilerKey);
        if (Preferences.HasKey(QueryUrlKey))
            queryUrl = Preferences.GetString(QueryUrlKey);
        if (Preferences.HasKey(AgentIdKey))
            agentId = Preferences.GetString(AgentIdKey);

        Clear();
        userName = DeveloperQuickLogin.UserName;
        serverId = Preferences.GetString(DeveloperQuickLogin.ServerIdKey);
        if (userName.Length == 0)
            userName = "n" + RandomSource.Range(1, 100_000_000).ToString(CultureInfo.InvariantCulture);
        if (serverId.Length == 0)
            serverId = DeveloperQuickLogin.DefaultServerId;

        RequestQueryUrl();
    }

    /// <summary>The start of play, run when the developer logs in.</summary>
    public void SetPlayGameCallback(Action? callback) => playGameCallBack = callback;

    /// <summary>Drops what the last refresh found; the answers it still awaits change nothing any more.</summary>
    public void Clear()
    {
        md5Dic.Clear();
        waitDownloadQueue.Clear();
        remainDownloadCount = 0;
        pendingRequests = 0;
        donwloadState = DownloadState.WAIT;
        refresh++;
    }

    /// <summary>The login's per-frame step, run while the developer GUI is on, open or not.</summary>
    public void Update()
    {
        if (nextReqBuildTime > 0f && Time.RealtimeSinceStartup >= nextReqBuildTime)
        {
            nextReqBuildTime = 0f;
            RequestBuildTime();
        }

        if (!isOpening)
            return;
        UpdateDownload();
        if (remainDownloadCount <= 0 && pendingRequests == 0 && donwloadState != DownloadState.FINISH)
        {
            Log.Info("all download finish!");
            donwloadState = DownloadState.FINISH;
        }
    }

    /// <summary>Asks the developer query for the content's version, then starts the refresh.</summary>
    public void RequestQueryUrl()
    {
        var url = $"{queryUrl}?os=windows&plat={agentId}";
        Log.Info("request query url, " + url);
        var current = refresh;
        pendingRequests++;
        Get(url, (ok, reply) =>
        {
            if (current != refresh)
                return;
            pendingRequests--;
            if (!ok)
            {
                Log.Error("request query url fail " + url);
                return;
            }

            TakeQueryReply(reply);
        });
    }

    /// <summary>Fetches the asset list and the Lua manifest into "BundleCache".</summary>
    public void RequestManifest()
    {
        for (var i = 0; i < manifestNames.Length; i++)
        {
            var name = manifestLogNames[i];
            remainDownloadCount++;
            var url = $"{updateUrl}/{manifestNames[i]}?version={version}";
            Log.Info($"start download {name}, {url}");
            var current = refresh;
            Download(url, DataPath(CacheFolder + "/" + manifestNames[i]), (ok, _) =>
            {
                if (current != refresh)
                    return;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"download {name} complete, {url} {ok}"));
                if (ok)
                    remainDownloadCount--;
            });
        }
    }

    /// <summary>Fetches the Lua digest list and queues every bundle that neither the cache nor the package holds.</summary>
    public void DownloadLua()
    {
        donwloadState = DownloadState.WAIT;
        md5Dic.Clear();
        var url = $"{updateUrl}/LuaAssetBundle/{DigestListName}?version={version}";
        Log.Info("download md5 list file, " + url);
        var list = DataPath(LuaCacheFolder + "/" + DigestListName);
        var current = refresh;
        pendingRequests++;
        Download(url, list, (ok, _) =>
        {
            if (current != refresh)
                return;
            pendingRequests--;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"download md5 list file finish, {ok}"));
            QueueMissing(list);
        });
    }

    /// <summary>Starts the download of the next queued Lua bundle, one a frame.</summary>
    public void UpdateDownload()
    {
        if (!waitDownloadQueue.TryDequeue(out var name))
            return;
        if (CachedBundle(name, md5Dic[name]) is not { } path)
            return;
        var url = $"{updateUrl}/LuaAssetBundle/{name}?version={version}";
        var current = refresh;
        Download(url, path, (ok, error) =>
        {
            if (current != refresh)
                return;
            if (!ok)
            {
                Log.Error($"update lua fail, {url}: {error}");
                return;
            }

            Log.Info("update lua, " + url);
            remainDownloadCount--;
        });
    }

    /// <summary>
    /// Polls the server's build time: the first one seen is the build in use, the latest the newest. A poll that
    /// fails changes neither and is tried again as one that answered.
    /// </summary>
    public void RequestBuildTime()
    {
        Get(updateUrl + "/" + BuildTimeName, (ok, reply) =>
        {
            if (!ok)
            {
                nextReqBuildTime = Time.RealtimeSinceStartup + BuildTimeInterval;
                return;
            }

            buildTime = reply;
            if (buildTime.Length == 0)
                return;
            var comma = buildTime.IndexOf(',');
            var time = (comma < 0 ? buildTime : buildTime[..comma]).Trim();
            if (curUseSvnTime.Length == 0)
                curUseSvnTime = time;
            newSvnTime = time;
            nextReqBuildTime = Time.RealtimeSinceStartup + BuildTimeInterval;
        });
    }

    /// <summary>Stores the switches that a login keeps for the next run.</summary>
    public void SaveValue()
    {
        Preferences.SetString(QueryUrlKey, queryUrl);
        Preferences.SetString(AgentIdKey, agentId);
        Preferences.SetInt(SpeedKey, (int)gamSpeed);
        Preferences.SetInt(RuntimeGUIMgr.LocalLuaKey, isUseLocalLuaFile ? 1 : 0);
        Preferences.SetInt(RuntimeGUIMgr.DebugLuaBundleKey, isDebugLuaAB ? 1 : 0);
        Preferences.SetInt(CheckKey, isOpenCheck ? 1 : 0);
        Preferences.SetInt(LuaProfilerKey, isLuaProfiler ? 1 : 0);
    }

    public bool IsUseLocalLuaFile() => isUseLocalLuaFile;

    public bool IsDebugLuaAB() => isDebugLuaAB;

    public string GetCurUseSVNTime() => curUseSvnTime;

    public string GetNewSvnTime() => newSvnTime;

    public int GetGameSpeed() => (int)gamSpeed;

    /// <summary>Where the refresh stands; the login buttons work at <see cref="DownloadState.FINISH"/>.</summary>
    public DownloadState GetDownloadState() => donwloadState;

    public override void OnReapintWindow(int windowid)
    {
        GuiLayout.Space(SpaceHeight);
        GuiLayout.BeginHorizontal();
        userName = GuiLayout.TextField(userName);
        serverId = GuiLayout.TextField(serverId);
        GuiLayout.EndHorizontal();

        GuiLayout.Space(SpaceHeight);
        GuiLayout.Label(QueryLabel());
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(buildTime);
        GuiLayout.Label(IsUpdatingLua() ? "(正在更新Lua...)" : "");
        GuiLayout.EndHorizontal();

        GuiLayout.Space(SpaceHeight);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("清理缓存"))
            RuntimeGUIResMgr.ClearCache();
        if (GuiLayout.Button("正常登陆") && donwloadState == DownloadState.FINISH)
            NormalLogin();
        if (GuiLayout.Button("快速登陆") && donwloadState == DownloadState.FINISH)
            QuickLogin();
        GuiLayout.EndHorizontal();

        GuiLayout.Space(SpaceHeight);
        isOpenDeveloperSwitch = GuiLayout.Toggle(isOpenDeveloperSwitch, "开发者模式(研发人员专用)");
        if (isOpenDeveloperSwitch)
            DrawDeveloperSwitches();
        else
            isLuaProfiler = isUseLocalLuaFile = isSwitchQueryUrl = isOpenCheck = isDebugLuaAB = false;

        GuiLayout.Space(SpaceHeight);
        DrawSpeedChoice();
    }

    private void DrawDeveloperSwitches()
    {
        isUseLocalLuaFile = GuiLayout.Toggle(isUseLocalLuaFile, "使用本地Lua(研发人员专用)");
        isOpenCheck = GuiLayout.Toggle(isOpenCheck, "开启检查");
        isLuaProfiler = GuiLayout.Toggle(isLuaProfiler, "开启LuaProfiler(性能调试专用)");
        isSwitchQueryUrl = GuiLayout.Toggle(isSwitchQueryUrl, "设置QueryUrl");
        if (isSwitchQueryUrl)
        {
            GuiLayout.BeginHorizontal();
            queryUrl = GuiLayout.TextField(queryUrl);
            agentId = GuiLayout.TextField(agentId);
            if (GuiLayout.Button("应用") && donwloadState == DownloadState.FINISH)
            {
                Clear();
                RequestQueryUrl();
            }

            GuiLayout.EndHorizontal();
        }

        GuiLayout.BeginHorizontal();
        isDebugLuaAB = GuiLayout.Toggle(isDebugLuaAB, "开启外网Lua调试(外网查Bug专用)");
        if (isDebugLuaAB)
        {
            var folder = Application.PersistentDataPath + "/Lua";
            GuiLayout.Label(Directory.Exists(folder) ? folder : "找不到调试代码");
        }

        GuiLayout.EndHorizontal();
    }

    /// <summary>Three toggles that act as one choice: a press on an unchecked one selects it.</summary>
    private void DrawSpeedChoice()
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("游戏速度:", GuiLayout.Width(SpeedLabelWidth));
        if (GuiLayout.Toggle(gamSpeed == GameSpeed.HIGH, "高速", GuiLayout.Width(SpeedToggleWidth)))
            gamSpeed = GameSpeed.HIGH;
        if (GuiLayout.Toggle(gamSpeed == GameSpeed.MIN, "中速", GuiLayout.Width(SpeedToggleWidth)))
            gamSpeed = GameSpeed.MIN;
        if (GuiLayout.Toggle(gamSpeed == GameSpeed.LOW, "低速", GuiLayout.Width(SpeedToggleWidth)))
            gamSpeed = GameSpeed.LOW;
        GuiLayout.EndHorizontal();
    }

    private bool IsUpdatingLua() =>
        waitDownloadQueue.Count > 0 && donwloadState is DownloadState.WAIT or DownloadState.ING;

    private string QueryLabel()
    {
        if (!ReferenceEquals(queryLabelParts.Query, queryUrl) || !ReferenceEquals(queryLabelParts.Agent, agentId)
            || !ReferenceEquals(queryLabelParts.Version, version))
        {
            queryLabelParts = (queryUrl, agentId, version);
            queryLabel = $"{queryUrl}?plat={agentId}&version={version}";
        }

        return queryLabel;
    }

    /// <summary>
    /// Reads the query's reply, a flat JSON object, as text: the first "update_url" and "lua_version" seen stay for
    /// the process. The reply's address only tells success; the content comes from the asset server of the settings.
    /// </summary>
    private void TakeQueryReply(string reply)
    {
        foreach (var piece in reply.Split(','))
        {
            if (piece.Contains("update_url", StringComparison.Ordinal) && updateUrl.Length == 0)
            {
                updateUrl = piece.Replace("\"update_url\":", "", StringComparison.Ordinal).Replace("\"", "")
                    .Replace("\\/", "/", StringComparison.Ordinal);
            }

            if (piece.Contains("lua_version", StringComparison.Ordinal) && version.Length == 0)
            {
                version = piece.Replace("\"lua_version\":", "", StringComparison.Ordinal).Replace("\"", "")
                    .Replace("\\/", "/", StringComparison.Ordinal).Replace("}", "");
            }
        }

        if (version.Length == 0)
            version = RandomSource.Range(0, 10_000_000).ToString(CultureInfo.InvariantCulture);
        if (updateUrl.Length == 0)
        {
            Log.Error($"解析query.php失败, {updateUrl}, {version}");
            return;
        }

        Log.Info($"解析query.php成功, {updateUrl}, {version}");
        updateUrl = Application.Settings.GetString(AssetServerSetting).TrimEnd('/');
        if (updateUrl.Length == 0)
        {
            Log.Error($"[RuntimeLoginView] the setting {AssetServerSetting} names no developer asset server");
            return;
        }

        RuntimeGUIResMgr.Instance.SetUpdateUrl(updateUrl);
        RequestManifest();
        DownloadLua();
        RequestBuildTime();
    }

    /// <summary>
    /// Takes in the stored digest list, after a failed fetch the one stored before, and queues the bundles that are
    /// missing; a name that would lead out of the cache is skipped and logged.
    /// </summary>
    private void QueueMissing(string list)
    {
        if (!File.Exists(list))
            Log.Error("[RuntimeLoginView] no Lua digest list at " + list);
        else
        {
            foreach (var (name, digest) in DigestList.Read(list))
            {
                md5Dic[name] = digest;
                if (name.StartsWith(EnginePrefix, StringComparison.Ordinal) || CachedBundle(name, digest) is not { } cached)
                    continue;
                var packaged = ContainedPath.Resolve(
                    Path.Combine(Application.StreamingAssetsPath, PackagedLuaFolder), name + "-" + digest);
                if (!File.Exists(cached) && (packaged is null || !File.Exists(packaged)))
                    waitDownloadQueue.Enqueue(name);
            }
        }

        var total = remainDownloadCount + waitDownloadQueue.Count;
        donwloadState = total <= 0 ? DownloadState.FINISH : DownloadState.ING;
        remainDownloadCount = total;
    }

    /// <summary>A Lua bundle's file in the cache; null, logged, when the name or digest would lead out of it.</summary>
    private static string? CachedBundle(string name, string digest)
    {
        var path = ContainedPath.Resolve(DataPath(LuaCacheFolder), name + "-" + digest);
        if (path is null)
            Log.Error($"[RuntimeLoginView] {name}-{digest} leads out of {LuaCacheFolder}; skipped");
        return path;
    }

    private void NormalLogin()
    {
        SaveValue();
        Preferences.SetString(QuickLoginKey, "0");
        RuntimeViewMgr.Instance.CloseView(viewName);
        loginGameObj?.SetActive(true);
        playGameCallBack?.Invoke();
    }

    private void QuickLogin()
    {
        DeveloperQuickLogin.UserName = userName;
        DeveloperQuickLogin.ServerId = serverId;
        SaveValue();
        Preferences.SetString(QuickLoginKey, "1");
        loginGameObj?.SetActive(true);
        playGameCallBack?.Invoke();
        RuntimeViewMgr.Instance.CloseView(viewName);
    }

    private static bool StoredBool(string key) => Preferences.GetInt(key) == 1;

    private static string DataPath(string relative) => Path.Combine(Application.PersistentDataPath, relative);

    /// <summary>A GET on the root object; without a root to run it, it fails at once.</summary>
    private static void Get(string url, Action<bool, string> complete)
    {
        try
        {
            ScriptUtil.RequestGet(url, complete);
        }
        catch (InvalidOperationException e)
        {
            complete(false, e.Message);
        }
    }

    /// <summary>A download on the root object, written whole and only on success; without a root, it fails at once.</summary>
    private static void Download(string url, string path, Action<bool, string> complete)
    {
        try
        {
            ScriptUtil.Download(url, path, complete);
        }
        catch (InvalidOperationException e)
        {
            complete(false, e.Message);
        }
    }
}
