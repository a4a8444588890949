using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Corvane.Cli.Tests.StandIn;

/// <summary>The sample's stand-in server as a client that writes its own frames sees it.</summary>
public sealed class StandInServerTests : IDisposable
{
    /// <summary>
    /// Null settings leave the package without a settings.json, so a test writes the one it needs
    /// and passes its path to the server.
    /// </summary>
    private readonly TestPackage folder = new(settings: null);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Greets_a_joining_client_with_the_company_and_the_creatures_in_trouble_and_answers_however_frames_are_cut()
    {
        using var server = StandInServer.Start();
        using var first = new RawClient(server.Port);
        // The welcome must be the first frame a client gets, and with no earlier hits no creature
        // frame follows it.
        first.Expect(RawClient.Welcome,
            """{"name":"player 1","text":"Welcome to the vale, player 1. Nobody else is here yet."}""");
        // Two frames in one write, then one cut in two.
        first.SendBytes([.. RawClient.Frame(RawClient.Message(RawClient.Hit, """{"id":"wolf","damage":30}""")),
            .. RawClient.Frame(RawClient.Message(RawClient.Hit, """{"id":2,"damage":500}"""))]);
        // 30 damage leaves 70, so a creature starts with 100 health. The 500 damage below stops at
        // 0 instead of going negative. The ids also come back in the kind they were sent, one as a
        // text and one as a number.
        first.Expect(RawClient.Creature, """{"id":"wolf","state":"hurt","health":70}""");
        first.Expect(RawClient.Creature, """{"id":2,"state":"dead","health":0}""");

        using var second = new RawClient(server.Port);

        second.Expect(RawClient.Welcome,
            """{"name":"player 2","text":"Welcome to the vale, player 2. One other player is here."}""");
        // The second client has hit nothing, so these two frames show that the creatures' state
        // belongs to the server and is sent to whoever joins later.
        second.Expect(RawClient.Creature, """{"id":"wolf","state":"hurt","health":70}""");
        second.Expect(RawClient.Creature, """{"id":2,"state":"dead","health":0}""");
        var ping = RawClient.Frame(RawClient.Message(RawClient.Ping, """{"sent":12.5}"""));
        // The cut after three bytes falls inside the four-byte length at the head of a frame, so
        // the server cannot even know the size yet. The pause makes it likely that the two pieces
        // arrive in separate reads.
        second.SendBytes(ping[..3]);
        Thread.Sleep(50);
        second.SendBytes(ping[3..]);
        second.Expect(RawClient.Pong, """{"sent":12.5}""");
    }

