namespace Corvane.Engine.Animations.Timelines;

/// <summary>What a <see cref="TimelinePlayer"/> does when its time reaches the timeline's duration.</summary>
[Script]
public enum TimelineWrapMode
{
    /// <summary>Keeps playing, held at the duration, with the poses of the end.</summary>
    Hold,

    /// <summary>Goes on from the start by what passed the end.</summary>
    Loop,

    /// <summary>Stops: time 0, poses released, activations put back.</summary>
    None,
}
