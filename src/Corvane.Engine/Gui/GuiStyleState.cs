using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Gui;

/// <summary>How a style looks in one state: its background image and its text colour.</summary>
[Script]
public sealed class GuiStyleState
{
    [Script]
    public GuiStyleState()
    {
    }

    [Script]
    public GuiStyleState(GuiStyleState other)
    {
        Background = other.Background;
        TextColor = other.TextColor;
    }

    /// <summary>Drawn stretched over the control, its <see cref="GuiStyle.Border"/> kept unstretched; none draws nothing.</summary>
    [Script] public Texture2D? Background { get; set; }

    [Script] public Color TextColor { get; set; } = Color.White;
}
