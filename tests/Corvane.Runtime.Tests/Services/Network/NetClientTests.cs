using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Corvane.Runtime.Services.Network;

namespace Corvane.Runtime.Tests.Services.Network;

public sealed class NetClientTests : IDisposable
{
    private readonly NetworkFixture net = new();

    public void Dispose() => net.Dispose();

    public static TheoryData<string> Deliveries => ["together", "byte by byte", "frame by frame"];

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Payloads_reach_the_script_exactly_and_in_order_however_the_stream_is_cut(string delivery)
    {
        net.ConnectScript();
        byte[][] payloads = [[0, 0, 0], [], NetworkFixture.Pattern(5), NetworkFixture.Pattern(20_000, 3), [7]];
        var frames = payloads.Select(NetworkFixture.Frame).ToArray();

        switch (delivery)
        {
            case "together":
                net.Peer!.Send(frames.SelectMany(f => f).ToArray());
                break;
            case "byte by byte":
                foreach (var b in frames.SelectMany(f => f))
                {
                    net.Peer!.Send([b]);
                    net.Engine.Frame();
                }

                break;
            default:
                foreach (var frame in frames)
                    net.Peer!.Send(frame);
                break;
        }

        net.FramesUntil(() => net.Eval<int>("#received") == payloads.Length, "every frame arrived");
        Assert.Equal(payloads, net.Received());
        Assert.Equal(0, net.Eval<int>("disconnects"));
    }

    [Fact]
    public async Task Megabyte_payloads_arrive_whole_between_small_ones()
    {
        net.ConnectScript();
        byte[][] payloads = [NetworkFixture.Pattern(3 << 20, 1), [1, 2], NetworkFixture.Pattern((1 << 20) + 7, 2)];
        var sending = Task.Run(() =>
        {
            foreach (var payload in payloads)
                net.Peer!.Send(NetworkFixture.Frame(payload));
        });

        net.FramesUntil(() => net.Eval<int>("#received") == payloads.Length, "every frame arrived");
        await sending;
        Assert.Equal(payloads, net.Received());
    }

    [Fact]
    public async Task Sent_payloads_leave_framed_in_order_and_their_callbacks_run_in_that_order()
    {
        net.ConnectScript();
        net.Lua.DoString("""
            sent = {}
            for i, payload in ipairs({ "", "a\0b", string.rep("x", 70000) }) do
              client:SendMsg(payload, function() sent[#sent + 1] = i end)
            end
            client:SendMsg("last", nil)
            """);

        var peer = net.Peer!;
        var reading = Task.Run(() => Enumerable.Range(0, 4).Select(_ => NetworkFixture.ReadFrame(peer)).ToArray());
        net.FramesUntil(() => reading.IsCompleted && net.Eval<int>("#sent") == 3, "every frame was sent");

        Assert.Equal<byte[]>([[], "a\0b"u8.ToArray(), [.. Enumerable.Repeat((byte)'x', 70000)], "last"u8.ToArray()],
            await reading);
        Assert.Equal([1, 2, 3], (int[])[net.Eval<int>("sent[1]"), net.Eval<int>("sent[2]"), net.Eval<int>("sent[3]")]);
    }

    [Fact]
    public async Task A_disconnect_in_the_middle_of_a_large_frame_still_delivers_every_queued_frame_whole()
    {
        net.ConnectScript();
        var large = NetworkFixture.Pattern(8 << 20, 5);
        net.Lua.SetGlobal("large", large);

        // The disconnect writes the frames before it returns, so the peer reads meanwhile.
        var peer = net.Peer!;
        var reading = Task.Run(() => (NetworkFixture.ReadFrame(peer), NetworkFixture.ReadFrame(peer),
            NetworkFixture.ReadFrame(peer), peer.Receive(new byte[1])));
        net.Lua.DoString("""
            client:SendMsg(large, nil)
            client:SendMsg("after", nil)
            client:SendMsg("", nil)
            client:Disconnect()
            raisedAtOnce, droppedAtOnce = disconnects, client.DroppedFrames
            """);

        Assert.Equal((1, 0), (net.Eval<int>("raisedAtOnce"), net.Eval<int>("droppedAtOnce")));
        var (first, second, third, end) = await reading.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(large, first);
        Assert.Equal("after"u8.ToArray(), second);
        Assert.Empty(third);
        Assert.Equal(0, end);

        // A second disconnect finds the socket closed and says nothing.
        net.Lua.DoString("client:Disconnect()");
        net.Engine.Frames(3);
        Assert.Equal(1, net.Eval<int>("disconnects"));
    }

