using Corvane.Engine.Platform.Bridge;
using Corvane.Runtime.Content.Ciphers;
using Corvane.Runtime.Services.Bridges;
using Corvane.Runtime.Services.Channel;

namespace Corvane.Runtime.Tests.Services.Channel;

public sealed class ChannelAgentTests : IDisposable
{
    private readonly FakeChannelAgent agent = FakeChannelAgent.Instance;
    private readonly TestEngine engine =
        new(settings: Settings.Parse("""{ "channel": { "encryptKey": "1, 2, 3" } }"""));

    public ChannelAgentTests()
    {
        SdkScheduler.Instance!.ToString();
        agent.Calls.Clear();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Calls_reach_the_agent_with_the_records_json_and_their_arguments_in_order()
    {
        var info = new ChannelUserInfo { RoleName = "Ari", RoleLevel = 9 };

        var channel = ChannelAgent.GetChannelID();
        ChannelAgent.Login(info);
        ChannelAgent.Pay(info, "order-1", "gems-60", 6.5);
        ChannelAgent.ReportLevelUp(info);
        ChannelAgent.Reserve("extra");

        Assert.Equal("channel-7", channel);
        Assert.Equal(
        [
            "getChannelID", $"login {info.GetJson()}", $"pay order-1 gems-60 6.5 {info.GetJson()}",
            $"reportLevelUp {info.GetJson()}", "reserve extra",
        ], agent.Calls);
        Assert.Equal(1, agent.ListenerRegistrations);
    }

    [Fact]
    public void Callbacks_from_the_agents_threads_are_raised_on_the_next_frame_on_the_main_thread_in_order()
    {
        ChannelAgent.Initialize();
        var heard = new List<string>();
        var threads = new HashSet<int>();
        Action<string> onLogin = json =>
        {
            heard.Add($"login {json}");
            threads.Add(System.Environment.CurrentManagedThreadId);
        };
        Action<bool> onInitialized = ok => heard.Add($"initialized {ok}");
        Action onLogout = () => heard.Add("logout");
        ChannelAgent.LoginEvent += onLogin;
        ChannelAgent.InitializedEvent += onInitialized;
        ChannelAgent.LogoutEvent += onLogout;
        try
        {
            OnAgentThread(listener =>
            {
                listener.Invoke("onInitialized", true);
                listener.Invoke("onLogin", """{"uid":"1"}""");
                listener.Invoke("onLogin", """{"uid":"2"}""");
                listener.Invoke("onExit");
                listener.Invoke("onLogout");
            });
            Assert.Empty(heard);

            engine.Frame();

            Assert.Equal(["initialized True", """login {"uid":"1"}""", """login {"uid":"2"}""", "logout"], heard);
            Assert.Equal([MainThreadFramework.ThreadId], threads);
        }
        finally
        {
            ChannelAgent.LoginEvent -= onLogin;
            ChannelAgent.InitializedEvent -= onInitialized;
            ChannelAgent.LogoutEvent -= onLogout;
        }
    }

    [Fact]
    public void Its_own_three_answers_leave_the_agent_alone_and_the_content_key_comes_from_the_settings()
    {
        Assert.Equal(("1, 2, 3", "", true),
            (ChannelAgent.GetEncryptKey(), ChannelAgent.GetAliasPathMapPath(), ChannelAgent.GetOutlog()));
        Assert.Empty(agent.Calls);

        EncryptMgr.InitEncryptKey();
        Assert.True(EncryptMgr.IsEncryptAsset());
    }

    [Fact]
    public void A_method_the_agent_lacks_fails_to_the_caller()
    {
        Assert.Throws<BridgeException>(() => ChannelAgent.GetAgentID());
    }

    private void OnAgentThread(Action<BridgeProxy> calls)
    {
        var thread = new Thread(() => calls(agent.Listener!));
        thread.Start();
        thread.Join();
    }
}
