using System.Globalization;
using System.Text.Json;
using Corvane.Engine.Platform.Bridge;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// The publishing channel's agent on the desktop, where no channel exists: it answers from the settings and logs in
/// a plainly local account. It never takes money: a payment is declined and nothing reports it as made. Its
/// callbacks go out on a thread of its own, as a channel SDK's do.
/// </summary>
internal sealed class DesktopChannelAgent
{
    /// <summary>The agent's class, as the game finds it.</summary>
    public const string ClassName = "com.corvane.channel.ChannelAgent";

    /// <summary>The listener interface that the agent calls back.</summary>
    public const string ListenerInterface = "com.corvane.channel.ChannelListener";

    /// <summary>The account that every login on the desktop gives.</summary>
    public const string LocalUserId = "local";

    public const string LocalUserName = "Local player (desktop, no channel account)";

    private readonly Settings settings;
    private readonly CallbackThread callbacks;
    private BridgeProxy? listener;

    public DesktopChannelAgent(Settings settings, CallbackThread callbacks)
    {
        this.settings = settings;
        this.callbacks = callbacks;
    }

    public static BridgeClassDefinition Define(DesktopChannelAgent agent)
    {
        Type[] none = [];
        Type[] json = [typeof(string)];
        var definition = new BridgeClassDefinition(ClassName, typeof(DesktopChannelAgent))
            .Static("getInstance", none, _ => agent)
            .Method<DesktopChannelAgent>("setEventListener", [typeof(BridgeProxy)],
                (a, args) => a.SetEventListener((BridgeProxy)args[0]!))
            .Method<DesktopChannelAgent>("getChannelID", none, (a, _) => a.Setting("channel.id", "desktop"))
            .Method<DesktopChannelAgent>("getAgentID", none, (a, _) => a.Setting("channel.agentId", "local"))
            .Method<DesktopChannelAgent>("getInitUrl", none, (a, _) => a.Setting("channel.initUrl", ""))
            .Method<DesktopChannelAgent>("getInitData", none, (a, _) => a.Setting("channel.initData", ""))
            .Method<DesktopChannelAgent>("initialize", none, (a, _) => a.Answer("onInitialized", true))
            .Method<DesktopChannelAgent>("login", json, (a, _) => a.Answer("onLogin", LoginAnswer()))
            .Method<DesktopChannelAgent>("logout", json, (a, _) => a.Answer("onLogout"))
            .Method<DesktopChannelAgent>("reserve", json, (a, args) => a.Answer("onReserve", ReserveAnswer(args[0])))
            .Method<DesktopChannelAgent>("pay", [typeof(string), typeof(string), typeof(string), typeof(double)],
                (_, args) => DeclinePayment((string?)args[1], (string?)args[2], (double)args[3]!))
            .Method<DesktopChannelAgent>("facebookActive", json, static (_, _) => { })
            .Method<DesktopChannelAgent>("DeleteSplash", none, static (_, _) => { })
            .Method<DesktopChannelAgent>("finish", none, static (_, _) => Application.Quit())
            .Method<DesktopChannelAgent>("showPrivacyUseragreement", none,
                static (_, _) => Log.Info("The desktop has no channel user agreement to show"))
            .Method<DesktopChannelAgent>("showPrivacyPrivacypolicy", none,
                static (_, _) => Log.Info("The desktop has no channel privacy policy to show"));

        // Role reports go to the channel's statistics; there are none on the desktop.
        foreach (var report in (string[])
                 ["reportEnterZone", "reportCreateRole", "reportLoginRole", "reportLogoutRole", "reportLevelUp"])
            definition.Method<DesktopChannelAgent>(report, json, static (_, _) => { });
        return definition;
    }

    private void SetEventListener(BridgeProxy proxy)
    {
        if (proxy.InterfaceName != ListenerInterface)
            throw new ArgumentException($"The listener must implement {ListenerInterface}, not {proxy.InterfaceName}");
        Volatile.Write(ref listener, proxy);
    }

    private string Setting(string key, string fallback) => settings.GetString(key, fallback);

    /// <summary>Calls the listener back on the agent's thread; with no listener the answer is lost, as a channel's is.</summary>
    private void Answer(string method, params object?[] args) =>
        callbacks.Queue(() => Volatile.Read(ref listener)?.Invoke(method, args));

    private static string LoginAnswer() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["UserID"] = LocalUserId,
        ["UserName"] = LocalUserName,
        ["Token"] = "",
        ["IsLocal"] = true,
    });

    private static string ReserveAnswer(object? content) => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["Success"] = false,
        ["Message"] = "The desktop has no channel to take this request",
        ["Content"] = content,
    });

    /// <summary>No listener method answers a payment, so a declined one is only logged, and nothing is charged.</summary>
    private static void DeclinePayment(string? orderId, string? productId, double amount) =>
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Payment declined: the desktop has no channel to pay {amount} for order {orderId}, product {productId}"));
}
