using Corvane.Engine.Graphics.Textures;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// Small textures painted in code, so that the diagnostics bench needs no image of its own: flat colours, a round dot,
/// corner marks and a cross. Each is 32-bit with no mip levels and clamped edges; pixel (i, j) is column i from the
/// left and row j from the bottom, as textures count, and shows upright in the GUI. The caller owns what it is given.
/// </summary>
public static class TextureMaker
{
    /// <summary>One point-filtered pixel of the gray level <paramref name="gray"/>, opaque.</summary>
    public static Texture2D Gray(float gray) => Monochromatic(GrayLevel(gray));

    /// <summary>One point-filtered pixel of <paramref name="color"/>.</summary>
    public static Texture2D Monochromatic(Color color) => Paint(1, FilterMode.Point, color, color, static (_, _, _) => true);

    /// <summary>A bilinear square of <paramref name="size"/> pixels, all of the gray level <paramref name="gray"/>.</summary>
    public static Texture2D Gray(int size, float gray) => Monochromatic(size, GrayLevel(gray));

    public static Texture2D Monochromatic(int size, Color color) =>
        Paint(size, FilterMode.Bilinear, color, color, static (_, _, _) => true);

    /// <summary>
    /// <paramref name="fg"/> inside the circle about the middle pixel that touches the edges, else <paramref name="bg"/>.
    /// </summary>
    public static Texture2D Dot(int size, Color fg, Color bg) =>
        Paint(size, FilterMode.Bilinear, fg, bg, static (i, j, h) => (i - h) * (i - h) + (j - h) * (j - h) < h * h);

    /// <summary>
    /// <paramref name="fg"/> left of the middle column and above the middle row. The middle column and row are
    /// background in every corner mark, so a 16-pixel mark is 8 by 7 or 7 by 8 pixels.
    /// </summary>
    public static Texture2D CornerTopLeft(int size, Color fg, Color bg) =>
        Paint(size, FilterMode.Bilinear, fg, bg, static (i, j, h) => i < h && j > h);

    public static Texture2D CornerTopRight(int size, Color fg, Color bg) =>
        Paint(size, FilterMode.Bilinear, fg, bg, static (i, j, h) => i > h && j > h);

    public static Texture2D CornerBottomLeft(int size, Color fg, Color bg) =>
        Paint(size, FilterMode.Bilinear, fg, bg, static (i, j, h) => i < h && j < h);

    public static Texture2D CornerBottomRight(int size, Color fg, Color bg) =>
        Paint(size, FilterMode.Bilinear, fg, bg, static (i, j, h) => i > h && j < h);

    /// <summary>
    /// Two diagonal bars <paramref name="thickness"/> pixels either side of i = j and of i + j = size; the second sits
    /// one pixel beyond the square's own diagonal.
    /// </summary>
    public static Texture2D Cross(int size, int thickness, Color fg, Color bg) =>
        Paint(size, FilterMode.Bilinear, fg, bg,
            (i, j, _) => Math.Abs(i - j) <= thickness || Math.Abs(i + j - size) <= thickness);

    /// <summary>
    /// A square whose pixel (i, j) is <paramref name="fg"/> where <paramref name="inside"/> holds for it (given i, j
    /// and half the size, rounded down), else <paramref name="bg"/>; written whole, then uploaded once.
    /// </summary>
    private static Texture2D Paint(int size, FilterMode filter, Color fg, Color bg, Func<int, int, int, bool> inside)
    {
        size = Math.Max(size, 1);
        var pixels = new Color32[size * size];
        Color32 on = (Color32)fg, off = (Color32)bg;
        var half = size / 2;
        for (var j = 0; j < size; j++)
        {
            for (var i = 0; i < size; i++)
                pixels[j * size + i] = inside(i, j, half) ? on : off;
        }

        var texture = new Texture2D(size, size, TextureFormat.Argb32, mipChain: false)
        {
            FilterMode = filter,
            WrapMode = TextureWrapMode.Clamp,
        };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static Color GrayLevel(float gray) => new(gray, gray, gray, 1f);
}
