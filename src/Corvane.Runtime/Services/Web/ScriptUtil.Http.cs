using System.Collections;
using System.Text;
using Corvane.Engine.Platform;
using Corvane.Engine.Web;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.Services.Web;

/// <summary>
/// The HTTP half: every request is a step-wise task on the root object, so it runs and calls back on the main thread,
/// and a restart, which destroys the root, ends the unfinished ones without a callback.
/// </summary>
public static partial class ScriptUtil
{
    private const string FormType = "application/x-www-form-urlencoded";
    private const string JsonType = "application/json";

    [Script]
    public static void RequestGet(string url) => Run(RequestGetHelper(url, null));

    /// <summary>GETs <paramref name="url"/>; <paramref name="complete"/> gets (true, body) or (false, error).</summary>
    [Script]
    public static void RequestGet(string url, Action<bool, string>? complete) => Run(RequestGetHelper(url, complete));

    [Script]
    public static void RequestPost(string url, string postData) => Run(RequestPostHelper(url, postData, null));

    /// <summary>POSTs <paramref name="postData"/> as a form body, as it is; empty sends no body.</summary>
    [Script]
    public static void RequestPost(string url, string postData, Action<bool, string>? complete) =>
        Run(RequestPostHelper(url, postData, complete));

    [Script]
    public static void RequestPostJson(string url, string postData) => Run(RequestPostJsonHelper(url, postData, null));

    /// <summary>POSTs <paramref name="postData"/> as a JSON body; empty sends no body.</summary>
    [Script]
    public static void RequestPostJson(string url, string postData, Action<bool, string>? complete) =>
        Run(RequestPostJsonHelper(url, postData, complete));

    /// <summary>
    /// GETs <paramref name="url"/> into the file <paramref name="path"/> (in the data folder when relative), making
    /// its folders. The file is written whole under a temporary name and then renamed, so a download that dies never
    /// leaves a file that looks done.
    /// </summary>
    [Script]
    public static void Download(string url, string path, Action<bool, string>? complete) =>
        Run(DownloadHelper(url, path, complete));

    /// <summary>
    /// PUTs the bytes of the file <paramref name="path"/>; false, with nothing sent, when it cannot be read.
    /// </summary>
    [Script]
    public static bool Upload(string url, string path, Action<bool, string>? complete)
    {
        byte[] body;
        try
        {
            body = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            Log.Error("Upload Exception:" + e.Message);
            return false;
        }

        Run(UploadHelper(url, body, complete));
        return true;
    }

    /// <summary>
    /// A POST with a form body of <paramref name="postData"/>'s UTF-8 bytes, or with none when it is empty.
    /// </summary>
    public static WebRequest Post(string uri, string? postData) => Prepared(uri, postData, FormType);

    /// <summary>
    /// A POST with a JSON body of <paramref name="postData"/>'s UTF-8 bytes, or with none when it is empty.
    /// </summary>
    public static WebRequest PostJson(string uri, string? postData) => Prepared(uri, postData, JsonType);

    public static IEnumerator RequestGetHelper(string url, Action<bool, string>? complete) =>
        Exchange(WebRequest.Get(url), complete, bodyOnSuccess: true);

    public static IEnumerator RequestPostHelper(string url, string? postData, Action<bool, string>? complete) =>
        Exchange(Post(url, postData), complete, bodyOnSuccess: true);

    public static IEnumerator RequestPostJsonHelper(string url, string? postData, Action<bool, string>? complete) =>
        Exchange(PostJson(url, postData), complete, bodyOnSuccess: true);

    public static IEnumerator UploadHelper(string url, byte[] bodyData, Action<bool, string>? complete) =>
        Exchange(new WebRequest(url, "PUT") { UploadData = bodyData }, complete, bodyOnSuccess: false);

    public static IEnumerator DownloadHelper(string url, string path, Action<bool, string>? complete) =>
        SaveTo(WebRequest.Get(url), path, complete);

    /// <summary>The download by the platform's own form POST of <paramref name="postData"/>.</summary>
    public static IEnumerator DownloadHelper(string url, string postData, string path,
        Action<bool, string>? complete) =>
        SaveTo(WebRequest.Post(url, Encoding.UTF8.GetBytes(postData ?? ""), FormType), path, complete);

    private static WebRequest Prepared(string uri, string? postData, string contentType) =>
        string.IsNullOrEmpty(postData)
            ? WebRequest.Post(uri, (byte[]?)null)
            : WebRequest.Post(uri, Encoding.UTF8.GetBytes(postData), contentType);

    /// <summary>Starts the task on the root object; without one there is nothing to run it.</summary>
    private static void Run(IEnumerator task)
    {
        var root = GameRoot.Instance;
        if (root.IsMissing)
            throw new InvalidOperationException("ScriptUtil: no root object runs requests now.");
        root!.StartRoutine(task);
    }

    private static bool Succeeded(WebRequest request) => request.Result == WebRequestResult.Success;

    private static IEnumerator Exchange(WebRequest request, Action<bool, string>? complete, bool bodyOnSuccess)
    {
        using (request)
        {
            yield return request.SendWebRequest();
            if (complete is null)
                yield break;
            if (Succeeded(request))
                complete(true, bodyOnSuccess ? request.Text ?? "" : "");
            else
                complete(false, request.Error ?? "");
        }
    }

    private static IEnumerator SaveTo(WebRequest request, string path, Action<bool, string>? complete)
    {
        using (request)
        {
            yield return request.SendWebRequest();
            if (!Succeeded(request))
            {
                complete?.Invoke(false, request.Error ?? "");
                yield break;
            }

            try
            {
                var target = ContainedPath.ForScript(path) ?? throw ContainedPath.OutsideDataFolder(path);
                AtomicFile.WriteAllBytes(target, request.Data ?? []);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                          or NotSupportedException)
            {
                Log.Error("DownloadHelper Exception:" + e.Message);
                complete?.Invoke(false, "Exception");
                yield break;
            }

            complete?.Invoke(true, "");
        }
    }
}
