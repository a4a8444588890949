namespace Corvane.Runtime.UI.Effects;

/// <summary>Blurs its graphic through the shared effect material. The blur stays in the key until changed.</summary>
[Script("Corvane")]
public sealed class UIBlur : UIEffectFront
{
    [Stored] private float blur;

    /// <summary>The blur; the key takes its whole part as a byte, so 2.7 blurs by 2 and 256 not at all.</summary>
    [Script]
    public float Blur
    {
        get => blur;
        set
        {
            if (blur == value)
                return;
            blur = value;
            Refresh();
        }
    }

    protected override void Write(ref UIEffectMaterialKey key) => key.BlurDistance = (byte)(int)blur;

    protected override void OnCreate() => Refresh();
}
