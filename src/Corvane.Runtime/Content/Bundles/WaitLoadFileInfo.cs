/*
 * Polls a web request and, on the first poll that finds it done, hands its text to the caller's
 * AssetBundleFileInfo. Nothing is parsed until KeepWaiting is read, so Error means something only
 * after that has returned false.
 */
using System.Globalization;
using Corvane.Engine.Web;

namespace Corvane.Runtime.Content.Bundles;

/// <summary>The download of the file-size list. Its waiting test does the work: it parses the list once it arrives.</summary>
public sealed class WaitLoadFileInfo : Wait
{
    private readonly AssetBundleFileInfo fileInfo;
    private WebRequest? request;
    private readonly WebRequestOperation? async;
    private bool ended;

    /// <summary>For a list that is loaded already: done at once.</summary>
    public WaitLoadFileInfo(AssetBundleFileInfo fileInfo) => this.fileInfo = fileInfo;

    public WaitLoadFileInfo(AssetBundleFileInfo fileInfo, WebRequest request, WebRequestOperation async)
    {
        this.fileInfo = fileInfo;
        this.request = request;
        this.async = async;
    }

    public AssetBundleFileInfo FileInfo => fileInfo;

    public string? Error { get; private set; }

    public override bool KeepWaiting
    {
        get
        {
            // After a failure, ended still stops the polling, so End runs once and never meets the
            // request it has set to null.
            if (fileInfo.Loaded || ended || async is null)
                return false;
            if (!async.IsDone)
                return true;
            End();
            return false;
        }
    }

    private void End()
    {
        ended = true;
        fileInfo.LoadComplete();
        var done = request!;
        request = null;
        // Transport and data errors come first; then status 0 to 399 is parsed, while 404 gives
        // "Http error code: 404".
        if (done.IsNetworkError || done.Result == WebRequestResult.DataError)
            Error = done.Error;
        else if (done.ResponseCode is >= 0 and < 400)
        {
            // The text is read before the request is disposed; a null body is parsed as empty
            // text.
            var text = done.Text ?? "";
            done.Dispose();
            if (!fileInfo.Parse(text))
                Error = "Parse file info file failed.";
        }
        else
            Error = string.Format(CultureInfo.InvariantCulture, "Http error code: {0}", done.ResponseCode);

        done.Dispose();
    }
}
