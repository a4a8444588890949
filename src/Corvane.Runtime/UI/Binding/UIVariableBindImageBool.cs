using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Shows one of two sprites on the object's image by the result.</summary>
[Script("Corvane")]
[Requires(typeof(Image))]
public sealed class UIVariableBindImageBool : UIVariableBindBool
{
    /// <summary>The sprite used when the boolean is true.</summary>
    [Stored] private Sprite? on;

    /// <summary>The sprite used when the boolean is false.</summary>
    [Stored] private Sprite? off;

    [Stored] private Image? image;

    [Script]
    public Sprite? On
    {
        get => on;
        set => on = value;
    }

    [Script]
    public Sprite? Off
    {
        get => off;
        set => off = value;
    }

    protected override void OnValueChanged()
    {
        if (image.IsMissing)
            image = Get<Image>();
        if (image is not null)
            image.Sprite = GetResult() ? on : off;
    }
}
