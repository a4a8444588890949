using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.Gui;

/// <summary>
/// The styles that controls draw with when given none, and the font of styles without their own. The stock skin is
/// made in code: dark translucent panels, grey buttons that lighten under the pointer and darken when pressed.
/// </summary>
[Script]
public sealed class GuiSkin
{
    private static GuiSkin? stock;

    /// <summary>The engine's own skin, made on first use.</summary>
    /// <summary>A skin with the stock font and plain styles, for a script to dress.</summary>
    [Script]
    public GuiSkin()
    {
    }

    [Script] public static GuiSkin Stock => stock is { } made && !made.Box.Normal.Background.IsMissing ? made : stock = MakeStock();

    [Script] public Font Font { get; set; } = Font.GetBuiltin(BuiltinFonts.Sans);

    /// <summary>A panel behind other controls, its text centred at the top.</summary>
    [Script] public GuiStyle Box { get; set; } = new() { Name = "box" };

    /// <summary>Plain text, no background.</summary>
    [Script] public GuiStyle Label { get; set; } = new() { Name = "label" };

    [Script] public GuiStyle Button { get; set; } = new() { Name = "button" };

    private static GuiSkin MakeStock()
    {
        var panel = Panel("GUI Box", new Color32(26, 26, 26, 200), new Color32(90, 90, 90, 220));
        var button = Panel("GUI Button", new Color32(72, 72, 72, 255), new Color32(130, 130, 130, 255));
        var hover = Panel("GUI Button Hover", new Color32(98, 98, 98, 255), new Color32(170, 170, 170, 255));
        var pressed = Panel("GUI Button Active", new Color32(44, 44, 44, 255), new Color32(110, 110, 110, 255));
        var skin = new GuiSkin();
        skin.Box.Normal.Background = panel;
        skin.Box.Normal.TextColor = new Color(0.8f, 0.8f, 0.8f);
        skin.Box.Border = new RectOffset(2, 2, 2, 2);
        skin.Box.Padding = new RectOffset(4, 4, 4, 4);
        skin.Box.Margin = new RectOffset(4, 4, 4, 4);
        skin.Box.Alignment = TextAnchor.UpperCenter;

        skin.Label.Normal.TextColor = new Color(0.9f, 0.9f, 0.9f);
        skin.Label.Padding = new RectOffset(2, 2, 3, 3);
        skin.Label.Margin = new RectOffset(4, 4, 2, 2);
        skin.Label.WordWrap = true;

        var b = skin.Button;
        b.Normal.Background = button;
        b.Hover.Background = hover;
        b.Active.Background = pressed;
        b.OnNormal.Background = pressed;
        b.OnHover.Background = hover;
        b.OnActive.Background = pressed;
        b.Normal.TextColor = b.OnNormal.TextColor = new Color(0.9f, 0.9f, 0.9f);
        b.Hover.TextColor = b.OnHover.TextColor = Color.White;
        b.Active.TextColor = b.OnActive.TextColor = Color.White;
        b.Border = new RectOffset(2, 2, 2, 2);
        b.Padding = new RectOffset(6, 6, 3, 3);
        b.Margin = new RectOffset(4, 4, 4, 4);
        b.Alignment = TextAnchor.MiddleCenter;
        return skin;
    }

    /// <summary>An 8 by 8 texture: one colour inside a one-texel frame of another.</summary>
    private static Texture2D Panel(string name, Color32 fill, Color32 edge)
    {
        const int size = 8;
        var texture = new Texture2D(size, size, TextureFormat.Rgba32, mipChain: false)
        {
            Name = name,
            HideFlags = HideFlags.HideAndDontSave,
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var border = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                texture.SetPixel32(x, y, border ? edge : fill);
            }
        }

        texture.Apply();
        return texture;
    }
}
