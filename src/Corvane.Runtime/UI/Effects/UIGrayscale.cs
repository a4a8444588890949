namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Greys its graphic through the shared effect material: 0 not at all, 255 fully. Destroying it takes its grey back
/// out of the key; disabling it does not.
/// </summary>
[Script("Corvane")]
public sealed class UIGrayscale : UIEffectFront
{
    /// <summary>The grey level, meaningful from 0 to 255; the key keeps its low eight bits.</summary>
    [Stored] private int grayscale;

    [Script]
    public int GrayScale
    {
        get => grayscale;
        set
        {
            if (grayscale == value)
                return;
            grayscale = value;
            Refresh();
        }
    }

    protected override void Write(ref UIEffectMaterialKey key) => key.GrayScale = (byte)grayscale;

    protected override void OnCreate() => Refresh();

    protected override void OnDestroy()
    {
        if (MaterialEffect.IsMissing)
            return;
        grayscale = 0;
        Apply(MaterialEffect!, this);
    }
}
