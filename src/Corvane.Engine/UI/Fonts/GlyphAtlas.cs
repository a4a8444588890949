using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// The texture that a font's glyphs are drawn into, packed in shelves. It starts small and doubles, one side at a
/// time, up to <see cref="MaxSide"/>; past that it cannot grow and must be emptied. Either change moves every glyph's
/// texture coordinates, so both advance <see cref="Version"/>. The texture's colour is white; its alpha is coverage.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int StartSide = 256;

    /// <summary>The largest side: what every GL ES 3 device can sample.</summary>
    public const int MaxSide = 2048;

    /// <summary>Empty texels kept around each glyph, so that filtering never reads a neighbour.</summary>
    private const int Padding = 1;

    private readonly Dictionary<GlyphKey, AtlasGlyph> glyphs = [];
    private readonly List<Shelf> shelves = [];
    private byte[] coverage;
    private int width;
    private int height;
    private int shelvesTop;

    public GlyphAtlas(string name)
    {
        width = StartSide;
        height = StartSide;
        coverage = new byte[width * height];
        Texture = new Texture2D(width, height, TextureFormat.Alpha8, mipChain: false)
        {
            Name = name,
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        Fill();
    }

    public enum Placement
    {
        Placed,
        PlacedAfterGrowing,
        Full,
    }

    /// <summary>A glyph in the texture: its texel rectangle (rows from the bottom) and its metrics in pixels.</summary>
    public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int MinX, int MaxY, int Advance);

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;

        public int Height { get; } = height;

        public int Next { get; set; }
    }

    public Texture2D Texture { get; }

    /// <summary>Counts the changes that moved or dropped glyphs already in the texture.</summary>
    public int Version { get; private set; }

    public int Count => glyphs.Count;

    public bool TryGet(GlyphKey key, out AtlasGlyph glyph) => glyphs.TryGetValue(key, out glyph);

    public bool Contains(GlyphKey key) => glyphs.ContainsKey(key);

    /// <summary>Texture coordinates of a texel position, from the bottom left.</summary>
    public Vector2 Uv(int x, int y) => new((float)x / width, (float)y / height);

    /// <summary>Packs a drawn glyph, growing the texture if it must; the texture is applied by the caller.</summary>
    public Placement Place(GlyphKey key, GlyphRasterizer.Image image, int advance)
    {
        if (image.Width == 0)
        {
            glyphs[key] = new AtlasGlyph(0, 0, 0, 0, 0, 0, advance);
            return Placement.Placed;
        }

        var grew = false;
        int x, y;
        while (!TryReserve(image.Width + Padding * 2, image.Height + Padding * 2, out x, out y))
        {
            if (!Grow())
                return Placement.Full;
            grew = true;
        }

        x += Padding;
        y += Padding;
        glyphs[key] = new AtlasGlyph(x, y, image.Width, image.Height, image.MinX, image.MaxY, advance);
        Blit(image, x, y);
        return grew ? Placement.PlacedAfterGrowing : Placement.Placed;
    }

    /// <summary>Drops every glyph, keeping the texture's size.</summary>
    public void Clear()
    {
        glyphs.Clear();
        shelves.Clear();
        shelvesTop = 0;
        Array.Clear(coverage);
        Fill();
        Version++;
    }

    private bool TryReserve(int needWidth, int needHeight, out int x, out int y)
    {
        // The tightest shelf that the glyph fits in, wasting no more than a quarter of the shelf's height.
        Shelf? best = null;
        foreach (var shelf in shelves)
        {
            if (shelf.Height < needHeight || shelf.Height > needHeight + needHeight / 4 + 2)
                continue;
            if (shelf.Next + needWidth > width)
                continue;
            if (best is null || shelf.Height < best.Height)
                best = shelf;
        }

        if (best is null && shelvesTop + needHeight <= height && needWidth <= width)
        {
            best = new Shelf(shelvesTop, needHeight);
            shelves.Add(best);
            shelvesTop += needHeight;
        }

        x = best?.Next ?? 0;
        y = best?.Y ?? 0;
        if (best is null)
            return false;
        best.Next += needWidth;
        return true;
    }

    /// <summary>Doubles the shorter side, keeping every texel where it was.</summary>
    private bool Grow()
    {
        if (width >= MaxSide && height >= MaxSide)
            return false;

        var oldWidth = width;
        var old = coverage;
        if (width <= height)
            width *= 2;
        else
            height *= 2;
        coverage = new byte[width * height];
        for (var row = 0; row < old.Length / oldWidth; row++)
            old.AsSpan(row * oldWidth, oldWidth).CopyTo(coverage.AsSpan(row * width, oldWidth));

        Texture.Reinitialize(width, height);
        Fill();
        Version++;
        return true;
    }

    private void Blit(GlyphRasterizer.Image image, int x, int y)
    {
        // The image's rows run from the top; the texture's from the bottom.
        for (var row = 0; row < image.Height; row++)
        {
            var texelRow = y + image.Height - 1 - row;
            for (var column = 0; column < image.Width; column++)
            {
                var alpha = image.Coverage[row * image.Width + column];
                coverage[texelRow * width + x + column] = alpha;
                Texture.SetPixel32(x + column, texelRow, new Color32(255, 255, 255, alpha));
            }
        }
    }

    private void Fill()
    {
        var texels = new Color32[width * height];
        for (var i = 0; i < texels.Length; i++)
            texels[i] = new Color32(255, 255, 255, coverage[i]);
        Texture.SetPixels32(texels);
        Texture.Apply();
    }
}
