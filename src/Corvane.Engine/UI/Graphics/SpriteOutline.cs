using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// The geometry a sprite is drawn with as a mesh: a quad over the smallest pixel rectangle of its picture holding any
/// pixel that is not fully transparent, in units around the pivot, with the matching texture coordinates. A picture
/// with nothing visible has no geometry.
/// </summary>
internal sealed class SpriteOutline
{
    private static readonly ushort[] quadTriangles = [0, 1, 2, 2, 3, 0];

    private SpriteOutline(Vector2[] vertices, ushort[] triangles, Vector2[] uv)
    {
        Vertices = vertices;
        Triangles = triangles;
        Uv = uv;
    }

    public Vector2[] Vertices { get; }

    public ushort[] Triangles { get; }

    public Vector2[] Uv { get; }

    public static SpriteOutline Of(Sprite sprite)
    {
        var rect = sprite.Rect;
        if (Trimmed(sprite.Texture, rect) is not { } inner)
            return new SpriteOutline([], [], []);

        // Corners counter-clockwise from the bottom left, as the canvas winds its quads.
        var pivot = sprite.Pivot;
        var unit = 1f / sprite.PixelsPerUnit;
        var corners = new[]
        {
            new Vector2(inner.XMin, inner.YMin), new Vector2(inner.XMax, inner.YMin),
            new Vector2(inner.XMax, inner.YMax), new Vector2(inner.XMin, inner.YMax),
        };
        var vertices = new Vector2[4];
        var uv = new Vector2[4];
        for (var i = 0; i < corners.Length; i++)
        {
            vertices[i] = (corners[i] - rect.Min - pivot) * unit;
            uv[i] = sprite.Texture is { } texture
                ? new Vector2(corners[i].X / texture.Width, corners[i].Y / texture.Height)
                : rect.PointToNormalized(corners[i]);
        }

        return new SpriteOutline(vertices, quadTriangles, uv);
    }

    /// <summary>
    /// The part of <paramref name="rect"/> (texture pixels) that holds visible pixels, on whole pixels; the whole
    /// rectangle without a texture, null when every pixel is clear.
    /// </summary>
    private static Rect? Trimmed(Texture2D? texture, Rect rect)
    {
        if (texture is null)
            return rect.Width > 0f && rect.Height > 0f ? rect : null;

        var x0 = Math.Clamp((int)MathF.Floor(rect.XMin), 0, texture.Width);
        var y0 = Math.Clamp((int)MathF.Floor(rect.YMin), 0, texture.Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(rect.XMax), 0, texture.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(rect.YMax), 0, texture.Height);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (texture.GetPixel32(x, y).A == 0)
                    continue;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x + 1);
                maxY = Math.Max(maxY, y + 1);
            }
        }

        if (maxX == int.MinValue)
            return null;

        // A rectangle off the pixel grid keeps its own edges where they lie inside the visible pixels.
        return Rect.FromMinMax(Math.Max(minX, rect.XMin), Math.Max(minY, rect.YMin),
            Math.Min(maxX, rect.XMax), Math.Min(maxY, rect.YMax));
    }
}
