using Corvane.Engine.Web;

namespace Corvane.Runtime.Services.Web;

/// <summary>Gives the scripts the bytes that a web request has downloaded so far.</summary>
[Script("Corvane")]
public static class WebRequestExteions
{
    [Script]
    public static double GetByteDownloads(this WebRequest request) => request.DownloadedBytes;
}
