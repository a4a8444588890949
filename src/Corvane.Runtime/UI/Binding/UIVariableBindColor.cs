using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Colours the object's graphic by the result: one colour while true, another while false. A shadow on the object
/// keeps the colour it had when the bind first found it while true, and takes the false colour too.
/// </summary>
[Script("Corvane")]
public sealed class UIVariableBindColor : UIVariableBindBool
{
    [Stored] private Color enabledColor = Color.White;
    [Stored] private Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    [Stored] private Graphic? graphic;
    [Stored] private Shadow? shadow;
    [Stored] private Color shadowColor;

    [Script]
    public Color EnabledColor
    {
        get => enabledColor;
        set => enabledColor = value;
    }

    [Script]
    public Color DisabledColor
    {
        get => disabledColor;
        set => disabledColor = value;
    }

    protected override void OnValueChanged()
    {
        if (graphic.IsMissing)
            graphic = Get<Graphic>();
        if (shadow.IsMissing && Get<Shadow>() is { } found)
        {
            shadow = found;
            shadowColor = found.EffectColor;
        }

        if (graphic is null)
            return;
        var result = GetResult();
        graphic.Color = result ? enabledColor : disabledColor;
        if (shadow is not null && !shadow.IsMissing)
            shadow.EffectColor = result ? shadowColor : disabledColor;
    }
}
