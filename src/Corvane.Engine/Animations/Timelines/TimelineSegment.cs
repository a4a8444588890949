namespace Corvane.Engine.Animations.Timelines;

/// <summary>A stretch of a track in time; on an animation track it plays a clip.</summary>
[Script]
public sealed class TimelineSegment
{
    /// <summary>Seconds of the timeline at which it begins.</summary>
    [Script]
    public double Start { get; set; }

    /// <summary>Its length in seconds of the timeline.</summary>
    [Script]
    public double Duration { get; set; }

    /// <summary>Seconds into the clip at which it begins.</summary>
    [Script]
    public double ClipIn { get; set; }

    /// <summary>How many seconds of the clip a second of the timeline plays.</summary>
    [Script]
    public double Speed { get; set; } = 1.0;

    [Script]
    public AnimationClip? Clip { get; set; }

    [Script]
    public double End => Start + Duration;

    /// <summary>The clip's time at <paramref name="time"/> seconds of the timeline.</summary>
    [Script]
    public double ClipTimeAt(double time) => (time - Start) * Speed + ClipIn;
}
