using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Toggles;

/// <summary>
/// The older sprite swapper, kept for the panels that carry it: it changes the sprite of the toggle's own target
/// graphic. On an object without a toggle it does nothing at all.
/// </summary>
[Script("Corvane")]
[Obsolete("This class is obsolete, please use Corvane.ToggleSprite instead.")]
public sealed class UIToggleSprite : ToggleStateComponent
{
    /// <summary>The sprite shown while the toggle is on.</summary>
    [Stored] private Sprite? toggledSprite;

    private Image? image;
    private Sprite? origin;

    public void OnValueChanged(bool on)
    {
        if (!image.IsMissing)
            image!.Sprite = on ? toggledSprite : origin;
    }

    protected override void Apply(bool on) => OnValueChanged(on);

    protected override void OnCreate()
    {
        if (!TakeToggle(required: false))
            return;
        image = Toggle!.TargetGraphic as Image;
        origin = image?.Sprite;
        Listen();
    }

    protected override void OnDestroy() => StopListening();
}
