namespace Corvane.Engine.Tweens;

/// <summary>A tween of a value that a setter writes, from a fixed start or from what a getter reads at the start.</summary>
internal sealed class ValueTween<T, TMath>(
    Func<T>? getter, Action<T> setter, T from, T to, float duration, EngineObject? target)
    : Tween(duration, target)
    where TMath : struct, ITweenMath<T>
{
    private T from = from;

    private protected override void Begin()
    {
        if (getter is not null)
            from = getter();
    }

    private protected override void Apply(float blend) => setter(TMath.Blend(from, to, blend));
}
