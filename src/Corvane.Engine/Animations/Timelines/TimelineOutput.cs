namespace Corvane.Engine.Animations.Timelines;

/// <summary>A root track as a player binds it: by its stream name, the track's name.</summary>
[Script]
public sealed class TimelineOutput(string streamName, TimelineTrack source)
{
    [Script]
    public string StreamName { get; } = streamName;

    [Script]
    public TimelineTrack Source { get; } = source;
}
