/*
 * Checks the way of a hot fix from the query to the Lua state. A JSON reply names an address, the
 * game fetches fixcode.lua and its signature there, checks them against the public key in its
 * settings, and only then runs the script. A loopback server plays the remote side. Tests set up
 * the routes with Serve and the key with Boot before they hand the reply to GameRoot, and then run
 * frames until an effect shows. Further tests cover how the reply is judged, how the query address
 * is built and how often it is sent.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Tests.Services.Channel;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.Core.Host;

public sealed class HotFixTests : IDisposable
{
    /// <summary>
    /// Copies QueryData into a global, so one value shows both that the fix ran and which reply it
    /// saw.
    /// </summary>
    private const string Fix = "fixed = QueryData";

    private readonly LoopbackServer server = new();
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// Null until Boot, because the key and the query host go into the settings with which the game
    /// is made.
    /// </summary>
    private ScriptedGame? game;

    public void Dispose()
    {
        // The game goes first, as it may still be fetching from the server.
        game?.Dispose();
        server.Dispose();
        key.Dispose();
    }

    [Fact]
    public void A_signed_fix_runs_and_sees_the_reply_as_query_data()
    {
        var reply = Serve(Encoding.UTF8.GetBytes(Fix), Sign(Fix));
        Boot(key.ExportSubjectPublicKeyInfoPem());

        GameRoot.OnFixRequestCallback(true, reply);
        RunUntil(() => game!.Eval<bool>("fixed ~= nil"));

        Assert.Equal(reply, game!.Eval<string>("fixed"));
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// Key and signature come from the openssl command, which must be installed. This shows that a
    /// fix signed outside .NET is accepted and that the key need not be an elliptic curve one.
    /// </summary>
    [Fact]
    public void A_fix_signed_by_openssl_with_an_RSA_key_runs()
    {
        var folder = Directory.CreateTempSubdirectory("corvane-fix-").FullName;
        try
        {
            // WriteAllText writes UTF-8 without a byte order mark, so the signed file has the same
            // bytes as the script that is served.
            File.WriteAllText(Path.Combine(folder, "fixcode.lua"), Fix);
            OpenSsl(folder, "genpkey -algorithm RSA -pkeyopt rsa_keygen_bits:2048 -out private.pem");
            OpenSsl(folder, "pkey -in private.pem -pubout -out public.pem");
            OpenSsl(folder, "dgst -sha256 -sign private.pem -out fixcode.lua.sig fixcode.lua");
            var reply = Serve(Encoding.UTF8.GetBytes(Fix), File.ReadAllBytes(Path.Combine(folder, "fixcode.lua.sig")));
            Boot(File.ReadAllText(Path.Combine(folder, "public.pem")));

            GameRoot.OnFixRequestCallback(true, reply);
            RunUntil(() => game!.Eval<bool>("fixed ~= nil"));

            Assert.Equal(reply, game!.Eval<string>("fixed"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows are a changed script with a key, a good signature without a key, and a key with an
    /// empty signature. Each must be refused for its own reason.
    /// </summary>
    [Theory]
    [InlineData(true, false, "its signature does not match")]
    [InlineData(false, false, "no public key is set")]
    [InlineData(false, true, "it has no signature")]
    public void A_fix_is_not_run_with_one_byte_changed_without_a_key_or_without_a_signature(
        bool withKey, bool unsigned, string reason)
    {
        var changed = Encoding.UTF8.GetBytes(Fix);
        var signature = Sign(Fix);
        // The signature was made over the unchanged text, so turning the last byte from "a" into
        // "X" breaks the match.
        if (withKey)
            changed[^1] = (byte)'X';
        var reply = Serve(changed, unsigned ? [] : signature);
        Boot(withKey || unsigned ? key.ExportSubjectPublicKeyInfoPem() : "");

        GameRoot.OnFixRequestCallback(true, reply);
        RunUntil(() => game!.Errors().Length > 0);

        Assert.Contains(reason, game!.Errors().Single());
        Assert.True(game.Eval<bool>("fixed == nil"));
    }

    /// <summary>
    /// Only the first row has both a filled update_url and open_fix set to true. An update_url2
    /// does not stand in for an empty first address, and a missing section counts as off.
    /// </summary>
    [Theory]
    [InlineData("""{"param_list": {"update_url": "u", "switch_list": {"open_fix": true}}}""", false)]
    [InlineData("""{"param_list": {"update_url": "", "update_url2": "v", "switch_list": {"open_fix": true}}}""", true)]
    [InlineData("""{"param_list": {"update_url": "u", "switch_list": {"open_fix": false}}, "other": 1}""", true)]
    [InlineData("""{"param_list": {"update_url": "u"}}""", true)]
    [InlineData("{}", true)]
    public void A_reply_enables_the_fix_only_with_the_switch_on_and_a_first_address(string json, bool empty) =>
        Assert.Equal(empty, QueryData.IsEmpty(QueryData.DecodeJson(json)));

    /// <summary>
    /// The last address in the comma-separated list wins, and an empty list falls back to the
    /// configured host. Data is sent as base64, "hi" becoming "aGk=", and is left out when empty.
    /// An address with placeholders is filled in and gets no query appended; its data placeholder
    /// stays if there is no data.
    /// </summary>
    [Theory]
    [InlineData("http://a/q,http://b/dev/query.php", "", "http://b/dev/query.php?plat=channel-7&pkg=1&device=1&os=unknown&speed=fast")]
    [InlineData("", "", "http://default/dev/query.php?plat=channel-7&pkg=1&device=1&os=unknown&speed=fast")]
    [InlineData("http://a/q,", "", "?plat=channel-7&pkg=1&device=1&os=unknown&speed=fast")]
    [InlineData("http://a/q", "hi", "http://a/q?plat=channel-7&pkg=1&device=1&os=unknown&speed=fast&data=aGk=")]
    [InlineData("http://t/q?p={{plat}}&a={{asset}}&o={{os}}&d={{data}}", "", "http://t/q?p=channel-7&a=&o=unknown&d={{data}}")]
    [InlineData("http://t/q?p={{plat}}&d={{data}}", "hi", "http://t/q?p=channel-7&d=aGk=")]
    public void The_query_address_takes_the_last_channel_address_or_the_default_and_fills_a_template(
        string initUrl, string initData, string expected)
    {
        Boot("", """, "hotfix": { "queryHost": "http://default/" }""");
        FakeChannelAgent.Instance.InitUrl = initUrl;
        FakeChannelAgent.Instance.InitData = initData;

        Assert.Equal(expected, GameRoot.GetFixQueryUrl());
    }

    [Fact]
    public void Each_engine_sends_the_query_once_however_often_it_is_asked()
    {
        var queries = 0;
        server.Route(GameRoot.FixQueryPath, response =>
        {
            // Requests are answered on other threads than the test's, hence the interlocked count
            // here and the volatile reads below.
            Interlocked.Increment(ref queries);
            return LoopbackServer.Send(response, 200, "{}"u8.ToArray());
        });
        var host = $$""", "hotfix": { "queryHost": "{{server.Url("")}}" }""";
        // The second round shows that "already sent" is remembered for each engine and not for the
        // whole process.
        for (var engine = 1; engine <= 2; engine++)
        {
            game?.Dispose();
            Boot("", host);
            GameRoot.SendFixRequest();
            GameRoot.SendFixRequest();
            RunUntil(() => Volatile.Read(ref queries) >= engine);
            // The wait ends at the first query, so these extra frames give a wrongly repeated one
            // time to arrive.
            game!.Engine!.Frames(40);

            Assert.Equal(engine, Volatile.Read(ref queries));
        }
    }

    /// <summary>Serves the script and its signature, and gives a reply that points at them.</summary>
    private string Serve(byte[] script, byte[] signature)
    {
        server.Route("/fix/fixcode.lua", response => LoopbackServer.Send(response, 200, script));
        server.Route("/fix/fixcode.lua.sig", response => LoopbackServer.Send(response, 200, signature));
        var url = server.Url("/fix");
        return JsonSerializer.Serialize(new { param_list = new { update_url = url, switch_list = new { open_fix = true } } });
    }

    /// <summary>
    /// The DER form is asked for because it is what openssl writes for such keys; .NET would
    /// otherwise produce the plain fixed-length form.
    /// </summary>
    private byte[] Sign(string text) =>
        key.SignData(Encoding.UTF8.GetBytes(text), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

    /// <summary>A game whose channel gives no initialisation addresses or data until the test sets them.</summary>
    private void Boot(string publicKey, string moreSettings = "")
    {
        // The fake agent is a shared instance, so values from an earlier test are cleared before
        // the game can read them.
        FakeChannelAgent.Instance.InitUrl = "";
        FakeChannelAgent.Instance.InitData = "";
        var settings = $$"""{ "product": "Fixed", "version": "1", "hotfix": { "publicKey": {{JsonSerializer.Serialize(publicKey)}} } }""";
        // Extra settings bring their own hotfix section, so they replace the default one, and
        // publicKey is then not used.
        if (moreSettings.Length > 0)
            settings = $$"""{ "product": "Fixed", "version": "1" {{moreSettings}} }""";
        game = new ScriptedGame(settings);
        game.Write("lua/lib/startup.lua", "fixed = nil").Boot();
    }

    /// <summary>
    /// The download finishes after an unknown number of frames, so tests wait for a condition and
    /// not for a fixed count.
    /// </summary>
    private void RunUntil(Func<bool> condition) => game!.Engine!.FramesUntil(condition);

    private static void OpenSsl(string folder, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("openssl", arguments)
        {
            WorkingDirectory = folder,
            RedirectStandardError = true,
        })!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
    }
}
