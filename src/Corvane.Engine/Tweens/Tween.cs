namespace Corvane.Engine.Tweens;

/// <summary>
/// A running change of one value over time: the handle that starting a tween returns. It plays in the frame phase
/// after routines, on scaled time unless told otherwise, starting in the frame after it was made, so its options can
/// be set on the handle first. A tween bound to a target changes nothing and calls no step callback once the target is
/// destroyed, but still runs to its end and completes; it does not stop when the target's object is disabled.
/// </summary>
[Script]
public abstract class Tween
{
    /// <summary>The ease of a tween that is not given one.</summary>
    public const Ease DefaultEase = Ease.InOutQuad;

    /// <summary>The fraction of a loop by which it may fall short and still count as ended.</summary>
    private const float EndTolerance = 1e-5f;

    /// <summary>Seconds by which a delay may be short of its end and count as over, for the same reason.</summary>
    private const float DelayTolerance = 1e-5f;

    private readonly EngineObject? target;
    private readonly int madeInFrame;
    private float delayLeft;
    private float elapsed;
    private int loopsDone;
    private int loops = 1;
    private LoopKind loopKind;
    private Action? onStep;
    private Action? onDone;
    private TweenState state;

    private protected Tween(float duration, EngineObject? target)
    {
        // A negative duration, as a negative speed gives, plays as an instant tween.
        Duration = duration > 0f ? duration : 0f;
        this.target = target;
        madeInFrame = Time.FrameCount;
        EngineHost.Running.Tweens.Add(this);
    }

    /// <summary>Seconds of one loop.</summary>
    [Script]
    public float Duration { get; }

    [Script]
    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>True on unscaled time, which runs on at a time scale of 0.</summary>
    [Script]
    public bool UnscaledTime { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    [Script]
    public bool IsPlaying => state is TweenState.Waiting or TweenState.Running;

    /// <summary>Loops finished so far.</summary>
    [Script]
    public int CompletedLoops => loopsDone;

    private bool Endless => loops < 0;

    private bool TargetGone => target is not null && target.IsMissing;

    /// <summary>Waits this many seconds, on the tween's own clock, before it starts. Set it before the tween starts.</summary>
    [Script]
    public Tween WithDelay(float seconds)
    {
        if (state == TweenState.Waiting)
            delayLeft = seconds > 0f ? seconds : 0f;
        return this;
    }

    [Script]
    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> loops in all, or endlessly when it is negative; a yoyo loop plays back from where
    /// the last one ended. Completion comes after the last loop.
    /// </summary>
    [Script]
    public Tween WithLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        loops = count == 0 ? 1 : count;
        loopKind = kind;
        return this;
    }

    /// <summary>Runs on unscaled time, so that it plays on while the game's time is slowed or stopped.</summary>
    [Script]
    public Tween WithUnscaledTime(bool unscaled = true)
    {
        UnscaledTime = unscaled;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> after each step that set the value, the last one included.</summary>
    [Script]
    [PerFrame]
    public Tween OnStep(Action? action)
    {
        onStep = action;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> once, when the last loop has ended or the tween is killed completing.</summary>
    [Script]
    public Tween OnDone(Action? action)
    {
        onDone = action;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is, or, with <paramref name="complete"/>, sets its end value and completes it first.
    /// A tween that has ended is left alone, also from inside its own completion.
    /// </summary>
    [Script]
    public void Kill(bool complete = false)
    {
        switch (state)
        {
            case TweenState.Ended:
                return;
            case TweenState.Completing:
                state = TweenState.Ended;
                return;
        }

        if (!complete)
        {
            state = TweenState.Ended;
            return;
        }

        if (state == TweenState.Waiting)
            Start();
        Finish();
    }

    /// <summary>Takes the start value, where the tween reads it from the target.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value at <paramref name="blend"/>: 0 is the start, 1 the end; eases may go beyond either.</summary>
    private protected abstract void Apply(float blend);

    /// <summary>One frame of the tween, given the frame's scaled and unscaled seconds.</summary>
    [PerFrame]
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsPlaying || madeInFrame == Time.FrameCount)
            return;

        var delta = UnscaledTime ? unscaledDelta : scaledDelta;
        if (state == TweenState.Waiting)
        {
            if (delayLeft > delta + DelayTolerance)
            {
                delayLeft -= delta;
                return;
            }

            delta -= delayLeft;
            delayLeft = 0f;
            Start();
        }

        elapsed += delta;
        Advance();
    }

    private void Start()
    {
        state = TweenState.Running;
        if (TargetGone)
            return;
        try
        {
            Begin();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    [PerFrame]
    private void Advance()
    {
        if (Duration <= 0f && Endless)
        {
            // An endless tween of no length ends a loop each frame rather than spinning.
            SetAt(1f, loopsDone++);
            NotifyStep();
            return;
        }

        // Frame deltas summed in single precision fall a hair short of the duration they add up to.
        while (elapsed >= Duration * (1f - EndTolerance))
        {
            if (!Endless && loopsDone + 1 >= loops)
            {
                Finish();
                return;
            }

            elapsed = MathF.Max(elapsed - Duration, 0f);
            loopsDone++;
        }

        SetAt(elapsed / Duration, loopsDone);
        NotifyStep();
    }

    /// <summary>Sets the end of the last loop, or of the current one when endless, then completes.</summary>
    private void Finish()
    {
        state = TweenState.Completing;
        var lastLoop = Endless ? loopsDone : loops - 1;
        loopsDone = lastLoop + 1;
        SetAt(1f, lastLoop);
        NotifyStep();
        Notify(onDone);
        state = TweenState.Ended;
    }

    /// <summary>Sets the value at <paramref name="progress"/> through loop <paramref name="loop"/>.</summary>
    private void SetAt(float progress, int loop)
    {
        if (TargetGone)
            return;

        // A backward yoyo loop plays the forward one in reverse, so its ease is mirrored in time.
        var backward = loopKind == LoopKind.Yoyo && loop % 2 == 1;
        var blend = Easing.Evaluate(Ease, backward ? 1f - progress : progress);
        try
        {
            Apply(blend);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Step callbacks follow the value, so they stop with it when the target is gone.</summary>
    [PerFrame]
    private void NotifyStep()
    {
        if (!TargetGone)
            Notify(onStep);
    }

    [PerFrame]
    private static void Notify(Action? action)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private enum TweenState
    {
        /// <summary>Made, or waiting out its delay; the start value is not taken yet.</summary>
        Waiting,
        Running,

        /// <summary>Inside its last step and completion.</summary>
        Completing,
        Ended,
    }
}
