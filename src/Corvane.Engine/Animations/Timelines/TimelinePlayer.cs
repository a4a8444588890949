namespace Corvane.Engine.Animations.Timelines;

/// <summary>
/// Plays a <see cref="Timeline"/> on the objects bound to its tracks: animation tracks pose their binding's animator
/// over its state machine, activation tracks switch their binding on inside their segments. It advances in the
/// animation phase before the animators pose (docs/animation.md, "Timelines"). Playing runs a graph, built from the
/// timeline's unmuted tracks when <see cref="Play"/> finds none or <see cref="RebuildGraph"/> is called: a mute
/// changed later waits for the next build.
/// </summary>
[Script]
public sealed class TimelinePlayer : Component, IAnimationPlayer
{
    [Stored] private Timeline? timeline;
    [Stored] private bool playOnAwake = true;
    [Stored] private TimelineWrapMode wrapMode = TimelineWrapMode.None;
    [Stored] private TimelineClock clock;
    [Stored] private List<TimelineBinding> bindings = [];

    private readonly List<TrackRun> graph = [];
    private bool built;
    private bool playing;
    private double time;

    /// <summary>The timeline; a new one takes effect at the next build of the graph.</summary>
    [Script]
    public Timeline? Timeline
    {
        get => timeline;
        set => timeline = value;
    }

    /// <summary>Whether it plays each time it is enabled.</summary>
    [Script]
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    [Script]
    public TimelineWrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    [Script]
    public TimelineClock Clock
    {
        get => clock;
        set => clock = value;
    }

    /// <summary>Seconds into the timeline; a time set is shown at the next step or <see cref="Evaluate"/>.</summary>
    [Script]
    public double Time
    {
        get => time;
        set => time = Math.Max(0.0, value);
    }

    /// <summary>The timeline's duration in seconds; 0 without one.</summary>
    [Script]
    public double Duration => timeline is { IsDestroyed: false } asset ? asset.Duration : 0.0;

    /// <summary>Whether its time runs: true from <see cref="Play"/> to a stop, a pause or the end of a None wrap.</summary>
    [Script]
    public bool IsPlaying => playing;

    /// <summary>Runs from the current time; builds the graph first when there is none. Without a timeline, nothing.</summary>
    [Script]
    public void Play()
    {
        if (timeline is not { IsDestroyed: false })
            return;
        if (!built)
            Build();
        playing = true;
        EvaluateAt(time);
    }

    /// <summary>Holds the time and the poses where they are.</summary>
    [Script]
    public void Pause() => playing = false;

    /// <summary>Ends play: time 0, the animators' poses released, activated objects as they were, the graph gone.</summary>
    [Script]
    public void Stop()
    {
        playing = false;
        time = 0.0;
        Release();
    }

    /// <summary>Shows the current time now, without advancing; builds the graph when there is none.</summary>
    [Script]
    public void Evaluate()
    {
        if (timeline is not { IsDestroyed: false })
            return;
        if (!built)
            Build();
        EvaluateAt(time);
    }

    /// <summary>Builds the graph anew, reading the tracks' muted flags and the bindings again; the time is kept.</summary>
    [Script]
    public void RebuildGraph()
    {
        Release();
        if (timeline is not { IsDestroyed: false })
            return;
        Build();
        if (playing)
            EvaluateAt(time);
    }

    /// <summary>What <paramref name="track"/> is bound to: a scene object, a component or nothing.</summary>
    [Script]
    public EngineObject? GetBinding(TimelineTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        foreach (var binding in bindings)
        {
            if (binding.Track == track.Path)
                return binding.Target is { IsDestroyed: false } target ? target : null;
        }

        return null;
    }

