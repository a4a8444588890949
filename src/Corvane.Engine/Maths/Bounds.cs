using System.Text;

namespace Corvane.Engine.Maths;

/// <summary>
/// An axis-aligned box, held as its centre and its extents (half its size). It prints as
/// "Center: (x, y, z), Extents: (x, y, z)", which <see cref="Parse"/> reads back.
/// </summary>
/// <remarks>The growing members, <see cref="Encapsulate(Vector3)"/>, <see cref="Expand(float)"/> and
/// <see cref="SetMinMax"/>, change the box they are called on.</remarks>
[Script]
public struct Bounds : IEquatable<Bounds>
{
    private const string DefaultFormat = "F2";

    [Script]
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    [Script(Name = "center")]
    public Vector3 Center { readonly get; set; }

    /// <summary>Half the size: the distance from the centre to each face.</summary>
    [Script(Name = "extents")]
    public Vector3 Extents { readonly get; set; }

    [Script(Name = "size")]
    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    /// <summary>The lowest corner; setting it keeps <see cref="Max"/>.</summary>
    [Script(Name = "min")]
    public Vector3 Min
    {
        readonly get => Center - Extents;
        set => SetMinMax(value, Max);
    }

    /// <summary>The highest corner; setting it keeps <see cref="Min"/>.</summary>
    [Script(Name = "max")]
    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    [Script]
    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var bounds = default(Bounds);
        bounds.SetMinMax(min, max);
        return bounds;
    }

    [Script]
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>Grows the box to take in <paramref name="point"/>.</summary>
    [Script]
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box to take in <paramref name="other"/>.</summary>
    [Script]
    public void Encapsulate(Bounds other) =>
        SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Grows the size by <paramref name="amount"/> on every axis, half on each side.</summary>
    [Script]
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    /// <summary>Grows the size by <paramref name="amount"/>, axis by axis, half on each side.</summary>
    [Script]
    public void Expand(Vector3 amount) => Extents += amount * 0.5f;

    /// <summary>True when the point is inside or on the surface.</summary>
    [Script]
    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    [Script]
    public readonly bool Intersects(Bounds other)
    {
        var min = Min;
        var max = Max;
        var otherMin = other.Min;
        var otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X
            && min.Y <= otherMax.Y && max.Y >= otherMin.Y
            && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/>: the point itself when inside.</summary>
    [Script]
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The smallest axis-aligned box around this one once it has gone through <paramref name="matrix"/>.</summary>
    public readonly Bounds Transformed(in Matrix4x4 matrix)
    {
        var extents = Extents;
        var reach = new Vector3(
            MathF.Abs(matrix.M11) * extents.X + MathF.Abs(matrix.M21) * extents.Y + MathF.Abs(matrix.M31) * extents.Z,
            MathF.Abs(matrix.M12) * extents.X + MathF.Abs(matrix.M22) * extents.Y + MathF.Abs(matrix.M32) * extents.Z,
            MathF.Abs(matrix.M13) * extents.X + MathF.Abs(matrix.M23) * extents.Y + MathF.Abs(matrix.M33) * extents.Z);
        return new Bounds { Center = Vector3.Transform(Center, matrix), Extents = reach };
    }

    [Script]
    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    /// <summary>Prints "Center: (x, y, z), Extents: (x, y, z)" with two decimals.</summary>
    [Script]
    public override readonly string ToString() => ToString(DefaultFormat);

    /// <summary>Prints "Center: (x, y, z), Extents: (x, y, z)" with each number in <paramref name="format"/>.</summary>
    public readonly string ToString(string format)
    {
        var builder = new StringBuilder("Center: ");
        MathsText.AppendTuple(builder, [Center.X, Center.Y, Center.Z], format);
        builder.Append(", Extents: ");
        MathsText.AppendTuple(builder, [Extents.X, Extents.Y, Extents.Z], format);
        return builder.ToString();
    }

    /// <summary>Reads the printed form; throws <see cref="FormatException"/> if the text is not one.</summary>
    [Script]
    public static Bounds Parse(string text) =>
        TryParse(text, out var bounds)
            ? bounds
            : throw new FormatException($"\"{text}\" is not a box such as \"Center: (0, 0, 0), Extents: (1, 1, 1)\"");

    /// <summary>Reads the printed form, "Center: (x, y, z), Extents: (x, y, z)".</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Bounds bounds)
    {
        var scanner = new MathsText.Scanner(text);
        Vector3 center = default, extents = default;
        var parsed = scanner.Take("Center:")
            && Vector3Extensions.TryTake(ref scanner, out center)
            && scanner.Take(",")
            && scanner.Take("Extents:")
            && Vector3Extensions.TryTake(ref scanner, out extents)
            && scanner.IsAtEnd();
        bounds = parsed ? new Bounds { Center = center, Extents = extents } : default;
        return parsed;
    }
}
