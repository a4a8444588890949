using Corvane.Engine.Tweens;
using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Change listeners and a linear move for scripts, as members of the slider.</summary>
[Script("Corvane")]
public static class SliderExtensions
{
    [Script]
    public static void AddValueChangedListener(this Slider slider, Action<float> call) =>
        slider.OnValueChanged.AddListener(call ?? throw new ArgumentNullException(nameof(call)));

    /// <summary>
    /// Moves the value linearly to <paramref name="to"/> over <paramref name="duration"/> seconds of game time, from
    /// <paramref name="from"/> or, with <paramref name="fromNow"/>, from where it stands.
    /// </summary>
    [Script]
    public static Tween DoValueLiner(this Slider slider, float from, float to, float duration, Action? complete,
        bool fromNow)
    {
        var start = fromNow ? slider.Value : from;
        return Tweening.FromTo(start, to, duration, v => slider.Value = v, slider).WithEase(Ease.Linear).OnDone(complete);
    }
}
