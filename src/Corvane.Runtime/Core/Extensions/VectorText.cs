using System.Globalization;

namespace Corvane.Runtime.Core.Extensions;

/// <summary>
/// Reads the printed form of vectors and quaternions: "(" then the parts separated by "," then ")". A part that is not
/// a number fails with the number conversion's own format error.
/// </summary>
internal static class VectorText
{
    public static bool TryParse(string text, Span<float> parts)
    {
        if (text.Length <= 1 || text[0] != '(' || text[^1] != ')')
            return false;
        var inside = text[1..^1].Split(',');
        if (inside.Length != parts.Length)
            return false;
        for (var i = 0; i < parts.Length; i++)
            parts[i] = float.Parse(inside[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        return true;
    }

    public static FormatException NotA(string text, string what) => new($"The string {text} can not convert to {what}.");
}

/// <summary>The text form of two-part vectors, "(1.0, 2.0)".</summary>
public static class Vector2Extensions
{
    /// <exception cref="FormatException">The text is not the form, or a part is not a number.</exception>
    public static Vector2 Parse(string text)
    {
        var v = default(Vector2);
        return TryParse(text, ref v) ? v : throw VectorText.NotA(text, nameof(Vector2));
    }

    /// <summary>False, with the zero vector, for a text of the wrong shape; a part that is no number throws.</summary>
    /// <exception cref="FormatException">A part is not a number.</exception>
    public static bool TryParse(string text, ref Vector2 v)
    {
        Span<float> parts = stackalloc float[2];
        var parsed = VectorText.TryParse(text, parts);
        v = parsed ? new Vector2(parts[0], parts[1]) : Vector2.Zero;
        return parsed;
    }
}

/// <summary>The text form of three-part vectors, "(1.0, 2.0, 3.0)".</summary>
public static class Vector3Extensions
{
    /// <exception cref="FormatException">The text is not the form, or a part is not a number.</exception>
    public static Vector3 Parse(string text)
    {
        var v = default(Vector3);
        return TryParse(text, ref v) ? v : throw VectorText.NotA(text, nameof(Vector3));
    }

    /// <inheritdoc cref="Vector2Extensions.TryParse"/>
    public static bool TryParse(string text, ref Vector3 v)
    {
        Span<float> parts = stackalloc float[3];
        var parsed = VectorText.TryParse(text, parts);
        v = parsed ? new Vector3(parts[0], parts[1], parts[2]) : Vector3.Zero;
        return parsed;
    }
}

/// <summary>The text form of four-part vectors, "(1.0, 2.0, 3.0, 4.0)".</summary>
public static class Vector4Extensions
{
    /// <exception cref="FormatException">The text is not the form, or a part is not a number.</exception>
    public static Vector4 Parse(string text)
    {
        var v = default(Vector4);
        return TryParse(text, ref v) ? v : throw VectorText.NotA(text, nameof(Vector4));
    }

    /// <inheritdoc cref="Vector2Extensions.TryParse"/>
    public static bool TryParse(string text, ref Vector4 v)
    {
        Span<float> parts = stackalloc float[4];
        var parsed = VectorText.TryParse(text, parts);
        v = parsed ? new Vector4(parts[0], parts[1], parts[2], parts[3]) : Vector4.Zero;
        return parsed;
    }
}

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
