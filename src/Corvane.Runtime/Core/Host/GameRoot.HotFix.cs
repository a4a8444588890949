using System.Collections;
using System.Globalization;
using System.Text;
using Corvane.Engine.Web;
using Corvane.Runtime.Services.Channel;
using Corvane.Runtime.Services.Web;
using Corvane.Scripting;

namespace Corvane.Runtime.Core.Host;

/// <summary>
/// The hot-fix query: 30 root updates after play starts, once an engine, the root asks the query endpoint whether
/// a script fix is published, fetches "fixcode.lua" with its signature from the address that the reply gives, and
/// runs it with the reply as the global "QueryData" only when the signature verifies with the settings' public key.
/// </summary>
/// <remarks>
/// The signature is "fixcode.lua.sig" beside the script: the raw bytes that
/// <c>openssl dgst -sha256 -sign</c> writes, with an ECDSA or RSA key (docs/hotfix.md). No key, no fix.
/// </remarks>
public sealed partial class GameRoot
{
    /// <summary>The setting with the public key, PEM text, that fixes are verified with.</summary>
    public const string FixKeySetting = "hotfix.publicKey";

    /// <summary>
    /// The setting with the host of the query endpoint used when the channel gives no initialisation addresses: its
    /// scheme, name and port, to which <see cref="FixQueryPath"/> is added.
    /// </summary>
    public const string FixQuerySetting = "hotfix.queryHost";

    /// <summary>The setting with the host of the query endpoint of development builds.</summary>
    public const string FixDeveloperQuerySetting = "hotfix.developerQueryHost";

    /// <summary>The path of both query endpoints of the settings, under their hosts.</summary>
    public const string FixQueryPath = "/dev/query.php";

    /// <summary>The global that a fix script finds the reply in.</summary>
    public const string QueryDataGlobal = "QueryData";

    public const string FixScriptName = "fixcode.lua";

    /// <summary>The address of the fix script under the base address of the reply.</summary>
    private const string FixScriptUrl = "{0}/fixcode.lua";

    /// <summary>The file beside the script with its signature.</summary>
    public const string FixSignatureName = "fixcode.lua.sig";

    /// <summary>Root updates from the start of play until the query is sent.</summary>
    private const int FixCountDown = 30;

    private bool startFixRequest;
    private int countDown;

