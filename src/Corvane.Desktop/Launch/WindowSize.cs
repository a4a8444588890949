/*
 * Pairs a width and height and converts them to and from text, so that TryParse reads back what
 * ToString writes for positive sizes.
 */
using System.Globalization;

namespace Corvane.Desktop.Launch;

/// <summary>A window's size in pixels, written "WIDTHxHEIGHT" as in 1280x720.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Fallback = new(1280, 720);

    public static bool TryParse(string text, out WindowSize size)
    {
        // A refused text leaves 0x0 here, not Fallback.
        size = default;
        var parts = text.Split('x', 'X');
        // Digits alone pass: "1280x", "-1x720" and "1280x720x2" are refused, as is a number too
        // large for int.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width < 1 || height < 1)
            return false;

        size = new WindowSize(width, height);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
