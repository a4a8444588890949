namespace Corvane.Engine.Animations;

/// <summary>
/// The simple clip player: named clips, each a state with its own time, speed and weight, played one at a time or
/// cross-faded, with no state machine. It poses the objects below its own in the animation phase of each frame.
/// </summary>
[Script]
public sealed class Animation : Component, IAnimationPlayer
{
    /// <summary>The clip that <see cref="Play()"/> and playing on enable start.</summary>
    [Stored] private AnimationClip? clip;
    [Stored] private AnimationClip?[] animations = [];
    [Stored] private bool playAutomatically = true;


    private readonly List<AnimationState> states = [];
    private PoseMixer? mixer;
    private bool statesBuilt;

    [Script]
    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    [Script]
    public bool PlayAutomatically
    {
        get => playAutomatically;
        set => playAutomatically = value;
    }

    /// <summary>Whether any clip plays.</summary>
    [Script]
    public bool IsPlaying
    {
        get
        {
            foreach (var state in States)
            {
                if (state.Enabled)
                    return true;
            }

            return false;
        }
    }

    /// <summary>The state of the clip of that name, or null.</summary>
    [Script]
    public AnimationState? this[string name] => Find(name);

    [Script]
    public int ClipCount => States.Count;

    /// <summary>Every state, in the order its clip was added: the default clip's first.</summary>
    public IReadOnlyList<AnimationState> AllStates => States;

    private List<AnimationState> States
    {
        get
        {
            if (!statesBuilt)
            {
                statesBuilt = true;
                if (clip is { IsDestroyed: false } first)
                    AddState(first, first.Name);
                foreach (var added in animations)
                {
                    if (added is { IsDestroyed: false } && Find(added.Name) is null)
                        AddState(added, added.Name);
                }
            }

            return states;
        }
    }

    [Script]
    public AnimationState? GetState(string name) => Find(name);

    /// <summary>Adds a clip under a name, replacing the clip of that name.</summary>
    [Script]
    public void AddClip(AnimationClip added, string name)
    {
        ArgumentNullException.ThrowIfNull(added);
        ArgumentNullException.ThrowIfNull(name);
        RemoveClip(name);
        AddState(added, name);
    }

    [Script]
    public void RemoveClip(string name)
    {
        var state = Find(name);
        if (state is not null)
            states.Remove(state);
    }

    /// <summary>Plays the default clip from its start, stopping the others; false when there is none.</summary>
    [Script]
    public bool Play() => clip is { IsDestroyed: false } && Play(Find(clip.Name)?.Name ?? clip.Name);

    /// <summary>Plays the clip of that name from where it stands, stopping the others at once; false for an unknown name.</summary>
    [Script]
    public bool Play(string name)
    {
        if (Find(name) is not { } target)
            return false;
        foreach (var state in States)
        {
            if (state != target)
                Stop(state);
        }

        if (!target.Enabled)
            Start(target);
        target.StopFade();
        target.Weight = 1f;
        return true;
    }

    /// <summary>Fades the clip of that name in over <paramref name="fadeLength"/> seconds and every other one out.</summary>
    [Script]
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (Find(name) is not { } target)
        {
            Log.Warning($"{Name}: no clip \"{name}\" to fade to.", this);
            return;
        }

        foreach (var state in States)
        {
            if (state != target && state.Enabled)
                state.FadeTo(0f, fadeLength);
        }

        if (!target.Enabled)
        {
            Start(target);
            target.Weight = 0f;
        }

        target.FadeTo(1f, fadeLength);
    }

    /// <summary>Fades one clip's weight to <paramref name="targetWeight"/>, leaving the others as they are.</summary>
    [Script]
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        if (Find(name) is not { } target)
            return;
        if (!target.Enabled)
        {
            Start(target);
            target.Weight = 0f;
        }

        target.FadeTo(targetWeight, fadeLength);
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    [Script]
    public void Stop()
    {
        foreach (var state in States)
            Stop(state);
    }

    [Script]
    public void Stop(string name)
    {
        if (Find(name) is { } state)
            Stop(state);
    }

    [Script]
    public bool IsPlayingClip(string name) => Find(name) is { Enabled: true };

    /// <summary>Poses the bones as the states stand now, without advancing them.</summary>
    [Script]
    public void Sample() => Pose();

    [PerFrame]
    void IAnimationPlayer.Step(float delta, float unscaledDelta)
    {
        if (!IsActiveAndEnabled)
            return;
        foreach (var state in States)
        {
            if (state.Enabled)
                Advance(state, delta);
        }

        Pose();
    }

    protected override void OnEnable()
    {
        EngineHost.Current?.Animations.Add(this);
        if (playAutomatically)
            Play();
    }

    protected override void OnDisable()
    {
        EngineHost.Current?.Animations.Remove(this);
        Stop();
        mixer?.Rest();
    }

    private AnimationState? Find(string name)
    {
        foreach (var state in States)
        {
            if (state.Name == name)
                return state;
        }

        return null;
    }

    private void AddState(AnimationClip added, string name) => states.Add(new AnimationState(name, added));

    private static void Start(AnimationState state)
    {
        state.Enabled = true;
        state.Time = state.Speed < 0f ? state.Length : 0f;
        state.Fresh = true;
    }

    private static void Stop(AnimationState state)
    {
        state.Enabled = false;
        state.Weight = 0f;
        state.Time = 0f;
        state.StopFade();
    }

    [PerFrame]
    private void Advance(AnimationState state, float delta)
    {
        var from = state.Time;
        var to = from + delta * state.Speed;
        var looping = state.WrapMode is WrapMode.Loop or WrapMode.PingPong;
        state.Time = to;
        ClipTime.FireEvents(SceneObject, state.Clip, from, looping ? to : Math.Clamp(to, 0f, state.Length), state.Fresh, looping);
        state.Fresh = false;
        if (!state.StepFade(delta))
        {
            Stop(state);
            return;
        }

        // A clip played once ends at its end, and stops; one clamped for ever holds its last pose, still playing.
        var ended = state.Speed >= 0f ? to >= state.Length : to <= 0f;
        if (ended && state.WrapMode is WrapMode.Once or WrapMode.Default)
            Stop(state);
    }

    [PerFrame]
    private void Pose()
    {
        mixer ??= new PoseMixer(Transform);
        mixer.Begin();
        mixer.BeginLayer();
        foreach (var state in States)
        {
            if (state.Clip.IsDestroyed)
                continue;
            var binding = mixer.Bind(state.Clip);
            if (state.Enabled)
                mixer.Add(binding, ClipTime.Wrap(state.Time, state.Length, state.WrapMode), state.Weight, additive: false);
        }

        mixer.EndLayer(1f, additive: false, mask: null);
        mixer.Apply();
    }
}
