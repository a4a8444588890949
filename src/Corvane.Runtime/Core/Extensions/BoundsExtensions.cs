using System.Globalization;
using System.Text.RegularExpressions;

namespace Corvane.Runtime.Core.Extensions;

/// <summary>Reads the printed form of a box, "Center: (x, y, z), Extents: (x, y, z)".</summary>
public static class BoundsExtensions
{
    private static Regex? parseRegex;

    private static Regex Pattern => parseRegex ??= new Regex(
        @"^Center: \((.*), (.*), (.*)\), Extents: \((.*), (.*), (.*)\)$", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <exception cref="FormatException">The text is not the printed form of a box.</exception>
    public static Bounds Parse(string text)
    {
        var box = default(Bounds);
        return TryParse(text, ref box) ? box : throw new FormatException($"The string {text} can not convert to Bounds.");
    }

    /// <summary>False, with the box set to centre and size zero, when the text is not the form.</summary>
    public static bool TryParse(string text, ref Bounds box)
    {
        Span<float> parts = stackalloc float[6];
        var match = Pattern.Match(text);
        if (!match.Success || !ParseGroups(match, parts))
        {
            box = new Bounds(Vector3.Zero, Vector3.Zero);
            return false;
        }

        box = new Bounds { Center = new Vector3(parts[0], parts[1], parts[2]), Extents = new Vector3(parts[3], parts[4], parts[5]) };
        return true;
    }

    /// <summary>Each group of the match as a float; false when any one is not.</summary>
    internal static bool ParseGroups(Match match, Span<float> parts)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(match.Groups[i + 1].ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out parts[i]))
                return false;
        }

        return true;
    }
}