    /// <summary>
    /// A game that quits in the frame after its disconnect must not lose frames to the exit: only what the two
    /// sockets' buffers hold (the sender's at most 4 MB here, the peer's fixed small) may still be on its way once
    /// <c>Disconnect</c> has returned.
    /// </summary>
    [Fact]
    public async Task Disconnect_returns_only_once_the_queued_frames_have_left_the_client()
    {
        const int frames = 8;
        const int payload = 4 << 20;
        const long total = frames * (payload + 4L);
        const long inBuffers = 6 << 20;
        net.LimitPeerReceiveBuffer(64 << 10);
        net.ConnectScript();
        var received = new StrongBox<long>();
        var reading = net.CountReceived(received);

        net.Lua.DoString($"""
            for i = 1, {frames} do client:SendMsg(string.rep(string.char(i), {payload}), nil) end
            client:Disconnect()
            """);
        var leftBeforeReturn = Interlocked.Read(ref received.Value);

        await reading.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(total, received.Value);
        Assert.True(leftBeforeReturn >= total - inBuffers, $"{leftBeforeReturn} of {total} bytes had left");
        Assert.Equal(0, net.Eval<int>("client.DroppedFrames"));
    }

    /// <summary>
    /// A peer that takes nothing more holds a disconnect only for the send time-out; what it did not take is logged and
    /// counted for the disconnect handler, and the counts add up with what the peer can still read.
    /// </summary>
    [Fact]
    public void A_disconnect_to_a_peer_that_stops_reading_reports_exactly_what_it_dropped()
    {
        const int frames = 40;
        const int payload = 200_000;
        net.LimitPeerReceiveBuffer(64 << 10);
        net.ConnectScript("""
            client:ListenDisconnect(function() told = { client.DroppedFrames, client.DroppedBytes } end)
            """);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        net.Lua.DoString($"""
            client.SendTimeout = 300
            for i = 1, {frames} do client:SendMsg(string.rep(string.char(i), {payload}), nil) end
            client:Disconnect()
            """);
        var took = clock.Elapsed;

        var (dropped, droppedBytes) = (net.Eval<int>("told[1]"), net.Eval<long>("told[2]"));
        var whole = 0;
        var bytes = 0L;
        var peer = net.Peer!;
        peer.ReceiveTimeout = 5_000;
        var buffer = new byte[payload + 4];
        int n;
        while ((n = peer.Receive(buffer)) > 0)
            bytes += n;
        whole = (int)(bytes / (payload + 4));

        Assert.True(took < TimeSpan.FromSeconds(5), $"the disconnect took {took.TotalSeconds:F1} s");
        Assert.InRange(dropped, 1, frames);
        Assert.Equal(frames, whole + dropped);
        Assert.Equal(frames * (payload + 4L), bytes + droppedBytes);
        Assert.Contains(net.Log.Entries, e => e.Text.Contains($"{dropped} frames ({droppedBytes} bytes) were not sent"));
    }

    [Fact]
    public void An_oversize_header_ends_the_connection_without_reserving_its_length()
    {
        net.ConnectScript();
        var before = GC.GetAllocatedBytesForCurrentThread();

        net.Peer!.Send([.. NetworkFixture.Frame([9]), 0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3]);

        net.FramesUntil(() => net.Eval<int>("disconnects") == 1, "the client gave up");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Equal([[9]], net.Received());
        Assert.Contains(net.Log.Entries, e => e.Text.Contains("exceeds the maximum"));
    }

