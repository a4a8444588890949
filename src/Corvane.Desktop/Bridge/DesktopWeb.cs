using Corvane.Engine.Platform.Bridge;
using static SDL.SDL3;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// The web views on the desktop: an address opens in the system's browser. Only absolute http and https addresses
/// are opened, and they go to the system's opener as they are, never through a shell.
/// </summary>
internal sealed class DesktopWeb
{
    public const string WebViewClass = "com.corvane.android.GameWebView";
    public const string DialogClass = "com.corvane.android.HostWebViewDialog";

    private readonly Func<string, bool> openUrl;

    public DesktopWeb(Func<string, bool>? openUrl = null) => this.openUrl = openUrl ?? (static url => SDL_OpenURL(url));

    public IEnumerable<BridgeClassDefinition> Define()
    {
        yield return new BridgeClassDefinition(WebViewClass)
            .Static("open", [typeof(string)], args => Open((string?)args[0]));
        yield return new BridgeClassDefinition(DialogClass)
            .Static("show", [typeof(object), typeof(string)], args => Open((string?)args[1]))

            // The page is the browser's now; there is no dialog of ours to close.
            .Static("close", [typeof(object)], static _ => { });
    }

    /// <summary>Whether the text is an address the desktop opens: absolute, http or https, with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private void Open(string? url)
    {
        if (!IsWebAddress(url))
            throw new BridgeException($"Only http and https addresses open on the desktop, not \"{url}\"");
        if (!openUrl(new Uri(url!).AbsoluteUri))
            throw new BridgeException($"The desktop cannot open {url}");
    }
}
