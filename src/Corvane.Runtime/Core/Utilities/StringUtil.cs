namespace Corvane.Runtime.Core.Utilities;

/// <summary>Text operations for scripts that count in the host's text units (UTF-16), not in Lua's bytes.</summary>
[Script]
public static class StringUtil
{
    [Script]
    public static int GetCharacterCount(string text) => text.Length;

    [Script]
    public static string Substring(string text, int start, int length) => text.Substring(start, length);

    /// <summary>Where the last occurrence of <paramref name="value"/> starts, or -1.</summary>
    [Script]
    public static int LastIndexOf(string text, string value) => text.LastIndexOf(value, StringComparison.Ordinal);
}
