/*
 * Runs the sample's network link in one or more GameLink Lua states, against a server in another
 * process or a bare TCP listener, and compares what each game logged and heard. All games share
 * one TestEngine and one port, which the engine's settings carry. Nothing moves unless a test
 * steps frames, so each step of a test emits an event and then calls FramesUntil, which waits on
 * the number of lines in Said or Heard.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Cli.Tests.StandIn;

/// <summary>
/// The sample's link, game/net.lua on a NetClient, against the stand-in server started through corvane script: what
/// each game hears, and how the link lives through a server that is missing, goes away or speaks nonsense.
/// </summary>
public sealed class NetLinkTests : IDisposable
{
    /// <summary>
    /// Chosen before the engine is built, as its settings need the number, and left unused so that
    /// a game can start before any server does.
    /// </summary>
    private readonly int port = StandInServer.FreePort();
    private readonly List<GameLink> games = [];
    private readonly TestEngine engine;

    public NetLinkTests() =>
        engine = new TestEngine(settings: Settings.Parse($$"""{ "net": { "host": "127.0.0.1", "port": {{port}} } }"""));

    private string Address => $"127.0.0.1:{port}";

    public void Dispose()
    {
        // The games' Lua states go first, while the engine they run on still exists.
        foreach (var game in games)
            game.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void Two_games_hear_each_others_chat_and_see_a_creature_hurt_killed_and_back()
    {
        using var server = StandInServer.Start(port, revive: 0.5);
        var first = Join();
        // Waiting here fixes the order of joining, so the first game is player 1 and the second is
        // player 2.
        FramesUntil(() => first.Said.Length == 1, "the first game was greeted");
        var second = Join();
        FramesUntil(() => second.Said.Length == 1, "the second game was greeted");

        first.Emit("chat_send", "hello meadow");
        FramesUntil(() => second.Heard.Length == 2, "the chat line came round");
        // Creature 3 has 100 health: this hit leaves 40, and the next one of 50 brings it to 0,
        // not below. It is back at 100 after the 0.5 seconds given to the server.
        first.Emit("creature_hit", 3, 60);
        FramesUntil(() => second.Heard.Length == 3, "the hit was answered");
        second.Emit("creature_hit", 3, 50);
        FramesUntil(() => first.Heard.Length == 5, "the creature died and came back");

        Assert.Equal([$"net: connected to {Address}"], first.Said);
        Assert.Equal([$"net: connected to {Address}"], second.Said);
        string[] after = ["player 1: hello meadow", "creature 3 hurt 40", "creature 3 dead 0", "creature 3 alive 100"];
        Assert.Equal(["server: Welcome to the vale, player 1. Nobody else is here yet.", .. after], first.Heard);
        // The wait above was on the first game only, and the second may get the same message some
        // frames later.
        FramesUntil(() => second.Heard.Length == 5, "the second game saw it come back");
        Assert.Equal(["server: Welcome to the vale, player 2. One other player is here.", .. after], second.Heard);
    }

    [Fact]
    public void Plays_offline_until_the_server_is_up_and_connects_again_quietly_after_losing_it()
    {
        var game = Join();
        FramesUntil(() => game.Said.Length == 1, "the link gave up its first try");
        game.Emit("chat_send", "anyone?");
        var server = StandInServer.Start(port);
        FramesUntil(() => game.Said.Length == 2, "the link found the server");

        server.Dispose();
        FramesUntil(() => game.Said.Length == 4, "the link noticed the server went away");
        // Tries that fail during these frames must log nothing, since the list below allows
        // exactly five lines.
        Frames(100);
        using var again = StandInServer.Start(port);
        FramesUntil(() => game.Said.Length == 5, "the link found the server again");

        string offline = $"net: playing offline (no server at {Address})", connected = $"net: connected to {Address}";
        Assert.Equal([offline, connected, $"net: lost the server at {Address}", offline, connected], game.Said);
        // A line typed while offline is not sent later: the first heard is the server's greeting.
        Assert.StartsWith("server: Welcome", game.Heard[0]);
    }

    [Theory]
    [InlineData("nonsense", "does not speak the game's messages")]
    [InlineData("silence", "did not answer")]
    public void Leaves_a_peer_that_is_no_game_server_and_tries_again(string peer, string said)
    {
        using var other = new TcpListener(IPAddress.Loopback, port);
        other.Start();
        var game = Join();

        using var first = Accept(other);
        // The frame has a correct length, 6, but its payload is no message: the first two bytes
        // read as code 26684 and the rest is not JSON. In the silent case nothing is sent, and the
        // link has to give up waiting by itself.
        if (peer == "nonsense")
            first.Send(RawClient.Frame("<html>"u8.ToArray()));

        FramesUntil(() => game.Said.Length == 1, "the link left the peer");
        Assert.Equal([$"net: playing offline ({Address} {said})"], game.Said);
        // A second connection is the proof of the new try; without one, Accept times out and fails
        // the test.
        using var second = Accept(other);
    }

    private GameLink Join()
    {
        // The new game is listed so that Frame updates it and Dispose ends it.
        var game = new GameLink();
        games.Add(game);
        return game;
    }

    private Socket Accept(TcpListener listener)
    {
        // A blocking accept would hang, because the game connects only while this same thread
        // steps frames.
        var accepting = listener.AcceptSocketAsync();
        FramesUntil(() => accepting.IsCompleted, "the link connected");
        return accepting.Result;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    private void Frame()
    {
        // The engine steps before the games' net.update, in one fixed order for each frame.
        engine.Frame();
        foreach (var game in games)
            game.Update();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing after a while of real time.</summary>
    private void FramesUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no frame.
        while (!condition())
        {
            var said = string.Join("\n", games.SelectMany(static g => g.Said.Concat(g.Heard)));
            Assert.True(clock.Elapsed < ScriptProcess.Patience, $"timed out waiting until {what}; the games had:\n{said}");
            Frame();
            // The pause gives the server's process and the sockets real time to answer between
            // frames.
            Thread.Sleep(1);
        }
    }
}
