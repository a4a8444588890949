namespace Corvane.Engine.Animations;

/// <summary>
/// One layer of one animator as it plays: the current state and its time, and during a transition the next state
/// with its own time and the fade between them. Times are seconds played; normalised times are those over the
/// clip's length.
/// </summary>
internal sealed class AnimatorLayerRun(AnimatorControllerLayer layer, StateMachineBehaviour[][] behaviours)
{
    /// <summary>The length given to a state without a clip.</summary>
    public const float EmptyStateLength = 1f;

    public AnimatorControllerLayer Layer { get; } = layer;

    /// <summary>This animator's copies of each state's behaviours.</summary>
    public StateMachineBehaviour[][] Behaviours { get; } = behaviours;

    public float Weight { get; set; } = layer.DefaultWeight;

    public bool[]? Mask { get; set; }

    public int Current { get; set; } = -1;

    public float CurrentTime { get; set; }

    public int Next { get; set; } = -1;

    public float NextTime { get; set; }

    public float FadeElapsed { get; set; }

    /// <summary>Seconds of the fade; a transition with none switches at once.</summary>
    public float FadeDuration { get; set; }

    /// <summary>Whether the current state's enter hooks are still owed, because it was chosen outside an update.</summary>
    public bool EnterPending { get; set; }

    public bool InTransition => Next >= 0;

    /// <summary>The share of the next state in the pose, 0 to 1.</summary>
    public float Fade => FadeDuration > 0f ? Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f) : 1f;
}
