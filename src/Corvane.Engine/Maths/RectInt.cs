namespace Corvane.Engine.Maths;

/// <summary>
/// A rectangle of whole cells, such as pixels or grid squares: its lowest corner (x, y) and its width and height.
/// A cell is inside when it is at or above the low edges and below the high ones. It prints as
/// "(x:1, y:2, width:3, height:4)".
/// </summary>
public struct RectInt : IEquatable<RectInt>
{
    public RectInt(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public int X { readonly get; set; }

    public int Y { readonly get; set; }

    public int Width { readonly get; set; }

    public int Height { readonly get; set; }

    public readonly int XMin => X;

    public readonly int YMin => Y;

    /// <summary>One past the rightmost cell.</summary>
    public readonly int XMax => X + Width;

    /// <summary>One past the topmost cell.</summary>
    public readonly int YMax => Y + Height;

    public readonly bool Contains(int x, int y) => x >= XMin && x < XMax && y >= YMin && y < YMax;

    /// <summary>True when the rectangles share at least one cell.</summary>
    public readonly bool Overlaps(RectInt other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public static implicit operator Rect(RectInt rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    public readonly bool Equals(RectInt other) =>
        X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is RectInt other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(RectInt left, RectInt right) => left.Equals(right);

    public static bool operator !=(RectInt left, RectInt right) => !left.Equals(right);

    public override readonly string ToString() =>
        string.Create(MathsText.Culture, $"(x:{X}, y:{Y}, width:{Width}, height:{Height})");
}
