using Corvane.Engine.Platform;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The developer's speed choice, which the scripts read through the manager.</summary>
public enum GameSpeed
{
    HIGH = 0,
    MIN = 1,
    LOW = 2,
}

/// <summary>
/// The developer login, opened before play in a development build: it holds the developer switches that the runtime
/// reads through <see cref="RuntimeGUIMgr"/>, the build times it polled, and the start of play it runs when the
/// developer logs in. It has no close button.
/// </summary>
public sealed class RuntimeLoginView : RuntimeBaseView
{
    /// <summary>The stored speed choice, as the int of <see cref="GameSpeed"/>.</summary>
    public const string SpeedKey = "local_windows_debug_exe_net_speed";

    private bool isUseLocalLuaFile;
    private bool isDebugLuaAB;
    private GameSpeed gamSpeed = GameSpeed.HIGH;
    private Action? playGameCallBack;

    /// <summary>The first build time seen: the build of the content in use.</summary>
    private string curUseSvnTime = "";

    /// <summary>The latest build time seen.</summary>
    private string newSvnTime = "";

    public RuntimeLoginView()
        : base(RuntimeViewName.LOGIN)
    {
        isHadCloseBtn = false;
    }

    /// <summary>Reads the developer switches as they were stored at the last login.</summary>
    public override void OpenCallback()
    {
        isUseLocalLuaFile = Preferences.GetInt(RuntimeGUIMgr.LocalLuaKey) == 1;
        gamSpeed = (GameSpeed)Preferences.GetInt(SpeedKey);
        isDebugLuaAB = Preferences.GetInt(RuntimeGUIMgr.DebugLuaBundleKey) == 1;
    }

    /// <summary>The start of play, run when the developer logs in.</summary>
    public void SetPlayGameCallback(Action? callback) => playGameCallBack = callback;

    /// <summary>The login's per-frame step, run while the developer GUI is on, open or not.</summary>
    public void Update()
    {
    }

    public bool IsUseLocalLuaFile() => isUseLocalLuaFile;

    public bool IsDebugLuaAB() => isDebugLuaAB;

    public string GetCurUseSVNTime() => curUseSvnTime;

    public string GetNewSvnTime() => newSvnTime;

    public int GetGameSpeed() => (int)gamSpeed;
}
