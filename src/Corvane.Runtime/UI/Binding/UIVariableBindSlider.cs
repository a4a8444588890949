/*
 * Drives a slider from one float variable, either by jumping or by stepping each frame.
 * BindVariables subscribes two listeners: JumpToValue for initialisation and AnimateToValue for
 * changes. Both store the variable's value in targetValue. AnimateToValue with a positive speed
 * only raises playingTween, and OnUpdate then moves the slider until it meets the target.
 * UnbindVariables must run before another bind, as BindVariables asserts that no variable is held.
 */
using Corvane.Engine.UI.Controls;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Moves a slider to a float variable: at once when the value is initialised or no speed is set, otherwise at
/// <see cref="TweenSpeed"/> slider units a second of game time, in the direction that <see cref="TweenType"/>
/// allows. A bar that may only grow fills to its end, wraps to its start and fills again to a lower value.
/// </summary>
[Script("Corvane")]
[Requires(typeof(Slider))]
public sealed class UIVariableBindSlider : UIVariableBind
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIVariableBindSlider));

    [Stored, VariableName(UIVariableType.Float)] private string? valueBind;

    /// <summary>Slider units a second; 0 or less applies changes at once.</summary>
    [Stored] private float tweenSpeed;

    [Stored] private TweenType tweenType = TweenType.IncreaseOnly;

    private Slider? slider;
    private UIVariable? valueVariable;
    private float targetValue;
    /// <summary>
    /// True while OnUpdate may move the slider. A step that lands exactly on the target leaves it
    /// set, and the equality test in OnUpdate then keeps the slider still.
    /// </summary>
    private bool playingTween;
    private Action? jump;
    private Action? animate;

    /// <summary>The direction rule of the animation.</summary>
    [Script("Corvane")]
    public enum TweenType
    {
        IncreaseOnly = 0,
        DecreaseOnly = 1,
        DoubleWay = 2,
    }

    [Script]
    public string? ValueBind
    {
        get => valueBind;
        set => valueBind = value;
    }

    [Script]
    public float TweenSpeed
    {
        get => tweenSpeed;
        set => tweenSpeed = value;
    }

    [Script(Name = "TweenType")]
    public TweenType TweenKind
    {
        get => tweenType;
        set => tweenType = value;
    }

    private Action Jump => jump ??= JumpToValue;

    private Action Animate => animate ??= AnimateToValue;

    public override void BindVariables()
    {
        // Without a name nothing is bound, and the slider keeps the value it has.
        if (string.IsNullOrEmpty(valueBind))
            return;
        Log.Assert(valueVariable is null, $"{SceneObject.Name} binds the variable {valueBind} while it is still bound.", this);
        valueVariable = FindVariable(valueBind);
        if (valueVariable is null)
        {
            logger.LogWarning("{0} can not find a variable {1}", SceneObject.Name, valueBind);
            return;
        }

        valueVariable.OnValueInitialized += Jump;
        valueVariable.OnValueChanged += Animate;
        // Shows the current value at once; the subscriptions above only cover what happens later.
        JumpToValue();
    }

    public override void UnbindVariables()
    {
        if (valueVariable is null)
            return;
        valueVariable.OnValueInitialized -= Jump;
        valueVariable.OnValueChanged -= Animate;
        valueVariable = null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        slider ??= Get<Slider>();
    }

    protected override void OnUpdate()
    {
        if (!playingTween || tweenSpeed <= 0f || FindSlider() is not { } target)
            return;
        var current = target.Value;
        if (ApproximateFloat.Equal(current, targetValue))
            return;
        var step = tweenSpeed * Time.Delta;
        switch (tweenType)
        {
            case TweenType.IncreaseOnly when targetValue <= current:
                // The target lies behind, so the slider moves away from it and wraps. On a slider
                // from 0 to 1 at 0.75 with target 0.25 and step 0.125, it goes 0.875, then 1 is
                // reached and becomes 0; from there the target is ahead and the default case
                // climbs to 0.25.
                var up = current + step;
                target.Value = up >= target.MaxValue ? target.MinValue : up;
                break;
            case TweenType.DecreaseOnly when targetValue >= current:
                var down = current - step;
                // The mirror case: falling to the minimum or below continues from the maximum.
                target.Value = down <= target.MinValue ? target.MaxValue : down;
                break;
            default:
                StepToward(target, current, step);
                break;
        }
    }

    private void StepToward(Slider target, float current, float step)
    {
        // A step longer than the remaining distance would overshoot and swing around the target,
        // so the slider is set to it exactly and the animation ends.
        if (step > MathF.Abs(targetValue - current))
        {
            target.Value = targetValue;
            playingTween = false;
            return;
        }

        target.Value = current + MathF.CopySign(step, targetValue - current);
    }

    private Slider? FindSlider()
    {
        // Looks again whenever the kept slider is missing, so the listeners do not depend on
        // OnCreate having run.
        if (slider.IsMissing)
            slider = Get<Slider>();
        return slider;
    }

    private void JumpToValue()
    {
        if (FindSlider() is not { } target || valueVariable is null)
            return;
        targetValue = valueVariable.GetFloat();
        target.Value = targetValue;
        playingTween = false;
    }

    private void AnimateToValue()
    {
        if (FindSlider() is not { } target || valueVariable is null)
            return;
        // A change in the middle of an animation only moves the target; the slider goes on from
        // where it stands.
        targetValue = valueVariable.GetFloat();
        if (tweenSpeed > 0f)
        {
            playingTween = true;
            return;
        }

        target.Value = targetValue;
        playingTween = false;
    }
}