    /// <summary>The address of the query, with the channel, package, device, platform and data parameters.</summary>
    [Script]
    public static string GetFixQueryUrl()
    {
        var initUrl = ChannelAgent.GetInitUrl();
        var endpoint = string.IsNullOrEmpty(initUrl)
            ? QueryEndpoint(FixQuerySetting)
            : initUrl[(initUrl.LastIndexOf(',') + 1)..];
        if (Application.IsDevelopmentBuild)
            endpoint = QueryEndpoint(FixDeveloperQuerySetting);

        var plat = ChannelAgent.GetChannelID();
        var pkg = Application.Version;
        var os = OperatingSystemName();
        var initData = Application.IsDevelopmentBuild ? "" : ChannelAgent.GetInitData();
        var data = string.IsNullOrEmpty(initData) ? null : Convert.ToBase64String(Encoding.UTF8.GetBytes(initData));

        if (!endpoint.Contains('?'))
        {
            var url = $"{endpoint}?plat={plat}&pkg={pkg}&device=1&os={os}&speed=fast";
            return data is null ? url : $"{url}&data={data}";
        }

        var template = endpoint.Replace("{{plat}}", plat, StringComparison.Ordinal)
            .Replace("{{pkg}}", pkg, StringComparison.Ordinal)
            .Replace("{{asset}}", "", StringComparison.Ordinal)
            .Replace("{{device}}", "1", StringComparison.Ordinal)
            .Replace("{{os}}", os, StringComparison.Ordinal)
            .Replace("{{speed}}", "fast", StringComparison.Ordinal);
        return data is null ? template : template.Replace("{{data}}", data, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sends the query through the scripts' HTTP service, once an engine; a restart's new root finds it sent. The
    /// reply reaches <see cref="OnFixRequestCallback"/> as text, a byte-order mark dropped.
    /// </summary>
    public static void SendFixRequest()
    {
        var switches = Switches;
        if (switches.hasSendFixRequest)
            return;
        switches.hasSendFixRequest = true;
        ScriptUtil.RequestGet(GetFixQueryUrl(), OnFixRequestCallback);
    }

    /// <summary>Takes the reply: when it enables the fix, fetches the script and its signature from one of its addresses.</summary>
    public static void OnFixRequestCallback(bool succ, string data)
    {
        if (!succ || string.IsNullOrEmpty(data))
            return;

        QueryData reply;
        try
        {
            reply = QueryData.DecodeJson(data);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"[GameRoot]The hot-fix reply cannot be read: {e.Message}");
            return;
        }

        if (QueryData.IsEmpty(reply))
            return;
        var list = reply.param_list!;
        var baseUrl = list.update_url!;
        if (!string.IsNullOrEmpty(list.update_url2) && new Random().Next() % 2 == 0)
            baseUrl = list.update_url2;

        Instance?.StartRoutine(FetchFix(baseUrl, data));
    }

    /// <summary>
    /// Runs a fetched fix script in the root's Lua state with the reply as "QueryData", once its signature verifies.
    /// </summary>
    public static void OnFixCodeCallback(bool succ, byte[]? code, byte[]? signature, string queryData)
    {
        if (!succ || code is not { Length: > 0 } || Instance?.luaState is not { } state)
            return;
        if (!FixSignature.Verify(code, signature, Application.Settings.GetString(FixKeySetting), out var reason))
        {
            Log.Error($"[GameRoot]The hot fix is not run: {reason}");
            return;
        }

        try
        {
            state.SetGlobal(QueryDataGlobal, queryData);
            state.DoString(Encoding.UTF8.GetString(code), FixScriptName);
        }
        catch (Exception e) when (e is LuaScriptException or InvalidOperationException)
        {
            Log.Error($"FixCode Error: {e}");
        }
    }

    /// <summary>Starts the countdown; the query goes out at the 30th update after this.</summary>
    private void StartFixCountDown()
    {
        startFixRequest = true;
        countDown = FixCountDown;
    }

    private void StepFixCountDown()
    {
        if (!startFixRequest || countDown-- > 1)
            return;
        startFixRequest = false;
        try
        {
            SendFixRequest();
        }
        catch (Exception)
        {
            // A query that cannot be built or sent is no fault of the game's: the fix is skipped for this run.
        }
    }

    private static IEnumerator FetchFix(string baseUrl, string queryData)
    {
        byte[]? code = null;
        byte[]? signature = null;
        var fetched = false;
        var scriptUrl = string.Format(CultureInfo.InvariantCulture, FixScriptUrl, baseUrl);
        yield return Fetch(scriptUrl, (succ, body) => (fetched, code) = (succ, body));
        if (fetched)
            yield return Fetch($"{baseUrl}/{FixSignatureName}", (succ, body) => (fetched, signature) = (succ, body));
        OnFixCodeCallback(fetched, code, signature, queryData);
    }

    private static IEnumerator Fetch(string url, Action<bool, byte[]?> done)
    {
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success)
            done(true, request.Data);
        else
            done(false, Encoding.UTF8.GetBytes(request.Error ?? ""));
    }

    /// <summary>The query endpoint under the host of a setting.</summary>
    private static string QueryEndpoint(string hostSetting) =>
        Application.Settings.GetString(hostSetting).TrimEnd('/') + FixQueryPath;

    private static string OperatingSystemName() =>
        OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsIOS() ? "ios"
        : OperatingSystem.IsAndroid() ? "android"
        : "unknown";
}
