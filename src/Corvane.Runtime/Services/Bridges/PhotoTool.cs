using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>
/// Frames a photo: a nine-slice frame with 100-pixel corners blended over the picture grown by a 10-pixel border.
/// The corners are copied; the edges are stretched from the frame's row or column 101. Rows count from the bottom.
/// </summary>
[Script("Corvane", AllMembers = true)]
public static class PhotoTool
{
    /// <summary>The least frame size, each way, that has four whole corners.</summary>
    public const int MinimumFrameSize = 200;

    private const int CornerSize = 100;
    private const int Border = 10;
    private const int EdgeSample = 101;

    /// <summary>
    /// A new framed texture, or <paramref name="source"/> itself when the frame is missing or smaller than 200 x 200.
    /// The border starts clear, so a partly transparent frame shows through to nothing there.
    /// </summary>
    public static Texture2D? PhotoAddFrame(Texture2D? source, Texture2D? frame)
    {
        if (source.IsMissing || frame.IsMissing || frame!.Width < MinimumFrameSize || frame.Height < MinimumFrameSize)
            return source;

        int w = source!.Width, h = source.Height, fw = frame.Width, fh = frame.Height;
        var framed = new Texture2D(w + 2 * Border, h + 2 * Border, TextureFormat.Rgba32, mipChain: false)
        {
            Name = source.Name,
        };
        framed.SetPixels32(new Color32[(w + 2 * Border) * (h + 2 * Border)]);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
                framed.SetPixel32(x + Border, y + Border, source.GetPixel32(x, y));
        }

        // Whole corners in turn, so that where they overlap, on a small picture, the later lies over the earlier.
        Corner(framed, frame, 0, 0, 0, 0);
        Corner(framed, frame, w - 80, 0, fw - CornerSize, 0);
        Corner(framed, frame, w - 80, h - 80, fw - CornerSize, fh - CornerSize);
        Corner(framed, frame, 0, h - 80, 0, fh - CornerSize);

        if (h > 180)
        {
            for (var y = CornerSize; y <= h - 81; y++)
            {
                for (var x = 0; x < CornerSize; x++)
                    Blend(framed, x, y, frame.GetPixel(x, EdgeSample));
                for (var x = w - 80; x <= w + 19; x++)
                    Blend(framed, x, y, frame.GetPixel(fw - (w + 2 * Border) + x, EdgeSample));
            }
        }

        if (w > 180)
        {
            for (var x = CornerSize; x <= w - 81; x++)
            {
                for (var j = 0; j < CornerSize; j++)
                {
                    Blend(framed, x, j, frame.GetPixel(EdgeSample, j));
                    Blend(framed, x, h - 80 + j, frame.GetPixel(EdgeSample, fh - CornerSize + j));
                }
            }
        }

        framed.Apply();
        return framed;
    }

    /// <summary>Writes no text: the picture comes back unchanged.</summary>
    public static Texture2D? PhotoAddText(Texture2D? source, string text) => source;

    private static void Corner(Texture2D target, Texture2D frame, int x, int y, int fromX, int fromY)
    {
        for (var i = 0; i < CornerSize; i++)
        {
            for (var j = 0; j < CornerSize; j++)
                Blend(target, x + i, y + j, frame.GetPixel(fromX + i, fromY + j));
        }
    }

    /// <summary>Every channel, alpha too, becomes old x (1 - a) + new x a, a being the frame's alpha.</summary>
    private static void Blend(Texture2D target, int x, int y, Color over)
    {
        var old = target.GetPixel(x, y);
        var a = over.A;
        target.SetPixel(x, y, new Color(
            old.R * (1 - a) + over.R * a, old.G * (1 - a) + over.G * a, old.B * (1 - a) + over.B * a, old.A * (1 - a) + over.A * a));
    }
}
