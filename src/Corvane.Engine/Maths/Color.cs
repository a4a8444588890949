using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvane.Engine.Maths;

/// <summary>
/// A colour of four floats: red, green, blue and alpha, each nominally 0..1. A colour is in whichever space it was
/// made in; only <see cref="ToLinear"/> and <see cref="ToGamma"/> convert, and the conversions to and from
/// <see cref="Vector4"/> never do. Hue, saturation and value are fractions too, hue going once round in 0..1.
/// </summary>
public struct Color : IEquatable<Color>
{
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { readonly get; set; }

    public float G { readonly get; set; }

    public float B { readonly get; set; }

    public float A { readonly get; set; }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f);

    /// <summary>The perceived brightness, weighting green most and blue least.</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>Blends channel by channel, with <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Scalar.Clamp01(t));

    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        Scalar.LerpUnclamped(from.R, to.R, t),
        Scalar.LerpUnclamped(from.G, to.G, t),
        Scalar.LerpUnclamped(from.B, to.B, t),
        Scalar.LerpUnclamped(from.A, to.A, t));

    /// <summary>This gamma-space colour in linear space; alpha is kept.</summary>
    public readonly Color ToLinear() =>
        new(Scalar.GammaToLinear(R), Scalar.GammaToLinear(G), Scalar.GammaToLinear(B), A);

    /// <summary>This linear-space colour in gamma space; alpha is kept.</summary>
    public readonly Color ToGamma() =>
        new(Scalar.LinearToGamma(R), Scalar.LinearToGamma(G), Scalar.LinearToGamma(B), A);

    /// <summary>Reads "RRGGBB" or "RRGGBBAA" in hexadecimal, with or without a leading '#'; alpha is 1 when left
    /// out.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.StartsWith("#"))
            text = text[1..];
        if (text.Length is not (6 or 8))
            return false;

        Span<byte> channels = [0, 0, 0, 255];
        for (var i = 0; i < text.Length / 2; i++)
        {
            if (!byte.TryParse(text.Slice(i * 2, 2), NumberStyles.AllowHexSpecifier, MathsText.Culture,
                    out channels[i]))
                return false;
        }

        color = new Color32(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <inheritdoc cref="TryParseHex"/>
    /// <exception cref="FormatException">The text is not such a colour.</exception>
    public static Color ParseHex(string text) =>
        TryParseHex(text, out var color)
            ? color
            : throw new FormatException($"\"{text}\" is not a colour such as \"FF8000\" or \"FF8000C0\"");

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>The channel-by-channel product, as in tinting.</summary>
    // The colour operators sit in vertex loops, such as the canvas batch's: they are inlined there whatever the
    // profile of the run says, so that a loop's speed does not depend on when the compiler took its measure.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color color, float scale) =>
        new(color.R * scale, color.G * scale, color.B * scale, color.A * scale);

    public static Color operator *(float scale, Color color) => color * scale;

    public static Color operator /(Color color, float divisor) =>
        new(color.R / divisor, color.G / divisor, color.B / divisor, color.A / divisor);

    /// <summary>The channels as x, y, z, w, with no conversion of colour space.</summary>
    public static implicit operator Vector4(Color color) => new(color.R, color.G, color.B, color.A);

    /// <summary>x, y, z, w as the channels, with no conversion of colour space.</summary>
    public static implicit operator Color(Vector4 vector) => new(vector.X, vector.Y, vector.Z, vector.W);

    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    /// <summary>Prints "RGBA(1.000, 0.500, 0.000, 1.000)".</summary>
    public override readonly string ToString() => "RGBA" + MathsText.Tuple([R, G, B, A], "F3");
}