    /// <summary>
    /// Each row pairs bytes with the text the server must log as the cause. The first row is
    /// written raw because its length, four bytes of 0xff, does not match its two-byte body. 1e999
    /// is valid JSON grammar but lies beyond the range of a double, which ends near 1.8e308.
    /// </summary>
    public static TheoryData<string, byte[]> BadInput => new()
    {
        { "a frame of 4294967295 bytes", [0xff, 0xff, 0xff, 0xff, 1, 2] },
        { "a message without a code", RawClient.Frame([7]) },
        { "a body that is no JSON object", RawClient.Frame(RawClient.Message(RawClient.Chat, """{"text": "hi""")) },
        { "a body that is no JSON object", RawClient.Frame(RawClient.Message(RawClient.Chat, "\"hi\"")) },
        { "an unknown message code 99", RawClient.Frame(RawClient.Message(99, "{}")) },
        { "a chat line without text", RawClient.Frame(RawClient.Message(RawClient.Chat, """{"text":7}""")) },
        { "a hit on no creature", RawClient.Frame(RawClient.Message(RawClient.Hit, """{"id":1.5,"damage":1}""")) },
        { "a hit with no damage", RawClient.Frame(RawClient.Message(RawClient.Hit, """{"id":1,"damage":"lots"}""")) },
        { "a hit with no damage", RawClient.Frame(RawClient.Message(RawClient.Hit, """{"id":1,"damage":1e999}""")) },
        { "a body that cannot be written back", RawClient.Frame(RawClient.Message(RawClient.Ping, """{"x":1e999}""")) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_drops_the_client_that_sent_it_and_no_other(string cause, byte[] bytes)
    {
        using var server = StandInServer.Start();
        using var good = new RawClient(server.Port);
        // Reading this welcome before the second client connects makes the good client player 1
        // and the bad one player 2, which the log line below relies on.
        good.Read(RawClient.Welcome);
        using var bad = new RawClient(server.Port);
        bad.Read(RawClient.Welcome);

        bad.SendBytes(bytes);

        Assert.True(bad.WasClosed());
        Assert.Contains("server: dropped player 2: " + cause, server.Process.WaitForLine("dropped"));
        // The chat goes out after the drop is confirmed, so its echo proves that the server still
        // serves the other client.
        good.Send(RawClient.Chat, """{"text":"still here"}""");
        good.Expect(RawClient.Chat, """{"sender":"player 1","text":"still here"}""");
    }

    [Fact]
    public void A_port_that_another_program_holds_is_said_in_one_line_and_ends_the_server()
    {
        // Port 0 lets the system choose a free port, and the listener keeps it until the test
        // ends.
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var port = ((IPEndPoint)other.LocalEndpoint).Port;

        using var server = new ScriptProcess(StandInServer.File, "--port", port.ToString(CultureInfo.InvariantCulture));

        Assert.Equal(1, server.WaitForExit());
        var line = Assert.Single(server.Output);
        Assert.Contains($"127.0.0.1:{port} is taken by another program", line);
        Assert.Contains("net.port", line);
    }

    [Fact]
    public void A_second_server_on_the_port_stands_by_and_serves_once_the_first_has_stopped()
    {
        using var first = StandInServer.Start();
        var port = first.Port.ToString(CultureInfo.InvariantCulture);
        using var second = new ScriptProcess(StandInServer.File, "--port", port);
        // The first server may be killed only once the second has found the port taken; earlier,
        // the second could simply take a free port.
        second.WaitForLine("another stand-in server listens on 127.0.0.1:" + port);

        first.Process.Kill();

        second.WaitForLine("listening on 127.0.0.1:" + port);
        // The port is the same, but the new process counts its players from the start, so this
        // client is player 1 again.
        using var client = new RawClient(first.Port);
        Assert.Equal("player 1", (string?)client.Read(RawClient.Welcome)["name"]);
    }

    [Fact]
    public void Stops_at_once_when_the_input_that_the_game_holds_ends_also_while_it_stands_by()
    {
        using var first = StandInServer.Start(more: "--watch-input");
        using var second = new ScriptProcess(StandInServer.File,
            "--port", first.Port.ToString(CultureInfo.InvariantCulture), "--watch-input");
        // Without this wait the input could end before the second server stands by, and that state
        // would go untested.
        second.WaitForLine("stands by");
        using var client = new RawClient(first.Port);
        client.Read(RawClient.Welcome);

        second.EndInput();
        first.Process.EndInput();

        Assert.Equal((0, 0), (first.Process.WaitForExit(), second.WaitForExit()));
        Assert.Equal("server: the game has ended; stopping", first.Process.Output[^1]);
        Assert.True(client.WasClosed());
    }

    [Theory]
    [InlineData("""{ "net": { "host": "192.0.2.7", "port": 4000 } }""", 0, "the game's server is 192.0.2.7:4000")]
    [InlineData("""{ "net": { "host": "" } }""", 0, "the game plays offline")]
    [InlineData("""{ "net": { "host": "localhost", "port": 65536 } }""", 2, "the port must be a whole number")]
    [InlineData("""{ "net": { "host": 5 } }""", 2, "the host must be a text")]
    [InlineData("""{ "net": """, 2, "is not plain JSON")]
    public void Serves_only_what_the_games_settings_put_on_this_machine(string settings, int code, string said)
    {
        var file = folder.Write("settings.json", settings);
        var ready = folder.PathOf("ready");

        using var server = new ScriptProcess(StandInServer.File, "--settings", file, "--ready", ready);

        Assert.Equal(code, server.WaitForExit());
        // Each case must print exactly one line. Where the exit code is 0, the ready file holds
        // the same line without the "server: " prefix, so whoever waits on the file learns why
        // nothing listens.
        Assert.Contains(said, Assert.Single(server.Output));
        if (code == 0)
            Assert.Equal(server.Output[0], "server: " + File.ReadAllText(ready).TrimEnd('\n'));
    }

    [Fact]
    public void Listens_where_the_settings_say_with_a_dotted_key_too_and_says_so_to_whoever_waits()
    {
        var port = StandInServer.FreePort();
        var file = folder.Write("settings.json", $$"""{ "net.host": "127.0.0.1", "net.port": {{port}} }""");
        var ready = folder.PathOf("ready");

        using var server = new ScriptProcess(StandInServer.File, "--settings", file, "--ready", ready);

        // The file is read straight after this line appears, so the server has to write it before
        // it prints.
        server.WaitForLine($"listening on 127.0.0.1:{port}");
        Assert.Equal($"listening on 127.0.0.1:{port}\n", File.ReadAllText(ready));
    }
}
