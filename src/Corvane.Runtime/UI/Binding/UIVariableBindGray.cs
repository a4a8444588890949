using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Greys the object's graphic by the result: one grey level while true, another while false.</summary>
[Script("Corvane")]
[Requires(typeof(UIGrayscale))]
public sealed class UIVariableBindGray : UIVariableBindBool
{
    /// <summary>0 to 255.</summary>
    [Stored] private int enabledGray;

    /// <summary>0 to 255.</summary>
    [Stored] private int disabledGray = 255;

    [Stored] private UIGrayscale? grayscale;

    [Script]
    public int EnabledGray
    {
        get => enabledGray;
        set => enabledGray = value;
    }

    [Script]
    public int DisabledGray
    {
        get => disabledGray;
        set => disabledGray = value;
    }

    protected override void OnValueChanged()
    {
        if (grayscale.IsMissing)
            grayscale = Get<UIGrayscale>();
        if (grayscale is null)
            return;

        // The effect refreshes its material only when its level changes.
        grayscale.GrayScale = GetResult() ? enabledGray : disabledGray;
    }
}
