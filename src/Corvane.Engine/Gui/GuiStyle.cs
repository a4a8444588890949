using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.Gui;

/// <summary>
/// How a control looks: a background and text colour for each of six states (normal, hover, active, and each again
/// for a control that is on), the border of its background that is not stretched, the padding around its content,
/// the margin that auto-layout keeps around it, and its text settings. Styles are plain objects: copy one from the
/// skin and change the copy, inside a pass or outside.
/// </summary>
[Script]
public sealed class GuiStyle
{
    [Script]
    public GuiStyle()
    {
    }

    /// <summary>A deep copy: its states and insets are its own.</summary>
    [Script]
    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        Normal = new GuiStyleState(other.Normal);
        Hover = new GuiStyleState(other.Hover);
        Active = new GuiStyleState(other.Active);
        OnNormal = new GuiStyleState(other.OnNormal);
        OnHover = new GuiStyleState(other.OnHover);
        OnActive = new GuiStyleState(other.OnActive);
        Border = Copy(other.Border);
        Padding = Copy(other.Padding);
        Margin = Copy(other.Margin);
        Font = other.Font;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        RichText = other.RichText;
        Clipping = other.Clipping;
        ImagePosition = other.ImagePosition;
        ContentOffset = other.ContentOffset;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        StretchWidth = other.StretchWidth;
        StretchHeight = other.StretchHeight;
    }

    /// <summary>A style that draws nothing and takes no room, for controls that need one.</summary>
    public static GuiStyle None { get; } = new() { Name = "none" };

    [Script] public string Name { get; set; } = "";

    [Script] public GuiStyleState Normal { get; set; } = new();

    /// <summary>While the pointer is over the control.</summary>
    [Script] public GuiStyleState Hover { get; set; } = new();

    /// <summary>While the control is pressed.</summary>
    [Script] public GuiStyleState Active { get; set; } = new();

    [Script] public GuiStyleState OnNormal { get; set; } = new();

    [Script] public GuiStyleState OnHover { get; set; } = new();

    [Script] public GuiStyleState OnActive { get; set; } = new();

    /// <summary>Pixels at each edge of the background that keep their size when it stretches.</summary>
    [Script] public RectOffset Border { get; set; } = new();

    /// <summary>Pixels between the control's edge and its content.</summary>
    [Script] public RectOffset Padding { get; set; } = new();

    /// <summary>Pixels that auto-layout keeps between this control and its neighbours.</summary>
    [Script] public RectOffset Margin { get; set; } = new();

    /// <summary>Its own font, or null for the skin's.</summary>
    [Script] public Font? Font { get; set; }

    /// <summary>Its font size in pixels, or 0 for the font's own.</summary>
    [Script] public int FontSize { get; set; }

    [Script] public FontStyle FontStyle { get; set; }

    [Script] public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    [Script] public bool WordWrap { get; set; }

    /// <summary>Whether size, bold, italic and colour tags in the text apply.</summary>
    [Script] public bool RichText { get; set; } = true;

    /// <summary>Whether text that does not fit is cut at the control's edge; otherwise it spills over.</summary>
    [Script] public bool Clipping { get; set; } = true;

    [Script] public ImagePosition ImagePosition { get; set; }

    /// <summary>Moves the content within the control, in pixels right and down.</summary>
    [Script] public Vector2 ContentOffset { get; set; }

    /// <summary>A width auto-layout always gives it, or 0 for none.</summary>
    [Script] public float FixedWidth { get; set; }

    [Script] public float FixedHeight { get; set; }

    [Script] public bool StretchWidth { get; set; }

    [Script] public bool StretchHeight { get; set; }

    /// <summary>The size its content needs, padding included, or its fixed size where it has one.</summary>
    [Script]
    public Vector2 CalcSize(GuiContent content)
    {
        var size = GuiText.Measure(content.Text, this, float.PositiveInfinity);
        if (content.Image is { } image && ImagePosition != ImagePosition.TextOnly)
        {
            size = ImagePosition switch
            {
                ImagePosition.ImageOnly => new Vector2(image.Width, image.Height),
                ImagePosition.ImageAbove => new Vector2(MathF.Max(size.X, image.Width), size.Y + image.Height),
                _ => new Vector2(size.X + image.Width, MathF.Max(size.Y, image.Height)),
            };
        }

        size += new Vector2(Padding.Horizontal, Padding.Vertical);
        return new Vector2(FixedWidth > 0f ? FixedWidth : size.X, FixedHeight > 0f ? FixedHeight : size.Y);
    }

    /// <summary>The height its text needs at <paramref name="width"/>, padding included.</summary>
    [Script]
    public float CalcHeight(GuiContent content, float width)
    {
        if (FixedHeight > 0f)
            return FixedHeight;
        var inner = WordWrap ? width - Padding.Horizontal : float.PositiveInfinity;
        return GuiText.Measure(content.Text, this, inner).Y + Padding.Vertical;
    }

    /// <summary>
    /// Draws the control in <paramref name="position"/> (GUI pixels) in the state the flags pick; only in a repaint
    /// pass, so callers may call it in any.
    /// </summary>
    [Script]
    public void Draw(Rect position, GuiContent content, bool isHover, bool isActive, bool on)
    {
        if (GuiEvent.Current is not { RawType: GuiEventType.Repaint } || GuiPasses.DrawList is not { } list)
            return;
        var state = StateFor(isHover, isActive, on);
        var tint = GuiControls.Color;
        if (!GuiControls.Enabled)
            tint.A *= 0.5f;
        if (state.Background is { } background)
            list.AddNineSlice(position, background, Border, tint * GuiControls.BackgroundColor);

        var inner = Inset(position, Padding);
        inner.X += ContentOffset.X;
        inner.Y += ContentOffset.Y;
        if (content.Image is { } image && ImagePosition != ImagePosition.TextOnly)
            inner = DrawImage(list, inner, image, tint * GuiControls.ContentColor);
        if (ImagePosition != ImagePosition.ImageOnly && !string.IsNullOrEmpty(content.Text))
            GuiText.Draw(list, inner, content.Text, this, state.TextColor * tint * GuiControls.ContentColor);
    }

    internal GuiStyleState StateFor(bool isHover, bool isActive, bool on) => (on, isActive, isHover) switch
    {
        (false, true, _) => Active,
        (false, false, true) => Hover,
        (false, _, _) => Normal,
        (true, true, _) => OnActive,
        (true, false, true) => OnHover,
        _ => OnNormal,
    };

    internal static Rect Inset(Rect r, RectOffset by) =>
        new(r.X + by.Left, r.Y + by.Top, MathF.Max(0f, r.Width - by.Horizontal), MathF.Max(0f, r.Height - by.Vertical));

    /// <summary>Draws the image at its own size where the content goes, and gives the room that is left for text.</summary>
    private Rect DrawImage(GuiDrawList list, Rect inner, Texture image, Color tint)
    {
        var size = new Vector2(MathF.Min(image.Width, inner.Width), MathF.Min(image.Height, inner.Height));
        switch (ImagePosition)
        {
            case ImagePosition.ImageAbove:
                list.AddImage(new Rect(inner.X + (inner.Width - size.X) / 2f, inner.Y, size.X, size.Y), image, tint);
                return new Rect(inner.X, inner.Y + size.Y, inner.Width, MathF.Max(0f, inner.Height - size.Y));
            case ImagePosition.ImageOnly:
                list.AddImage(new Rect(inner.X + (inner.Width - size.X) / 2f, inner.Y + (inner.Height - size.Y) / 2f,
                    size.X, size.Y), image, tint);
                return inner;
            default:
                list.AddImage(new Rect(inner.X, inner.Y + (inner.Height - size.Y) / 2f, size.X, size.Y), image, tint);
                return new Rect(inner.X + size.X, inner.Y, MathF.Max(0f, inner.Width - size.X), inner.Height);
        }
    }

    private static RectOffset Copy(RectOffset from) => new(from.Left, from.Right, from.Top, from.Bottom);
}
