using Corvane.Engine.Assets;

namespace Corvane.Engine.Animations.Timelines;

/// <summary>
/// An authored sequence: root tracks in order, each with its segments in time, and an output for each root track by
/// which a player's bindings are found. Its source is a JSON file (docs/content.md, "Timelines"). The asset is shared:
/// a track's muted flag is the asset's, and every player reads it when it builds its graph.
/// </summary>
[Script]
public sealed class Timeline : Asset
{
    public Timeline(string name = "")
        : base(name)
    {
    }

    /// <summary>Seconds; a source that gives none lasts to the end of its last segment.</summary>
    [Script]
    public double Duration { get; set; }

    /// <summary>The root tracks, in the order of the source.</summary>
    [Script]
    public List<TimelineTrack> Tracks { get; } = [];

    /// <summary>One output for each root track, in the same order: its stream name is the track's name.</summary>
    [Script]
    public List<TimelineOutput> Outputs { get; } = [];

    /// <summary>The end of the last segment of any track, groups' children included; 0 for none.</summary>
    [Script]
    public double LastSegmentEnd()
    {
        var end = 0.0;
        foreach (var track in Tracks)
            end = Math.Max(end, track.LastSegmentEnd());
        return end;
    }

    /// <summary>Adds a root track and its output.</summary>
    public void Add(TimelineTrack track)
    {
        Tracks.Add(track);
        Outputs.Add(new TimelineOutput(track.Name, track));
    }
}
