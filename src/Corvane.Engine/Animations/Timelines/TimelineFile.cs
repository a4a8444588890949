/*
 * Turns the JSON of a timeline into a Timeline by recursive descent, gathering faults in one
 * shared ContentErrors. Read makes a Reader for each source; ReadRoot takes the root tracks,
 * ReadTrack calls itself for the children of groups and ReadSegment for the segments of other
 * tracks. The small value readers report a bad value and hand back a fallback, so one pass can
 * find many faults. Whether a track is kept is decided by comparing error counts, so a fault drops
 * its track only if it is added to that shared list. Check takes the same path without a resolver
 * and keeps only the faults.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Animations.Timelines;

/// <summary>
/// Reads timeline sources (".timeline", docs/content.md, "Timelines"): the duration, then the root tracks in order
/// with their segments and, for groups, their child tracks. Faults are collected with their places and the rest is
/// still read. A track of an unknown kind, with a negative length, or with an animation segment whose clip is missing
/// or names nothing is left out whole, and its name is listed in <see cref="Result.LeftOut"/>.
/// </summary>
public static class TimelineFile
{
    /// <summary>What a read gives: the timeline (null for text that is not one JSON object) and the tracks left out.</summary>
    public readonly record struct Result(Timeline? Timeline, IReadOnlyList<string> LeftOut);

    /// <summary>
    /// Reads a source; <paramref name="assets"/> finds the clips, and without one (as the packer checks) clips are
    /// not looked up.
    /// </summary>
    public static Result Read(ReadOnlySpan<byte> json, ContentErrors errors, IAssetResolver? assets)
    {
        if (ContentParser.Parse(json, errors) is not { } root)
            return new Result(null, []);
        if (!root.IsObject)
        {
            errors.Add(root, $"a timeline is an object, found {root.Describe()}");
            return new Result(null, []);
        }

        // The last argument tells the reader whether a clip that comes back null is a fault:
        // without a resolver no clip can be found, so it must not be reported as dangling.
        var reader = new Reader(errors, new ReadContext(errors, assets, null), assets is not null);
        var timeline = reader.ReadRoot(root);
        return new Result(timeline, reader.LeftOut);
    }

    /// <summary>The faults of a source, as the packer reports them.</summary>
    public static IReadOnlyList<ContentError> Check(ReadOnlySpan<byte> json, string file)
    {
        var errors = new ContentErrors(file);
        // The timeline is built only to provoke the faults, so it is destroyed here rather than
        // left for an owner that does not exist.
        if (Read(json, errors, null).Timeline is { } timeline)
            EngineObject.DestroyImmediate(timeline);
        return errors.All;
    }

    private sealed class Reader(ContentErrors errors, ReadContext context, bool findsClips)
    {
        /// <summary>
        /// Paths, not bare names. A child is read before its group is judged, so a dropped child
        /// precedes its dropped group; sound children lost with their group are not listed
        /// themselves.
        /// </summary>
        public List<string> LeftOut { get; } = [];

        public Timeline ReadRoot(ContentNode root)
        {
            errors.ExpectObject(root, "a timeline", "duration", "tracks");
            var timeline = new Timeline();
            foreach (var item in Items(root, "tracks"))
            {
                if (ReadTrack(item, "") is { } track)
                    timeline.Add(track);
            }

            // Measured once the tracks are in, so only kept tracks count: a track that was left
            // out does not lengthen the timeline.
            timeline.Duration = timeline.LastSegmentEnd();
            if (root.Member("duration") is { } duration)
            {
                // The fallback of -1 sends a value that is not a number down the same branch as a
                // negative one, and the duration stays at the end of the last segment. An explicit
                // 0 is accepted.
                var seconds = Number(root, "duration", -1.0);
                if (seconds >= 0.0)
                    timeline.Duration = seconds;
                else
                    errors.Add(duration, "a timeline's duration is a number of seconds, not below 0");
            }

            return timeline;
        }

        /// <summary>The track, or null when it has a fault that leaves it out.</summary>
        private TimelineTrack? ReadTrack(ContentNode node, string parentPath)
        {
            if (!errors.ExpectObject(node, "a track", "name", "kind", "muted", "tracks", "segments"))
                return null;
            // The mark against which the track is judged at the end. It is taken after
            // ExpectObject, so whatever that call reports about a track it lets through does not
            // drop the track.
            var before = errors.Count;
            var name = Text(node, "name", "");
            var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            TimelineTrackKind? kind = Text(node, "kind", "") switch
            {
                "animation" => TimelineTrackKind.Animation,
                "activation" => TimelineTrackKind.Activation,
                "group" => TimelineTrackKind.Group,
                _ => null,
            };
            if (kind is null)
                errors.Add(node.Member("kind") ?? node, $"track \"{name}\" has the kind \"animation\", \"activation\" or \"group\"");

            // An unknown kind has already been reported, so the Group used here is only a filler:
            // neither children nor segments are read, and the track is discarded below.
            var track = new TimelineTrack(name, kind ?? TimelineTrackKind.Group, path)
            {
                Muted = node.Member("muted") is { } muted && Flag(muted),
            };
            if (kind == TimelineTrackKind.Group)
            {
                if (node.Member("segments") is { } segments)
                    errors.Add(segments, $"group \"{name}\" has child tracks, not segments");
                foreach (var item in Items(node, "tracks"))
                {
                    // A child's faults leave out the child alone.
                    var outside = errors.Count;
                    if (ReadTrack(item, path) is { } child)
                        track.Children.Add(child);
                    // Moves the mark past the child's errors. With the mark at 2 and a child that
                    // adds 3, both mark and count reach 5 and the group stays; had the group a
                    // fault of its own, the count would be 6 and the group would go.
                    before += errors.Count - outside;
                }
            }
            else if (kind is not null)
            {
                if (node.Member("tracks") is { } tracks)
                    errors.Add(tracks, $"only a group has child tracks; \"{name}\" is an {Text(node, "kind", "")} track");
                foreach (var item in Items(node, "segments"))
                {
                    // The mark is not moved here, unlike for child tracks, so one faulty segment
                    // drops the whole track. That is why ReadSegment may return a half-filled
                    // segment after reporting.
                    if (ReadSegment(item, track) is { } segment)
                        track.Segments.Add(segment);
                }
            }

            if (errors.Count == before)
                return track;
            LeftOut.Add(path);
            return null;
        }

        private TimelineSegment? ReadSegment(ContentNode node, TimelineTrack track)
        {
            if (!errors.ExpectObject(node, "a segment", "start", "duration", "clipIn", "speed", "clip"))
                return null;
            // Speed goes through Number rather than Length, so zero and negative speeds are
            // accepted.
            var segment = new TimelineSegment
            {
                Start = Length(node, "start", 0.0),
                Duration = Length(node, "duration", 0.0),
                ClipIn = Length(node, "clipIn", 0.0),
                Speed = Number(node, "speed", 1.0),
            };
            var clip = node.Member("clip");
            if (track.Kind != TimelineTrackKind.Animation)
            {
                if (clip is not null)
                    errors.Add(clip, $"only an animation track's segments play a clip; \"{track.Name}\" is an activation track");
                return segment;
            }

            if (clip is null || clip.IsNull)
            {
                errors.Add(clip ?? node, $"a segment of animation track \"{track.Name}\" names its clip");
                return segment;
            }

            if (context.TryReadReference(clip, typeof(AnimationClip), out var found))
            {
                segment.Clip = found as AnimationClip;
                // The cast also gives null for an asset of another type, which is then reported in
                // the same way as one that was not found.
                if (findsClips && segment.Clip is null)
                    errors.Add(clip, $"dangling clip: \"{clip.Member("asset")?.Text}\" names no clip");
            }

            return segment;
        }

        /// <summary>A length or a time in seconds, which is never negative.</summary>
        private double Length(ContentNode node, string name, double fallback)
        {
            var value = Number(node, name, fallback);
            if (value >= 0.0)
                return value;
            // The member is surely there: Number returns the fallback for an absent one, and the
            // callers pass 0, so a negative value can only have come from the source. A new caller
            // must keep its fallback at 0 or above.
            errors.Add(node.Member(name)!, $"\"{name}\" is a number of seconds, not below 0");
            return fallback;
        }


        private IReadOnlyList<ContentNode> Items(ContentNode owner, string name)
        {
            // An absent list is simply empty, with no fault. One of the wrong kind is also read as
            // empty but reported, which drops a track yet leaves the root with no tracks.
            if (owner.Member(name) is not { } node)
                return [];
            if (node.IsArray)
                return node.Items;
            errors.Add(node, $"\"{name}\" is a list, found {node.Describe()}");
            return [];
        }

        private bool Flag(ContentNode value)
        {
            if (value.Kind is ContentNodeKind.True or ContentNodeKind.False)
                return value.Kind == ContentNodeKind.True;
            errors.Add(value, $"\"{value.Key}\" is true or false, found {value.Describe()}");
            return false;
        }

        private string Text(ContentNode node, string name, string fallback)
        {
            if (node.Member(name) is not { } value)
                return fallback;
            if (value.Kind == ContentNodeKind.String)
                return value.Text;
            errors.Add(value, $"\"{name}\" is a string, found {value.Describe()}");
            return fallback;
        }

        private double Number(ContentNode node, string name, double fallback)
        {
            if (node.Member(name) is not { } value)
                return fallback;
            // The finite test keeps infinity and NaN out of the times, where they would spoil the
            // comparisons and the computed end.
            if (value.Kind == ContentNodeKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number))
                return number;
            errors.Add(value, $"\"{name}\" is a number, found {value.Describe()}");
            return fallback;
        }
    }
}
