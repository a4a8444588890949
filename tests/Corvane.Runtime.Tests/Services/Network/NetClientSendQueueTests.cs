using Corvane.Runtime.Services.Network;

namespace Corvane.Runtime.Tests.Services.Network;

/// <summary>The bound on what a client queues for a peer that does not keep up, from the settings.</summary>
public sealed class NetClientSendQueueTests : IDisposable
{
    private const int Bound = 1 << 20;

    private readonly NetworkFixture net =
        new(Settings.Parse($$"""{ "network": { "maxSendQueue": {{Bound}} } }"""));

    public void Dispose() => net.Dispose();

    [Fact]
    public void A_send_past_the_bound_fails_as_a_send_error_that_names_the_bound_and_counts_the_dropped_frames()
    {
        const int payload = 100_000;
        net.LimitPeerReceiveBuffer(64 << 10);
        net.ConnectScript("""
            client:ListenDisconnect(function() told = { sends, client.DroppedFrames, client.DroppedBytes } end)
            """);

        // The peer reads nothing, so the frames pile up behind the one on the wire until the bound is met.
        net.Lua.DoString($"""
            sends = 0
            local chunk = string.rep("q", {payload})
            while disconnects == 0 and sends < 1000 do
              sends = sends + 1
              client:SendMsg(chunk, nil)
            end
            """);

        var (sends, dropped, droppedBytes) = (net.Eval<int>("told[1]"), net.Eval<int>("told[2]"),
            net.Eval<long>("told[3]"));
        Assert.Equal(1, net.Eval<int>("disconnects"));
        // No frame ran meanwhile to take the sent ones off, so the first send past the bound is known.
        Assert.Equal(Bound / (payload + 4) + 1, sends);
        Assert.InRange(droppedBytes, 1, Bound + payload + 4L);
        Assert.InRange(dropped, 1, sends);
        var error = Assert.Single(net.Log.Entries, e => e.Text.Contains(NetClient.MaxSendQueueSetting));
        Assert.Contains($"({Bound} bytes)", error.Text);
    }
}
