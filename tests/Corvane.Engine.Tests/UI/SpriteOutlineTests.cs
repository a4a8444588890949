using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>The outline geometry a sprite is drawn with as a mesh.</summary>
public sealed class SpriteOutlineTests
{
    /// <summary>A 16 by 8 texture, clear but for the pixels from (x0, y0) up to, not including, (x1, y1).</summary>
    private static Texture2D Painted(int x0, int y0, int x1, int y1)
    {
        var texture = new Texture2D(16, 8);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
                texture.SetPixel32(x, y, new Color32(255, 255, 255, 1));
        }

        return texture;
    }

    [Fact]
    public void The_outline_hugs_the_visible_pixels_of_its_own_rectangle_around_the_pivot()
    {
        // The sprite is the texture's right half; a pixel of the left half is visible but belongs to another sprite.
        var texture = Painted(10, 2, 13, 7);
        texture.SetPixel32(3, 3, new Color32(0, 0, 0, 255));
        var sprite = Sprite.Create(texture, new Rect(8, 0, 8, 8), new Vector2(0.25f, 0.5f), pixelsPerUnit: 2f);

        // Pixels 10 to 13 across and 2 to 7 up, less the pivot (8 + 2, 0 + 4), at two pixels a unit.
        Assert.Equal(
            [new(0f, -1f), new(1.5f, -1f), new(1.5f, 1.5f), new(0f, 1.5f)],
            sprite.Vertices.ToArray());
        Assert.Equal(
            [new(10f / 16, 2f / 8), new(13f / 16, 2f / 8), new(13f / 16, 7f / 8), new(10f / 16, 7f / 8)],
            sprite.Uv.ToArray());
        Assert.Equal([0, 1, 2, 2, 3, 0], sprite.Triangles.ToArray());
    }

    [Fact]
    public void A_sprite_with_nothing_visible_has_no_geometry_and_its_outline_is_made_once()
    {
        var clear = Sprite.Create(Painted(0, 0, 0, 0), new Rect(0, 0, 16, 8), new Vector2(0.5f, 0.5f));
        Assert.True(clear.Vertices.IsEmpty);
        Assert.True(clear.Triangles.IsEmpty);

        var texture = Painted(0, 0, 16, 8);
        var whole = Sprite.Create(texture, default, new Vector2(0f, 0f), pixelsPerUnit: 8f);
        var first = whole.Vertices;
        texture.SetPixel32(0, 0, default);
        Assert.True(first == whole.Vertices);
        Assert.Equal(new Vector2(2f, 1f), whole.Vertices[2]);
    }
}
