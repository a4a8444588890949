namespace Corvane.Engine.Animations.Timelines;

/// <summary>One track of a <see cref="Timeline"/>: its segments, or for a group its child tracks.</summary>
[Script]
public sealed class TimelineTrack
{
    public TimelineTrack(string name, TimelineTrackKind kind, string path = "")
    {
        Name = name;
        Kind = kind;
        Path = path.Length > 0 ? path : name;
    }

    [Script]
    public string Name { get; }

    [Script]
    public TimelineTrackKind Kind { get; }

    /// <summary>
    /// Its name below its groups, "Group/Track", by which players store their bindings; a root track's is its name.
    /// </summary>
    [Script]
    public string Path { get; }

    /// <summary>A muted track plays nothing; players read it only when they build their graphs.</summary>
    [Script]
    public bool Muted { get; set; }

    [Script]
    public List<TimelineTrack> Children { get; } = [];

    [Script]
    public List<TimelineSegment> Segments { get; } = [];

    /// <summary>The end of its last segment, or of its children's; 0 for none.</summary>
    [Script]
    public double LastSegmentEnd()
    {
        var end = 0.0;
        foreach (var segment in Segments)
            end = Math.Max(end, segment.End);
        foreach (var child in Children)
            end = Math.Max(end, child.LastSegmentEnd());
        return end;
    }

    /// <summary>The first segment that holds <paramref name="time"/>, its end included when it ends the track; or null.</summary>
    [PerFrame]
    internal TimelineSegment? SegmentAt(double time, bool endIncluded)
    {
        foreach (var segment in Segments)
        {
            if (time >= segment.Start && (time < segment.End || (endIncluded && time == segment.End)))
                return segment;
        }

        return null;
    }
}