    [Fact]
    public void A_silent_peer_stalls_no_frame_and_a_reset_is_one_disconnect()
    {
        net.ConnectScript();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        net.Engine.Frames(200);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2));

        // Half a header, then a reset.
        net.Peer!.Send([5, 0]);
        net.Engine.Frames(5);
        net.Peer.LingerState = new LingerOption(true, 0);
        net.Peer.Close();

        net.FramesUntil(() => net.Eval<int>("disconnects") == 1, "the reset was seen");
        net.Engine.Frames(10);
        Assert.Equal(1, net.Eval<int>("disconnects"));
        Assert.Empty(net.Received());
    }

    [Fact]
    public void A_handler_that_fails_costs_only_its_own_frame()
    {
        net.ConnectScript("""
            client:ListenMessage(function(message) if message == "bad" then error("handler failed on purpose") end end)
            """);

        net.Peer!.Send([.. NetworkFixture.Frame("bad"u8.ToArray()), .. NetworkFixture.Frame("good"u8.ToArray())]);

        net.FramesUntil(() => net.Eval<int>("#received") == 2, "both frames arrived");
        Assert.Contains(net.Log.Entries, e => e.Text.StartsWith("[NetClient]ProcessReadBuffer, Exception, ")
                                              && e.Text.Contains("handler failed on purpose"));
    }

    [Fact]
    public void Listening_twice_calls_twice_and_each_handle_removes_one()
    {
        net.ConnectScript("""
            count = 0
            local function counter() count = count + 1 end
            first = client:ListenMessage(counter)
            second = client:ListenMessage(counter)
            """);

        net.Peer!.Send(NetworkFixture.Frame([1]));
        net.FramesUntil(() => net.Eval<int>("#received") == 1, "the first frame arrived");
        net.Lua.DoString("client:UnlistenMessage(first)");
        net.Peer.Send(NetworkFixture.Frame([2]));
        net.FramesUntil(() => net.Eval<int>("#received") == 2, "the second frame arrived");

        Assert.Equal(3, net.Eval<int>("count"));
    }

    [Fact]
    public void A_client_connects_once_and_a_refused_connect_answers_false()
    {
        net.ConnectScript();
        net.Lua.DoString($$"""
            again = nil
            client:Connect("127.0.0.1", {{net.Port}}, function(ok) again = ok end)
            refused = nil
            other = Corvane.NetClient()
            other:ListenDisconnect(function() otherDown = true end)
            other:Connect("127.0.0.1", {{LoopbackServer.FreePort()}}, function(ok) refused = ok end)
            """);
        Assert.False(net.Eval<bool>("again"));

        net.FramesUntil(() => net.Eval<bool>("refused ~= nil"), "the refusal arrived");
        Assert.False(net.Eval<bool>("refused"));

        // A client that never connected drops what is sent and says that it is down.
        net.Lua.DoString("ok, err = pcall(function() other:SendMsg('x', function() sentAnyway = true end) end)");
        net.Engine.Frames(3);
        Assert.True(net.Eval<bool>("ok and otherDown and sentAnyway == nil"));

        var unresolved = new NetClient();
        Assert.Throws<InvalidOperationException>(() => unresolved.SendMsg([1], null));
    }

    [Fact]
    public void The_keep_alive_value_is_three_little_endian_words()
    {
        Assert.Equal([1, 0, 0, 0, 0x88, 0x13, 0, 0, 0xE8, 3, 0, 0], NetClient.KeepAliveValue(1, 5000, 1000));

        net.ConnectScript();
        net.Lua.DoString("client:SetKeepAlive(1, 5000, 1000)");
    }

    [Fact]
    public async Task Steady_receiving_allocates_the_read_buffer_at_most_and_nothing_for_each_message()
    {
        const int readLength = 4096;
        const int count = 4000;
        net.ConnectScript($"client:SetReadLength({readLength})");
        var delivered = 0;
        net.Lua.GetTable("_G")!.Get<NetClient>("client").ReceiveEvent += (_, _) => delivered++;
        net.Lua.DoString("received = setmetatable({}, { __newindex = function() end })");
        var block = Enumerable.Range(0, count)
            .SelectMany(i => NetworkFixture.Frame(NetworkFixture.Pattern(60, i)))
            .ToArray();
        var sending = Task.Run(() => net.Peer!.Send(block));

        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (delivered < count && frames < 100_000)
        {
            net.Engine.Frame();
            frames++;
            Thread.Yield();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(count, delivered);

        // At most one receive a frame, and a receive replaces the read buffer at most once.
        Assert.True(allocated < frames * (readLength + 128L), $"{allocated} bytes in {frames} frames");
        await sending.WaitAsync(TimeSpan.FromSeconds(5));
    }
}
