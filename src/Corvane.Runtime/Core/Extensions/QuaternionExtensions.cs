using System.Globalization;

namespace Corvane.Runtime.Core.Extensions;

/// <summary>The text form of quaternions, "(x, y, z, w)".</summary>
public static class QuaternionExtensions
{
    /// <summary>Drops the first and last character and reads four parts; it checks nothing else.</summary>
    /// <exception cref="FormatException">A part is not a number.</exception>
    /// <exception cref="IndexOutOfRangeException">The text has fewer than four parts.</exception>
    public static Quaternion Parse(string text)
    {
        var parts = text[1..^1].Split(',');
        return new Quaternion(
            float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture));
    }
}
