using System.Runtime.CompilerServices;

namespace Corvane.Engine.Maths;

/// <summary>
/// A colour of four bytes, red, green, blue and alpha, as textures and vertices store it. It widens to a
/// <see cref="Color"/> exactly; a <see cref="Color"/> narrows to it by clamping to 0..1 and rounding to the nearest
/// of the 256 steps.
/// </summary>
[Script]
public struct Color32 : IEquatable<Color32>
{
    private const float Steps = 255f;

    [Script]
    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    [Script(Name = "r")]
    public byte R { readonly get; set; }

    [Script(Name = "g")]
    public byte G { readonly get; set; }

    [Script(Name = "b")]
    public byte B { readonly get; set; }

    [Script(Name = "a")]
    public byte A { readonly get; set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Color(Color32 color) =>
            new(color.R / Steps, color.G / Steps, color.B / Steps, color.A / Steps);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static explicit operator Color32(Color color) =>
            new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    [Script]
    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);

    /// <summary>Prints "RGBA(255, 128, 0, 255)".</summary>
    [Script]
    public override readonly string ToString() => string.Create(MathsText.Culture, $"RGBA({R}, {G}, {B}, {A})");

    /// <summary>A channel of 0..1 to a byte; NaN gives 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float channel) => (byte)MathF.Round(Scalar.Clamp01(channel) * Steps);
}
