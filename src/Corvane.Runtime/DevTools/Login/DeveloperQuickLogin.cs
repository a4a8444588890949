using Corvane.Engine.Platform;

namespace Corvane.Runtime.DevTools.Login;

/// <summary>
/// The quick-login values that the developer login stores for the next run: the user name, the server id and a
/// screenshot path, each a stored preference read and written as it stands.
/// </summary>
public static class DeveloperQuickLogin
{
    public const string UserNameKey = "quick_login_user_name";
    public const string ServerIdKey = "quick_login_server_id";
    public const string PathKey = "quick_login_screen_shot_path";

    /// <summary>What <see cref="ServerId"/> reads while none is stored.</summary>
    public const string DefaultServerId = "1";

    public static string UserName
    {
        get => Preferences.GetString(UserNameKey);
        set => Preferences.SetString(UserNameKey, value ?? "");
    }

    /// <summary>The stored server id; "1" while it is missing or empty.</summary>
    public static string ServerId
    {
        get => Preferences.GetString(ServerIdKey) is { Length: > 0 } id ? id : DefaultServerId;
        set => Preferences.SetString(ServerIdKey, value ?? "");
    }

    public static string Path
    {
        get => Preferences.GetString(PathKey);
        set => Preferences.SetString(PathKey, value ?? "");
    }
}
