using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Toggles;

/// <summary>Shows one sprite on an image while the toggle on its object is on, and the image's own while it is off.</summary>
[Script("Corvane")]
public sealed class ToggleSprite : ToggleStateComponent
{
    /// <summary>The image whose sprite changes.</summary>
    [Stored] private Image? image;

    /// <summary>The sprite shown while the toggle is on.</summary>
    [Stored] private Sprite? toggledSprite;

    /// <summary>The image's sprite at creation, shown while the toggle is off.</summary>
    private Sprite? origin;

    public void OnValueChanged(bool on)
    {
        if (!image.IsMissing)
            image!.Sprite = on ? toggledSprite : origin;
    }

    protected override void Apply(bool on) => OnValueChanged(on);

    protected override void OnCreate()
    {
        if (!TakeToggle())
            return;
        if (!image.IsMissing)
            origin = image!.Sprite;
        Listen();
    }

    protected override void OnDestroy() => StopListening();
}
