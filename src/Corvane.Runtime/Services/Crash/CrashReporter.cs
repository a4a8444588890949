using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Services.Crash;

/// <summary>
/// The platform's crash reporter, reached through the bridge: configured with the channel, the version and the user,
/// started with the application id, and then told of the user and the scene as they change. What it records and
/// where it sends it is the platform's affair.
/// </summary>
public static class CrashReporter
{
    /// <summary>The reporter's class on the platform side.</summary>
    public const string ReporterClass = "com.corvane.crash.CrashReporter";

    /// <summary>The setting with the application id that the reporter files reports under.</summary>
    public const string AppIdSetting = "crash.appId";

    /// <summary>The application id when the settings give none: 10 lower-case hexadecimal characters.</summary>
    public const string DefaultAppId = "7d29ac40b8";

    private static BridgeClass? reporter;

    /// <summary>The application id from the settings.</summary>
    public static string AppId => Application.Settings.GetString(AppIdSetting, DefaultAppId);

    /// <param name="delayMilliseconds">How long the reporter waits after start-up before it reports; 0 for none.</param>
    public static void Configure(string channelId, string version, string userId, long delayMilliseconds) =>
        Reporter.CallStatic("configure", channelId, version, userId, delayMilliseconds);

    public static void Init(string appId) => Reporter.CallStatic("init", appId);

    /// <summary>From now on, exceptions that nothing caught are reported.</summary>
    public static void EnableExceptionHandler() => Reporter.CallStatic("enableExceptionHandler");

    public static void SetUserId(string userId) => Reporter.CallStatic("setUserId", userId);

    public static void SetSceneId(int sceneId) => Reporter.CallStatic("setSceneId", sceneId);

    private static BridgeClass Reporter => reporter ??= new BridgeClass(ReporterClass);
}
