using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Controls;

/// <summary>The tints a selectable gives its target graphic in each state, and how fast it fades between them.</summary>
[Script(AllMembers = true)]
public struct ColorBlock
{
    public ColorBlock()
    {
    }

    public static ColorBlock Default => new();

    [Stored] public Color NormalColor { get; set; } = Color.White;

    [Stored] public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    [Stored] public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    [Stored] public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    [Stored] public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Multiplies each tint, so that one can brighten past white.</summary>
    [Stored] public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Seconds, unscaled.</summary>
    [Stored] public float FadeDuration { get; set; } = 0.1f;
}

/// <summary>The sprites a selectable shows on its target image in each state; none keeps the image's own.</summary>
[Script(AllMembers = true)]
public struct SpriteState
{
    [Stored] public Sprite? HighlightedSprite { get; set; }

    [Stored] public Sprite? PressedSprite { get; set; }

    [Stored] public Sprite? SelectedSprite { get; set; }

    [Stored] public Sprite? DisabledSprite { get; set; }
}

/// <summary>How a selectable shows its state. The numbers are stored in content.</summary>
public enum Transition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
}

/// <summary>A selectable's state. The numbers are fixed: scripts compare them.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

/// <summary>Whether a selectable takes part in keyboard navigation.</summary>
public enum NavigationMode
{
    None = 0,

    /// <summary>The nearest selectable in the direction of the move.</summary>
    Automatic = 3,
}
