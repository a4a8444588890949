namespace Corvane.Engine.Graphics.Textures;

public sealed partial class Texture2D
{
    /// <summary>
    /// Makes this texture an atlas of <paramref name="textures"/>: each is placed once, <paramref name="padding"/>
    /// pixels apart, in an atlas of power-of-two sides; an atlas that would be larger than
    /// <paramref name="maximumAtlasSize"/> is shrunk to fit, every picture with it. Gives each texture's rectangle in
    /// 0-1 atlas coordinates, in the order given; the atlas keeps its own format and mip chain, except that a DXT5
    /// texture becomes RGBA32, as pictures are not packed into blocks. Packed as no longer readable, the atlas is
    /// drawn but its pixels are not read back (<see cref="IsReadable"/>).
    /// </summary>
    [Script]
    public Rect[] PackTextures(Texture2D[] textures, int padding, int maximumAtlasSize = 2048, bool makeNoLongerReadable = false)
    {
        if (textures.Length == 0)
            return [];
        padding = Math.Max(padding, 0);
        var limit = Math.Max(maximumAtlasSize, 1);
        var sizes = new (int Width, int Height)[textures.Length];
        for (var i = 0; i < textures.Length; i++)
            sizes[i] = textures[i].IsMissing ? (1, 1) : (textures[i].width, textures[i].height);

        // Shrinking by halves keeps the layout's shape, so a picture shrinks as evenly as its neighbours.
        var scale = 1f;
        var (places, atlasWidth, atlasHeight) = Layout(sizes, padding, scale);
        while ((atlasWidth > limit || atlasHeight > limit) && scale > 1f / 4096f)
        {
            scale *= 0.5f;
            (places, atlasWidth, atlasHeight) = Layout(sizes, padding, scale);
        }

        (atlasWidth, atlasHeight) = (Math.Min(atlasWidth, limit), Math.Min(atlasHeight, limit));
        if (Format == TextureFormat.DXT5)
            (Format, blocks, undecoded) = (TextureFormat.Rgba32, null, false);
        Reinitialize(atlasWidth, atlasHeight);
        var rects = new Rect[textures.Length];
        for (var i = 0; i < textures.Length; i++)
        {
            var place = places[i];
            if (!textures[i].IsMissing)
                Blit(textures[i], place);
            rects[i] = new Rect(
                (float)place.X / atlasWidth, (float)place.Y / atlasHeight,
                (float)place.Width / atlasWidth, (float)place.Height / atlasHeight);
        }

        Apply();
        IsReadable = !makeNoLongerReadable;
        return rects;
    }

    /// <summary>
    /// Places the pictures in rows, tallest first, on the narrowest power-of-two width that keeps the atlas no taller
    /// than it is wide; the height is the next power of two that holds the rows.
    /// </summary>
    private static (RectInt[] Places, int Width, int Height) Layout((int Width, int Height)[] sizes, int padding, float scale)
    {
        var scaled = new (int Width, int Height)[sizes.Length];
        long area = 0;
        var widest = 1;
        for (var i = 0; i < sizes.Length; i++)
        {
            scaled[i] = (Math.Max((int)(sizes[i].Width * scale), 1), Math.Max((int)(sizes[i].Height * scale), 1));
            area += (long)(scaled[i].Width + padding) * (scaled[i].Height + padding);
            widest = Math.Max(widest, scaled[i].Width + padding);
        }

        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) => scaled[b].Height != scaled[a].Height
            ? scaled[b].Height.CompareTo(scaled[a].Height)
            : a.CompareTo(b));

        var width = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Sqrt(area)));
        while (true)
        {
            var places = new RectInt[sizes.Length];
            int x = 0, y = 0, row = 0;
            foreach (var i in order)
            {
                var (w, h) = scaled[i];
                if (x > 0 && x + w > width)
                {
                    (x, y, row) = (0, y + row + padding, 0);
                }

                places[i] = new RectInt(x, y, w, h);
                x += w + padding;
                row = Math.Max(row, h);
            }

            var height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(y + row, 1));
            if (height <= width)
                return (places, width, height);
            width *= 2;
        }
    }

    /// <summary>Copies a picture into its place, sampling its nearest pixel where the place is smaller.</summary>
    private void Blit(Texture2D source, RectInt place)
    {
        var texels = source.Texels;
        for (var row = 0; row < place.Height; row++)
        {
            var fromY = row * source.height / place.Height;
            for (var column = 0; column < place.Width; column++)
            {
                var fromX = column * source.width / place.Width;
                var from = source.Offset(fromX, fromY);
                texels.AsSpan(from, BytesPerPixel).CopyTo(pixels.AsSpan(Offset(place.X + column, place.Y + row)));
            }
        }
    }
}
