namespace Corvane.Engine.Maths;

/// <summary>
/// An axis-aligned rectangle: its lowest corner (x, y) and its width and height. On screen, in the UI and in
/// textures, y grows upwards from the bottom left. It prints as "(x:1.00, y:2.00, width:3.00, height:4.00)", which
/// <see cref="Parse"/> reads back.
/// </summary>
[Script]
public struct Rect : IEquatable<Rect>
{
    private const string DefaultFormat = "F2";

    [Script]
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    [Script]
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    [Script(Name = "zero")]
    public static Rect Zero => default;

    [Script(Name = "x")]
    public float X { readonly get; set; }

    [Script(Name = "y")]
    public float Y { readonly get; set; }

    [Script(Name = "width")]
    public float Width { readonly get; set; }

    [Script(Name = "height")]
    public float Height { readonly get; set; }

    /// <summary>The lowest corner; setting it moves the rectangle without resizing it.</summary>
    [Script(Name = "position")]
    public Vector2 Position
    {
        readonly get => new(X, Y);
        set => (X, Y) = (value.X, value.Y);
    }

    [Script(Name = "size")]
    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set => (Width, Height) = (value.X, value.Y);
    }

    /// <summary>The middle; setting it moves the rectangle without resizing it.</summary>
    [Script(Name = "center")]
    public Vector2 Center
    {
        readonly get => new(X + Width * 0.5f, Y + Height * 0.5f);
        set => (X, Y) = (value.X - Width * 0.5f, value.Y - Height * 0.5f);
    }

    /// <summary>The left edge; setting it keeps the right edge.</summary>
    [Script(Name = "xMin")]
    public float XMin
    {
        readonly get => X;
        set => (X, Width) = (value, XMax - value);
    }

    /// <summary>The bottom edge; setting it keeps the top edge.</summary>
    [Script(Name = "yMin")]
    public float YMin
    {
        readonly get => Y;
        set => (Y, Height) = (value, YMax - value);
    }

    /// <summary>The right edge; setting it keeps the left edge.</summary>
    [Script(Name = "xMax")]
    public float XMax
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    /// <summary>The top edge; setting it keeps the bottom edge.</summary>
    [Script(Name = "yMax")]
    public float YMax
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    /// <summary>The lowest corner; setting it keeps <see cref="Max"/>.</summary>
    [Script(Name = "min")]
    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        set => (XMin, YMin) = (value.X, value.Y);
    }

    /// <summary>The highest corner; setting it keeps <see cref="Min"/>.</summary>
    [Script(Name = "max")]
    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set => (XMax, YMax) = (value.X, value.Y);
    }

    [Script]
    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);

    [Script]
    public static Rect FromMinMax(Vector2 min, Vector2 max) => FromMinMax(min.X, min.Y, max.X, max.Y);

    /// <summary>True when the point is inside: the low edges count as inside, the high ones do not, so rectangles
    /// that share an edge never both contain a point.</summary>
    [Script]
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>True when the rectangles share some area; rectangles that only touch do not overlap.</summary>
    [Script]
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>Where <paramref name="point"/> lies, from (0, 0) at the lowest corner to (1, 1) at the highest;
    /// clamped to 0..1.</summary>
    [Script]
    public readonly Vector2 PointToNormalized(Vector2 point) => new(
        Scalar.InverseLerp(XMin, XMax, point.X),
        Scalar.InverseLerp(YMin, YMax, point.Y));

    [Script]
    public readonly bool Equals(Rect other) =>
        X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    /// <summary>Prints "(x:1.00, y:2.00, width:3.00, height:4.00)".</summary>
    [Script]
    public override readonly string ToString() => ToString(DefaultFormat);

    /// <summary>Prints "(x:.., y:.., width:.., height:..)" with each number in <paramref name="format"/>.</summary>
    public readonly string ToString(string format)
    {
        var culture = MathsText.Culture;
        return string.Create(culture,
            $"(x:{X.ToString(format, culture)}, y:{Y.ToString(format, culture)}, " +
            $"width:{Width.ToString(format, culture)}, height:{Height.ToString(format, culture)})");
    }

    /// <summary>Reads the printed form; throws <see cref="FormatException"/> if the text is not one.</summary>
    [Script]
    public static Rect Parse(string text) =>
        TryParse(text, out var rect)
            ? rect
            : throw new FormatException($"\"{text}\" is not a rectangle such as \"(x:0, y:0, width:1, height:1)\"");

    /// <summary>Reads the printed form, "(x:.., y:.., width:.., height:..)".</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Rect rect)
    {
        var scanner = new MathsText.Scanner(text);
        float x = 0f, y = 0f, width = 0f, height = 0f;
        var parsed = scanner.Take("(")
            && scanner.Take("x:") && scanner.TakeNumber(out x) && scanner.Take(",")
            && scanner.Take("y:") && scanner.TakeNumber(out y) && scanner.Take(",")
            && scanner.Take("width:") && scanner.TakeNumber(out width) && scanner.Take(",")
            && scanner.Take("height:") && scanner.TakeNumber(out height)
            && scanner.Take(")")
            && scanner.IsAtEnd();
        rect = parsed ? new Rect(x, y, width, height) : default;
        return parsed;
    }
}
