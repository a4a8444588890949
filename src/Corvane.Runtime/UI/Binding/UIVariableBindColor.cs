using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Colours the object's graphic by the result: one colour while true, another while false.</summary>
[Script("Corvane")]
public sealed class UIVariableBindColor : UIVariableBindBool
{
    [Stored] private Color enabledColor = Color.White;
    [Stored] private Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    [Stored] private Graphic? graphic;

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
        if (graphic is not null)
            graphic.Color = GetResult() ? enabledColor : disabledColor;
    }
}
