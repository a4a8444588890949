using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// The engine's own sprites for plain panels and buttons, drawn here so that a game can lay out a HUD before it
/// has art: rounded rectangles with a frame, sliced by a border that keeps the corners.
/// </summary>
internal static class StockSprites
{
    private const int Size = 32;
    private const int Border = 10;
    private const float Radius = 8f;

    /// <summary>A dark, half see-through panel with a light frame.</summary>
    public static Sprite Panel() => Make("Panel", new Color(0.08f, 0.1f, 0.16f, 0.78f), new Color(0.85f, 0.78f, 0.55f));

    /// <summary>A light button face with a darker edge, white enough to take a tint.</summary>
    public static Sprite Button() => Make("Button", new Color(0.92f, 0.92f, 0.92f), new Color(0.45f, 0.45f, 0.5f));

    private static Sprite Make(string name, Color fill, Color frame)
    {
        var texture = new Texture2D(Size, Size, mipChain: false) { Name = name };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
                texture.SetPixel(x, y, Shade(x, y, fill, frame));
        }

        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(Border, Border, Border, Border));
        sprite.Name = name;
        return sprite;
    }

    /// <summary>Inside the rounded rectangle the fill, near its edge the frame, outside clear; a pixel's edge is smoothed.</summary>
    private static Color Shade(int x, int y, Color fill, Color frame)
    {
        var center = new Vector2(x + 0.5f, y + 0.5f);
        var inner = Vector2.Clamp(center, new Vector2(Radius), new Vector2(Size - Radius));
        var distance = Radius - Vector2.Distance(center, inner);
        if (distance <= 0f)
            return Color.Clear;
        var coverage = Math.Clamp(distance, 0f, 1f);
        var color = distance < 2.5f ? frame : fill;
        color.A *= coverage;
        return color;
    }
}
