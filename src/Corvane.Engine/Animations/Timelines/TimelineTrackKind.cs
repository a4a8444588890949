namespace Corvane.Engine.Animations.Timelines;

/// <summary>What a track does with its binding.</summary>
[Script]
public enum TimelineTrackKind
{
    /// <summary>Poses the bound object's animator with the clip of the segment that the time is in.</summary>
    Animation,

    /// <summary>Keeps the bound object active inside its segments and inactive outside them.</summary>
    Activation,

    /// <summary>Holds child tracks, and mutes them all when it is muted; it has no segments of its own.</summary>
    Group,
}
