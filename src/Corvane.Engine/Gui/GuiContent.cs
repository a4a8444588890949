using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Gui;

/// <summary>What a control shows: a text, an image, or both, and a tooltip.</summary>
[Script]
public sealed class GuiContent
{
    /// <summary>Shared empty content, for controls drawn without any.</summary>
    public static readonly GuiContent None = new();

    [Script]
    public GuiContent()
    {
    }

    [Script]
    public GuiContent(string? text, Texture? image = null, string? tooltip = null)
    {
        Text = text ?? "";
        Image = image;
        Tooltip = tooltip ?? "";
    }

    [Script] public string Text { get; set; } = "";

    [Script] public Texture? Image { get; set; }

    [Script] public string Tooltip { get; set; } = "";
}
