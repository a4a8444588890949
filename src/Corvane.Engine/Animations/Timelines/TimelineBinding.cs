namespace Corvane.Engine.Animations.Timelines;

/// <summary>What a <see cref="TimelinePlayer"/> binds one track to, stored by the track's path.</summary>
public sealed class TimelineBinding
{
    /// <summary>The track's <see cref="TimelineTrack.Path"/>: a root track's name, "Group/Track" below a group.</summary>
    [Stored] public string Track { get; set; } = "";

    /// <summary>A scene object or a component; an animation track poses its animator, an activation track its object.</summary>
    [Stored] public EngineObject? Target { get; set; }
}
