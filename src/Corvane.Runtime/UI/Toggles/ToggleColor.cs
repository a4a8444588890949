using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.UI.Toggles;

/// <summary>
/// Colours a graphic by the state of the toggle on its object, blending over <c>transitTime</c> seconds of scaled time
/// in its frame update, and, with <c>autoHide</c>, switches the graphic off while its colour has no alpha.
/// </summary>
[Script("Corvane")]
public sealed class ToggleColor : ToggleStateComponent
{
    /// <summary>The graphic whose colour changes.</summary>
    [Stored] private Graphic? graphic;

    /// <summary>The colour when on; when off, the graphic's colour at creation.</summary>
    [Stored] private Color toggledColor = Color.White;

    /// <summary>Seconds of the blend; 0 or less changes at once.</summary>
    [Stored] private float transitTime = 0.1f;

    /// <summary>Whether the graphic is switched off when its colour's alpha is zero.</summary>
    [Stored] private bool autoHide = true;

    private Color color;
    private Color colorFrom;
    private Color colorTo;

    /// <summary>Seconds left of the running blend; 0 or less means none.</summary>
    private float leftTime = -1f;

    public void OnValueChanged(bool on)
    {
        if (graphic.IsMissing)
            return;
        var target = on ? toggledColor : color;
        if (transitTime > 0f)
        {
            colorFrom = graphic!.Color;
            colorTo = target;
            leftTime = transitTime;
            if (autoHide)
                graphic.Enabled = true;
            return;
        }

        leftTime = -1f;
        graphic!.Color = target;
        if (autoHide && (on || ApproximateFloat.Equal(target.A, 0f)))
            graphic.Enabled = on;
    }

    protected override void Apply(bool on) => OnValueChanged(on);

    protected override void OnCreate()
    {
        if (!TakeToggle())
            return;
        if (!graphic.IsMissing)
            color = graphic!.Color;
        Listen();
    }

    protected override void OnEnable() => ApplyAgain();

    protected override void OnDestroy() => StopListening();

    protected override void OnUpdate()
    {
        if (leftTime <= 0f || graphic.IsMissing)
            return;
        leftTime -= Time.Delta;
        if (leftTime <= 0f)
        {
            graphic!.Color = colorTo;
            if (autoHide && ApproximateFloat.Equal(colorTo.A, 0f))
                graphic.Enabled = false;
            return;
        }

        var t = Math.Clamp(1f - leftTime / transitTime, 0f, 1f);
        graphic!.Color = Color.Lerp(colorFrom, colorTo, t);
    }
}
