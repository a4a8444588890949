using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Tests.Services.Channel;

/// <summary>
/// A channel agent on the platform side that records every call. The bridge keeps the agent for the process, so
/// there is one, registered on first use; each test clears what it recorded.
/// </summary>
internal sealed class FakeChannelAgent
{
    private static readonly Lazy<FakeChannelAgent> instance = new(Register);

    public static FakeChannelAgent Instance => instance.Value;

    public List<string> Calls { get; } = [];

    /// <summary>What the agent answers for its initialisation addresses and data.</summary>
    public string InitUrl { get; set; } = "";

    public string InitData { get; set; } = "";

    public BridgeProxy? Listener { get; private set; }

    /// <summary>How often the bridge registered its listener in this process; never cleared.</summary>
    public int ListenerRegistrations { get; private set; }

    private static FakeChannelAgent Register()
    {
        var agent = new FakeChannelAgent();
        Type[] json = [typeof(string)];
        var definition = new BridgeClassDefinition("com.corvane.channel.ChannelAgent", typeof(FakeChannelAgent))
            .Static("getInstance", [], _ => agent)
            .Method<FakeChannelAgent>("setEventListener", [typeof(BridgeProxy)], (a, args) =>
            {
                a.ListenerRegistrations++;
                a.Listener = (BridgeProxy)args[0]!;
            })
            .Method<FakeChannelAgent>("getChannelID", [], (a, _) => a.Record("getChannelID", "channel-7"))
            .Method<FakeChannelAgent>("getInitUrl", [], static (a, _) => a.InitUrl)
            .Method<FakeChannelAgent>("getInitData", [], static (a, _) => a.InitData)
            .Method<FakeChannelAgent>("initialize", [], (a, _) => a.Record("initialize"))
            .Method<FakeChannelAgent>("pay", [typeof(string), typeof(string), typeof(string), typeof(double)],
                (a, args) => a.Record($"pay {args[1]} {args[2]} {args[3]} {args[0]}"));
        foreach (var method in (string[])["login", "logout", "reserve", "reportLevelUp", "facebookActive"])
            definition.Method<FakeChannelAgent>(method, json, (a, args) => a.Record($"{method} {args[0]}"));

        // Kept for the process, as the agent handle is.
        BridgeRegistry.Register(definition);
        return agent;
    }

    private object? Record(string call, object? result = null)
    {
        Calls.Add(call);
        return result;
    }
}
