using Corvane.Engine.Animations;
using Corvane.Engine.Particles;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.World.Effects;

/// <summary>
/// Plays the particle systems, animators and simple animation players below an effect's root as one effect: a start
/// delay, a play duration, a fade-out, a playback speed, pause and resume, and two one-shot notices, when it begins
/// to fade and when it has finished.
/// </summary>
/// <remarks>
/// Its owner spawns it from the pool, calls <see cref="Reset"/>, places it, sets a finish callback that gives it
/// back, and plays it. The finish always comes <see cref="Duration"/> + <see cref="Fadeout"/> seconds of effect time
/// after the last reset, whatever stopped it; an effect that finishes with no finish callback is reported, since
/// nothing would give its instance back. The part lists are gathered once, so a reused instance never searches its
/// hierarchy again.
/// </remarks>
[Script("Corvane")]
public sealed class EffectControl : Component
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(EffectControl));

    /// <summary>Whether this effect is looping.</summary>
    [Stored] private bool looping;

    /// <summary>Whether this effect can be scaled; only scripts read it.</summary>
    [Stored] private bool noScalable;

    /// <summary>The delay time when play this effect, in seconds.</summary>
    [Stored] private float delay;

    /// <summary>The effect duration time, in seconds.</summary>
    [Stored] private float duration = 5f;

    /// <summary>The effect fade out time, in seconds.</summary>
    [Stored] private float fadeout = 1f;

    private PlayState state;

    /// <summary>Seconds of effect time since the last reset.</summary>
    private float timer;

    private float playbackSpeed = 1f;
    private ParticleSystem[]? particleSystems;
    private Animator[]? animators;
    private Animation[]? animations;

    /// <summary>Called once when the effect begins to fade out, then cleared.</summary>
    [Script] public Action? FadeoutEvent { get; set; }

    /// <summary>Called once when the effect has finished, then cleared.</summary>
    [Script] public Action? FinishEvent { get; set; }

    [Script] public PlayState State => state;

    [Script] public bool IsLooping { get => looping; set => looping = value; }

    [Script] public bool IsNoScalable => noScalable;

    [Script] public bool IsPaused => state == PlayState.Pausing;

    [Script] public bool IsStopped => state == PlayState.Stopping;

    [Script] public float Duration { get => duration; set => duration = value; }

    [Script] public float Fadeout { get => fadeout; set => fadeout = value; }

    /// <summary>Every particle system below the root, inactive ones too, as found the first time.</summary>
    [Script] public ParticleSystem[] ParticleSystems => particleSystems ??= Gather<ParticleSystem>(ApplySpeed);

    [Script] public Animator[] Animators => animators ??= Gather<Animator>(ApplySpeed);

    [Script] public Animation[] Animations => animations ??= Gather<Animation>(ApplySpeed);

    /// <summary>Effect time per second of scaled game time; applied at once to every part.</summary>
    [Script]
    public float PlaybackSpeed
    {
        get => playbackSpeed;
        set
        {
            playbackSpeed = value;
            foreach (var system in ParticleSystems)
                ApplySpeed(system);
            foreach (var animator in Animators)
                ApplySpeed(animator);
            foreach (var animation in Animations)
                ApplySpeed(animation);
        }
    }

    /// <summary>Waits out the delay, then starts every part. A playing effect is stopped first, so it fires its fade-out.</summary>
    [Script]
    public void Play()
    {
        if (state == PlayState.Playing)
            Stop();
        state = PlayState.Pending;
    }

    /// <summary>Lets the parts wind down: particles stop emitting and animators stop; the fade-out notice fires.</summary>
    [Script]
    public void Stop()
    {
        if (state == PlayState.Stopping)
            return;
        state = PlayState.Fadeouting;
        foreach (var system in ParticleSystems)
            system.Stop(withChildren: false);
        foreach (var animator in Animators)
            animator.Enabled = false;
        foreach (var animation in Animations)
        {
            if (animation.PlayAutomatically)
                animation.Enabled = false;
            else
                animation.Stop();
        }

        var fadeoutEvent = FadeoutEvent;
        FadeoutEvent = null;
        fadeoutEvent?.Invoke();
    }

    [Script]
    public void Pause()
    {
        if (state != PlayState.Playing)
            return;
        foreach (var system in ParticleSystems)
            system.Pause(withChildren: false);
        foreach (var animator in Animators)
            animator.Speed = 0f;
        foreach (var animation in Animations)
            SetDefaultStateSpeed(animation, 0f);
        state = PlayState.Pausing;
    }

    [Script]
    public void Resume()
    {
        if (state != PlayState.Pausing)
            return;
        foreach (var system in ParticleSystems)
            system.Play(withChildren: false);
        foreach (var animator in Animators)
            animator.Speed = playbackSpeed;
        foreach (var animation in Animations)
            SetDefaultStateSpeed(animation, playbackSpeed);
        state = PlayState.Playing;
    }

    /// <summary>Back to idle with the timer at 0 and no callbacks; the parts are left as they are.</summary>
    [Script]
    public void Reset()
    {
        state = PlayState.Stopping;
        timer = 0f;
        FinishEvent = null;
        FadeoutEvent = null;
    }

    /// <summary>Sets the one finish callback. A looping effect never finishes by itself, which is reported.</summary>
    [Script]
    public void WaitFinsh(Action? callback)
    {
        FinishEvent = callback;
        if (looping)
            logger.LogError("该特效已设置循环，Finsh不会回调。可能造成内存泄露 {0}", SceneObject.Name);
    }

    [Script]
    public void WaitFadout(Action? callback) => FadeoutEvent = callback;

    protected override void OnLateUpdate()
    {
        if (state is PlayState.Pausing or PlayState.Stopping)
            return;
        timer += Time.Delta * playbackSpeed;
        if (state == PlayState.Pending && timer >= delay)
            StartParts();
        if (!looping && state == PlayState.Playing)
        {
            if (timer < duration)
                return;
            Stop();
        }

        if (state == PlayState.Fadeouting && timer >= duration + fadeout)
            Finish();
    }

    protected override void OnDestroy()
    {
        FinishEvent = null;
        FadeoutEvent = null;
    }

    private void StartParts()
    {
        foreach (var system in ParticleSystems)
            system.Play(withChildren: false);
        foreach (var animator in Animators)
        {
            // Switching the object off and on again restarts the animator from its default state.
            animator.Enabled = true;
            var owner = animator.SceneObject;
            owner.SetActive(false);
            owner.SetActive(true);
        }

        foreach (var animation in Animations)
        {
            if (animation.PlayAutomatically)
            {
                animation.Enabled = false;
                animation.Enabled = true;
            }
            else
            {
                animation.Stop();
                animation.Play();
            }
        }

        state = PlayState.Playing;
    }

    private void Finish()
    {
        state = PlayState.Stopping;
        var finishEvent = FinishEvent;
        FinishEvent = null;
        if (finishEvent is not null)
            finishEvent();
        else
            logger.LogError("没有设置WaitFinsh回调将会很容易导致内存泄露，请添加回调并主动删除。不然就不要添加EffecControl, {0}",
                SceneObject.Name);
    }

    private T[] Gather<T>(Action<T> apply) where T : Component
    {
        var found = SceneObject.GetAllInChildren<T>(includeInactive: true).ToArray();
        foreach (var part in found)
            apply(part);
        return found;
    }

    private void ApplySpeed(ParticleSystem system) => system.Main.SimulationSpeed = playbackSpeed;

    private void ApplySpeed(Animator animator) => animator.Speed = playbackSpeed;

    private void ApplySpeed(Animation animation) => SetDefaultStateSpeed(animation, playbackSpeed);

    private static void SetDefaultStateSpeed(Animation animation, float speed)
    {
        if (animation.Clip is { } clip && animation[clip.Name] is { } defaultState)
            defaultState.Speed = speed;
    }
}
