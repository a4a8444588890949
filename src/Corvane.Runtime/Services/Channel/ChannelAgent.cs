using Corvane.Engine.Platform.Bridge;
using Corvane.Runtime.Services.Bridges;

namespace Corvane.Runtime.Services.Channel;

/// <summary>
/// The bridge to the publishing channel's agent on the platform side, which wraps the channel's SDK: account login,
/// payment and role reports. Calls go to the agent object; its answers arrive on its own threads and are raised as
/// the events here on the main thread, through <see cref="SdkScheduler"/>. Three questions it answers itself.
/// </summary>
/// <remarks>
/// No call is guarded: a missing class or method, or an exception on the other side, reaches the caller as a
/// <see cref="BridgeException"/>. The agent handle, its listener and the events' handlers last for the process.
/// </remarks>
[Script("Corvane", AllMembers = true)]
public static class ChannelAgent
{
    /// <summary>The agent's class on the platform side.</summary>
    public const string AgentClass = "com.corvane.channel.ChannelAgent";

    /// <summary>The setting that gives the content key; empty, the default, leaves content encryption off.</summary>
    public const string EncryptKeySetting = "channel.encryptKey";

    private static readonly ChannelListener listener = new();
    private static BridgeObject? agent;

    public static event Action<bool>? InitializedEvent
    {
        add => ChannelAgentEvent.InitializedEvent += value;
        remove => ChannelAgentEvent.InitializedEvent -= value;
    }

    /// <summary>The outcome of a login, as the agent's JSON text, unparsed.</summary>
    public static event Action<string>? LoginEvent
    {
        add => ChannelAgentEvent.LoginEvent += value;
        remove => ChannelAgentEvent.LoginEvent -= value;
    }

    /// <summary>The outcome of a <see cref="Reserve"/> request, as the agent's JSON text, unparsed.</summary>
    public static event Action<string>? ReserveEvent
    {
        add => ChannelAgentEvent.ReserveEvent += value;
        remove => ChannelAgentEvent.ReserveEvent -= value;
    }

    public static event Action? LogoutEvent
    {
        add => ChannelAgentEvent.LogoutEvent += value;
        remove => ChannelAgentEvent.LogoutEvent -= value;
    }

    public static event Action? ExitEvent
    {
        add => ChannelAgentEvent.ExitEvent += value;
        remove => ChannelAgentEvent.ExitEvent -= value;
    }

    public static string GetChannelID() => Agent.Call<string>("getChannelID");

    public static string GetAgentID() => Agent.Call<string>("getAgentID");

    /// <summary>The channel's initialisation addresses, comma-separated.</summary>
    public static string GetInitUrl() => Agent.Call<string>("getInitUrl");

    public static string GetInitData() => Agent.Call<string>("getInitData");

    /// <summary>Starts the channel's SDK; the outcome comes as <see cref="InitializedEvent"/>.</summary>
    public static void Initialize() => Agent.Call("initialize");

    /// <summary>Starts a login; the outcome comes as <see cref="LoginEvent"/>.</summary>
    public static void Login(ChannelUserInfo userInfo) => Agent.Call("login", userInfo.GetJson());

    public static void Reserve(string reserveContent) => Agent.Call("reserve", reserveContent);

    /// <summary>Starts a logout; the outcome comes as <see cref="LogoutEvent"/>.</summary>
    public static void Logout(ChannelUserInfo userInfo) => Agent.Call("logout", userInfo.GetJson());

    /// <summary>Starts a channel payment of <paramref name="amount"/>; no event answers it.</summary>
    public static void Pay(ChannelUserInfo userInfo, string orderID, string productID, double amount) =>
        Agent.Call("pay", userInfo.GetJson(), orderID, productID, amount);

    public static void ReportEnterZone(ChannelUserInfo userInfo) => Agent.Call("reportEnterZone", userInfo.GetJson());

    public static void ReportCreateRole(ChannelUserInfo userInfo) => Agent.Call("reportCreateRole", userInfo.GetJson());

    public static void ReportLoginRole(ChannelUserInfo userInfo) => Agent.Call("reportLoginRole", userInfo.GetJson());

    public static void ReportLogoutRole(ChannelUserInfo userInfo) =>
        Agent.Call("reportLogoutRole", userInfo.GetJson());

    public static void ReportLevelUp(ChannelUserInfo userInfo) => Agent.Call("reportLevelUp", userInfo.GetJson());

    public static void FacebookActive(string type) => Agent.Call("facebookActive", type);

    /// <summary>Removes the agent's splash screen.</summary>
    public static void CloseSplash() => Agent.Call("DeleteSplash");

    /// <summary>Whether console logging is allowed; the root object also asks for a development build.</summary>
    public static bool GetOutlog() => true;

    /// <summary>No alias path map.</summary>
    public static string GetAliasPathMapPath() => "";

    /// <summary>
    /// The content key as comma-separated decimal byte values, from the setting <see cref="EncryptKeySetting"/>;
    /// empty, the default, for none.
    /// </summary>
    public static string GetEncryptKey() => Application.Settings.GetString(EncryptKeySetting);

    /// <summary>The agent object, fetched on first need, when the listener is registered with it once.</summary>
    private static BridgeObject Agent
    {
        get
        {
            if (agent is null)
            {
                var fetched = new BridgeClass(AgentClass).CallStatic<BridgeObject>("getInstance");
                fetched.Call("setEventListener", listener);
                agent = fetched;
            }

            return agent;
        }
    }

    /// <summary>
    /// The agent's listener. Its methods run on the agent's threads and only post; the handlers are read when the
    /// task runs, so a handler added before the next update still hears the callback.
    /// </summary>
    private sealed class ChannelListener : BridgeProxy
    {
        public ChannelListener()
            : base("com.corvane.channel.ChannelListener")
        {
            On<bool>("onInitialized", static success => SdkScheduler.PostTask(() =>
                ChannelAgentEvent.InitializedEvent?.Invoke(success)));
            On<string>("onLogin", static json => SdkScheduler.PostTask(() => ChannelAgentEvent.LoginEvent?.Invoke(json)));
            On<string>("onReserve", static json => SdkScheduler.PostTask(() =>
                ChannelAgentEvent.ReserveEvent?.Invoke(json)));
            On("onLogout", static () => SdkScheduler.PostTask(static () => ChannelAgentEvent.LogoutEvent?.Invoke()));
            On("onExit", static () => SdkScheduler.PostTask(static () => ChannelAgentEvent.ExitEvent?.Invoke()));
        }
    }
}
