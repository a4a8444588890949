namespace Corvane.Engine.Animations;

/// <summary>
/// One clip of a simple player, with its own time, speed and weight. <see cref="Time"/> runs on past the length; the
/// clip is sampled at it wrapped as <see cref="WrapMode"/> says.
/// </summary>
[Script]
public sealed class AnimationState
{
    private float fadeTarget;
    private float fadeRate;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    [Script]
    public string Name { get; }

    [Script]
    public AnimationClip Clip { get; }

    /// <summary>Whether it plays; a state that is not enabled keeps its time and has no effect.</summary>
    [Script]
    public bool Enabled { get; set; }

    /// <summary>Seconds played.</summary>
    [Script]
    public float Time { get; set; }

    [Script]
    public float Speed { get; set; } = 1f;

    /// <summary>Its share of the pose, from 0 to 1, among the enabled states.</summary>
    [Script]
    public float Weight { get; set; }

    [Script]
    public WrapMode WrapMode { get; set; }

    [Script]
    public float Length => Clip.Length;

    /// <summary>Time as a fraction of the length: 1 at the end of the first play, 2 at the end of a second loop.</summary>
    [Script]
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    [Script]
    public float NormalizedSpeed
    {
        get => Length > 0f ? Speed / Length : 0f;
        set => Speed = value * Length;
    }

    internal bool IsFading => fadeRate > 0f;

    /// <summary>Whether the last step was the state's first since it started, so that events at its start fire.</summary>
    internal bool Fresh { get; set; }

    internal void FadeTo(float target, float seconds)
    {
        fadeTarget = target;
        if (seconds <= 0f)
        {
            Weight = target;
            fadeRate = 0f;
            return;
        }

        fadeRate = MathF.Abs(target - Weight) / seconds;
        if (fadeRate == 0f)
            Weight = target;
    }

    internal void StopFade() => fadeRate = 0f;

    /// <summary>Moves the weight towards its fade target; false when it has faded out, and so stops.</summary>
    internal bool StepFade(float delta)
    {
        if (fadeRate <= 0f)
            return true;
        var step = fadeRate * delta;
        if (MathF.Abs(fadeTarget - Weight) <= step)
        {
            Weight = fadeTarget;
            fadeRate = 0f;
            return fadeTarget > 0f;
        }

        Weight += MathF.Sign(fadeTarget - Weight) * step;
        return true;
    }
}
