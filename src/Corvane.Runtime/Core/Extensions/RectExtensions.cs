using System.Text.RegularExpressions;

namespace Corvane.Runtime.Core.Extensions;

/// <summary>Reads the printed form of a rectangle, "(x:0.00, y:0.00, width:100.00, height:50.00)".</summary>
public static class RectExtensions
{
    private static Regex? parseRegex;

    private static Regex Pattern => parseRegex ??= new Regex(
        @"^\(x:(.*), y:(.*), width:(.*), height:(.*)\)$", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <exception cref="FormatException">The text is not the printed form of a rectangle.</exception>
    public static Rect Parse(string text)
    {
        var rect = default(Rect);
        return TryParse(text, ref rect) ? rect : throw new FormatException($"The string {text} can not convert to Rect.");
    }

    /// <summary>False, with the zero rectangle, when the text is not the form.</summary>
    public static bool TryParse(string text, ref Rect rect)
    {
        Span<float> parts = stackalloc float[4];
        var match = Pattern.Match(text);
        if (!match.Success || !BoundsExtensions.ParseGroups(match, parts))
        {
            rect = Rect.Zero;
            return false;
        }

        rect = new Rect(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }
}
