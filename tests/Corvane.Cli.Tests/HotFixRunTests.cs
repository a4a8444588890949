/*
 * Runs a packed game in a process of its own against a loopback server that answers the hot-fix
 * query and serves a Lua script with its signature. The constructor ties these together: the
 * settings carry the public key and the server's address, the reply points at the script's folder,
 * and the private key signs the script. The script sets a global that the game's update function
 * watches for, upon which the game restarts itself. The test then compares the number of queries
 * with the number of starts in the log.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Corvane.Cli.Tests;

/// <summary>The hot-fix query, which goes out once a process, seen by running the real executable against a loopback server.</summary>
public sealed class HotFixRunTests : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Setting the global is the signal for the startup script to restart, and logging QueryData
    /// lets the test see which reply reached the fix.
    /// </summary>
    private const string Fix = """fixed = true; print_log("fixed with " .. QueryData)""";

    private readonly LoopbackServer server = new();
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly TestPackage sources;
    private int queries;

    public HotFixRunTests()
    {
        // The settings need the key and the server's address, and a field initialiser cannot read
        // other instance fields, so the package is made here and not where it is declared.
        var settings = new
        {
            product = "Fix Test",
            version = "1",
            hotfix = new { publicKey = key.ExportSubjectPublicKeyInfoPem(), developerQueryHost = server.Url("") },
        };
        sources = new TestPackage(JsonSerializer.Serialize(settings));
        var reply = JsonSerializer.Serialize(new
        {
            param_list = new { update_url = server.Url("/fix"), switch_list = new { open_fix = true } },
        });
        // A reply may start with a byte-order mark, as one written by a script saved with one does.
        var replyBytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(reply)).ToArray();
        server.Route("/dev/query.php", response =>
        {
            // The handler may run on another thread than the test, which reads the count only
            // after the child has exited.
            Interlocked.Increment(ref queries);
            return LoopbackServer.Send(response, 200, replyBytes);
        });
        var script = Encoding.UTF8.GetBytes(Fix);
        server.Route("/fix/fixcode.lua", response => LoopbackServer.Send(response, 200, script));
        // The signature covers the same byte array that the route above serves; text encoded
        // differently for either one would no longer match.
        var signature = key.SignData(script, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        server.Route("/fix/fixcode.lua.sig", response => LoopbackServer.Send(response, 200, signature));
    }

    public void Dispose()
    {
        sources.Dispose();
        server.Dispose();
        key.Dispose();
    }

    [Fact]
    public void A_signed_fix_is_queried_once_a_process_and_runs_with_the_reply_though_the_game_restarts()
    {
        Directory.CreateDirectory(Path.Combine(sources.Folder, "lua/lib"));
        // The stored count of starts tells the two apart, while the local frame count begins again
        // at 0 when the script is loaded anew. Waiting until frame 100 of the second start leaves
        // time for a second query to show itself.
        File.WriteAllText(Path.Combine(sources.Folder, "lua/lib/startup.lua"), """
            local prefs = Engine.Preferences
            local starts = prefs.GetInt("starts", 0) + 1
            prefs.SetInt("starts", starts)
            local frames = 0
            -- The first run restarts once the fix has run; the second quits well after its own countdown.
            function GameUpdate()
              frames = frames + 1
              if starts == 1 and fixed then GameRoot.Instance:Restart() end
              if starts == 2 and frames == 100 then Corvane.DeviceTool.Quit() end
            end
            """);
        var package = sources.PathOf("packed");
        using (var output = new StringWriter())
        using (var error = new StringWriter())
            Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", sources.Folder, package], output, error));

        // The frame limit is only a ceiling, as the script quits long before it. If the fix never
        // ran, nothing would restart or quit the game, and the limit or the patience would end the
        // test.
        var log = Run(package, "--frames", "100000");

        Assert.Equal(1, queries);
        var line = Assert.Single(log, l => l.Contains("[lua] fixed with "));
        Assert.Contains("[lua] fixed with {\"param_list\"", line);
        Assert.Contains("\"open_fix\":true", line);
        // Shows that the restart took place; without it, a single query would say nothing about a
        // second start.
        Assert.Equal(2, log.Count(l => l.Contains("[lua] lib/startup lua")));
    }

    private string[] Run(string package, params string[] options)
    {
        var (code, log, _) = GameProcess.Run(package, sources.DataFolder, "64x64", patience, options);
        Assert.Equal(0, code);
        return log;
    }
}
