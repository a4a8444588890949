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

    /// <summary>A window's background, its title drawn in the top padding.</summary>
    [Script] public GuiStyle Window { get; set; } = new() { Name = "window" };

    /// <summary>A check box and its text; the on-states draw it ticked.</summary>
    [Script] public GuiStyle Toggle { get; set; } = new() { Name = "toggle" };

    /// <summary>A one-line text field.</summary>
    [Script] public GuiStyle TextField { get; set; } = new() { Name = "textfield" };

    /// <summary>A text field of several lines, and a panel for blocks of text.</summary>
    [Script] public GuiStyle TextArea { get; set; } = new() { Name = "textarea" };

    /// <summary>The groove of a horizontal slider.</summary>
    [Script] public GuiStyle HorizontalSlider { get; set; } = new() { Name = "horizontalslider" };

    /// <summary>The handle that a horizontal slider is dragged by.</summary>
    [Script] public GuiStyle HorizontalSliderThumb { get; set; } = new() { Name = "horizontalsliderthumb" };

    /// <summary>The groove of a scroll view's horizontal bar.</summary>
    [Script] public GuiStyle HorizontalScrollbar { get; set; } = new() { Name = "horizontalscrollbar" };

    [Script] public GuiStyle HorizontalScrollbarThumb { get; set; } = new() { Name = "horizontalscrollbarthumb" };

    /// <summary>The groove of a scroll view's vertical bar.</summary>
    [Script] public GuiStyle VerticalScrollbar { get; set; } = new() { Name = "verticalscrollbar" };

    [Script] public GuiStyle VerticalScrollbarThumb { get; set; } = new() { Name = "verticalscrollbarthumb" };

    /// <summary>The background of a scroll view.</summary>
    [Script] public GuiStyle ScrollView { get; set; } = new() { Name = "scrollview" };

    /// <summary>
    /// The skin's style of that name, ignoring case ("box", "label", "textarea"...); an unknown name is logged once
    /// and draws nothing.
    /// </summary>
    [Script]
    public GuiStyle GetStyle(string name)
    {
        ReadOnlySpan<GuiStyle> styles = [Box, Label, Button, Window, Toggle, TextField, TextArea, HorizontalSlider,
            HorizontalSliderThumb, HorizontalScrollbar, HorizontalScrollbarThumb, VerticalScrollbar,
            VerticalScrollbarThumb, ScrollView];
        foreach (var style in styles)
        {
            if (string.Equals(style.Name, name, StringComparison.OrdinalIgnoreCase))
                return style;
        }

        if (unknown.Add(name ?? ""))
            Log.Warning($"The GUI skin has no style named \"{name}\".");
        return GuiStyle.None;
    }

    private readonly HashSet<string> unknown = [];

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
        b.StretchWidth = true;

        var field = Panel("GUI Field", new Color32(16, 16, 16, 235), new Color32(100, 100, 100, 255));
        var focused = Panel("GUI Field Focused", new Color32(20, 20, 20, 245), new Color32(150, 150, 150, 255));
        foreach (var text in (ReadOnlySpan<GuiStyle>)[skin.TextField, skin.TextArea])
        {
            text.Normal.Background = text.Hover.Background = field;
            text.OnNormal.Background = text.OnHover.Background = text.Active.Background = focused;
            text.Normal.TextColor = text.Hover.TextColor = new Color(0.85f, 0.85f, 0.85f);
            text.OnNormal.TextColor = text.OnHover.TextColor = text.Active.TextColor = Color.White;
            text.Border = new RectOffset(2, 2, 2, 2);
            text.Padding = new RectOffset(4, 4, 3, 3);
            text.Margin = new RectOffset(4, 4, 2, 2);
            text.StretchWidth = true;
        }

        skin.TextArea.WordWrap = true;

        var window = Panel("GUI Window", new Color32(34, 34, 34, 235), new Color32(110, 110, 110, 255));
        var w = skin.Window;
        w.Normal.Background = w.OnNormal.Background = window;
        w.Normal.TextColor = w.OnNormal.TextColor = new Color(0.9f, 0.9f, 0.9f);
        w.Border = new RectOffset(2, 2, 2, 2);
        w.Padding = new RectOffset(6, 6, 22, 6);
        w.Alignment = TextAnchor.UpperCenter;
        w.ContentOffset = new Vector2(0f, -19f);

        var toggle = skin.Toggle;
        toggle.Normal.Background = Check("GUI Check", new Color32(40, 40, 40, 255), new Color32(150, 150, 150, 255));
        toggle.Hover.Background = Check("GUI Check Hover", new Color32(60, 60, 60, 255), new Color32(190, 190, 190, 255));
        toggle.Active.Background = Check("GUI Check Active", new Color32(25, 25, 25, 255), new Color32(120, 120, 120, 255));
        toggle.OnNormal.Background = Check("GUI Check On", new Color32(90, 180, 100, 255), new Color32(150, 150, 150, 255));
        toggle.OnHover.Background = Check("GUI Check On Hover", new Color32(110, 200, 120, 255),
            new Color32(190, 190, 190, 255));
        toggle.OnActive.Background = Check("GUI Check On Active", new Color32(70, 150, 80, 255),
            new Color32(120, 120, 120, 255));
        toggle.Normal.TextColor = toggle.OnNormal.TextColor = new Color(0.85f, 0.85f, 0.85f);
        toggle.Hover.TextColor = toggle.OnHover.TextColor = Color.White;
        toggle.Active.TextColor = toggle.OnActive.TextColor = Color.White;
        toggle.Border = new RectOffset(CheckSize, 2, CheckSize / 2 - 1, CheckSize / 2 - 1);
        toggle.Padding = new RectOffset(CheckSize + 4, 4, 3, 3);
        toggle.Margin = new RectOffset(4, 4, 2, 2);

        var groove = Panel("GUI Groove", new Color32(20, 20, 20, 220), new Color32(70, 70, 70, 255));
        var thumb = Panel("GUI Thumb", new Color32(120, 120, 120, 255), new Color32(160, 160, 160, 255));
        var thumbHover = Panel("GUI Thumb Hover", new Color32(150, 150, 150, 255), new Color32(190, 190, 190, 255));
        foreach (var bar in (ReadOnlySpan<GuiStyle>)[skin.HorizontalSlider, skin.HorizontalScrollbar,
                     skin.VerticalScrollbar])
        {
            bar.Normal.Background = groove;
            bar.Border = new RectOffset(2, 2, 2, 2);
        }

        foreach (var knob in (ReadOnlySpan<GuiStyle>)[skin.HorizontalSliderThumb, skin.HorizontalScrollbarThumb,
                     skin.VerticalScrollbarThumb])
        {
            knob.Normal.Background = thumb;
            knob.Hover.Background = knob.Active.Background = thumbHover;
            knob.Border = new RectOffset(2, 2, 2, 2);
        }

        skin.HorizontalSlider.FixedHeight = 12f;
        skin.HorizontalSlider.Margin = new RectOffset(4, 4, 4, 4);
        skin.HorizontalSlider.StretchWidth = true;
        skin.HorizontalSliderThumb.FixedWidth = 12f;
        skin.HorizontalSliderThumb.FixedHeight = 12f;
        skin.HorizontalScrollbar.FixedHeight = skin.HorizontalScrollbarThumb.FixedHeight = 12f;
        skin.VerticalScrollbar.FixedWidth = skin.VerticalScrollbarThumb.FixedWidth = 12f;
        skin.ScrollView.StretchWidth = true;
        return skin;
    }

    /// <summary>The side of a toggle's check box, in pixels.</summary>
    private const int CheckSize = 16;

    /// <summary>
    /// A toggle's background: a check box at the left, clear to the right; the style's border keeps the box square
    /// while the clear part stretches under the text.
    /// </summary>
    private static Texture2D Check(string name, Color32 fill, Color32 edge)
    {
        var texture = new Texture2D(CheckSize + 2, CheckSize, TextureFormat.Rgba32, mipChain: false)
        {
            Name = name,
            HideFlags = HideFlags.HideAndDontSave,
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        for (var y = 0; y < CheckSize; y++)
        {
            for (var x = 0; x < CheckSize + 2; x++)
            {
                var inBox = x is >= 1 and < CheckSize - 1 && y is >= 1 and < CheckSize - 1;
                var frame = inBox && (x == 1 || y == 1 || x == CheckSize - 2 || y == CheckSize - 2);
                texture.SetPixel32(x, y, !inBox ? default : frame ? edge : fill);
            }
        }

        texture.Apply();
        return texture;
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