    /// <summary>
    /// Binds <paramref name="track"/> to a scene object or a component (or to nothing); a graph that plays the track
    /// lets go of the old binding and takes the new one at once.
    /// </summary>
    [Script]
    public void SetBinding(TimelineTrack track, EngineObject? target)
    {
        ArgumentNullException.ThrowIfNull(track);
        var binding = bindings.Find(b => b.Track == track.Path);
        if (binding is null)
            bindings.Add(binding = new TimelineBinding { Track = track.Path });
        binding.Target = target;
        foreach (var run in graph)
        {
            if (run.Track != track)
                continue;
            run.Let();
            run.Take(target);
            if (playing)
                run.Evaluate(time);
        }
    }

    [PerFrame]
    void IAnimationPlayer.Step(float delta, float unscaledDelta)
    {
        if (!playing)
            return;
        time += clock == TimelineClock.Unscaled ? unscaledDelta : delta;
        var duration = Duration;
        if (time >= duration)
        {
            switch (wrapMode)
            {
                case TimelineWrapMode.None:
                    Stop();
                    return;
                case TimelineWrapMode.Hold:
                    time = duration;
                    break;
                default:
                    time = duration > 0.0 ? time % duration : 0.0;
                    break;
            }
        }

        EvaluateAt(time);
    }

    protected override void OnEnable()
    {
        EngineHost.Current?.Animations.AddDriver(this);
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        EngineHost.Current?.Animations.RemoveDriver(this);
        Stop();
    }

    private void Build()
    {
        built = true;
        foreach (var track in timeline!.Tracks)
            AddRuns(track);
    }

    /// <summary>A run for each unmuted track below <paramref name="track"/>; a muted group silences its children.</summary>
    private void AddRuns(TimelineTrack track)
    {
        if (track.Muted)
            return;
        if (track.Kind == TimelineTrackKind.Group)
        {
            foreach (var child in track.Children)
                AddRuns(child);
            return;
        }

        var run = new TrackRun(track);
        run.Take(GetBinding(track));
        graph.Add(run);
    }

    private void Release()
    {
        foreach (var run in graph)
            run.Let();
        graph.Clear();
        built = false;
    }

    [PerFrame]
    private void EvaluateAt(double at)
    {
        foreach (var run in graph)
            run.Evaluate(at);
    }

    /// <summary>One track as the graph plays it, with what it was bound to when it took its binding.</summary>
    private sealed class TrackRun(TimelineTrack track)
    {
        private Animator? animator;
        private SceneObject? target;
        private bool wasActive;

        public TimelineTrack Track { get; } = track;

        /// <summary>Takes a binding: an animation track its animator, an activation track its object and its state.</summary>
        public void Take(EngineObject? binding)
        {
            var owner = binding switch
            {
                SceneObject obj => obj,
                Component component => component.SceneObject,
                _ => null,
            };
            if (owner.IsMissing)
                return;
            if (Track.Kind == TimelineTrackKind.Animation)
            {
                animator = binding as Animator ?? owner!.Get<Animator>();
                return;
            }

            target = owner;
            wasActive = owner!.ActiveSelf;
        }

        /// <summary>Lets go of the binding: the animator's poses are released, the object's state put back.</summary>
        public void Let()
        {
            if (!animator.IsMissing)
                animator!.ReleaseTimelinePoses();
            if (!target.IsMissing)
                target!.SetActive(wasActive);
            animator = null;
            target = null;
        }

        [PerFrame]
        public void Evaluate(double at)
        {
            if (Track.Kind == TimelineTrackKind.Animation)
            {
                if (animator.IsMissing)
                    return;
                var segment = Track.SegmentAt(at, endIncluded: true);
                if (segment?.Clip is { IsDestroyed: false } clip)
                    animator!.SetTimelinePose(clip, (float)segment.ClipTimeAt(at));
                else
                    animator!.SetTimelinePose(null, 0f);
                return;
            }

            if (target.IsMissing)
                return;
            var inside = Track.SegmentAt(at, endIncluded: false) is not null;
            if (target!.ActiveSelf != inside)
                target.SetActive(inside);
        }
    }
}
