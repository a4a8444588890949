namespace Corvane.Runtime.Services.Bridges;

/// <summary>The system clipboard, through the platform's clipboard helper.</summary>
[Script("Corvane", AllMembers = true)]
public static class ClipboardTool
{
    private static readonly HelperClass helper = new(HelperClass.Package + "ClipboardTool");

    public static void CopyTextToClipboard(string text) => helper.Call("copyTextToClipboard", text);

    public static string GetTextClipboard() => helper.Call<string>("getTextClipboard");
}
