namespace Corvane.Runtime.Services.Bridges;

/// <summary>The game's web view, through the platform's web-view helper.</summary>
[Script("Corvane", AllMembers = true)]
public static class WebView
{
    private static readonly HelperClass helper = new(HelperClass.Package + "GameWebView");

    /// <summary>Shows <paramref name="url"/> in the game's web view.</summary>
    public static void Open(string url) => helper.Call("open", url);
}
