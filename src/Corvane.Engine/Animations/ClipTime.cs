namespace Corvane.Engine.Animations;

/// <summary>Clip time as the players keep it: seconds that run on past the length, wrapped only to sample.</summary>
internal static class ClipTime
{
    /// <summary>The time inside the clip at which a state <paramref name="time"/> seconds in samples it.</summary>
    public static float Wrap(float time, float length, WrapMode mode)
    {
        if (length <= 0f)
            return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                var looped = time % length;
                return looped < 0f ? looped + length : looped;
            case WrapMode.PingPong:
                var round = Wrap(time, length * 2f, WrapMode.Loop);
                return round <= length ? round : length * 2f - round;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    /// <summary>
    /// Fires the clip's events that lie between two times of a state, in the order they are passed: after
    /// <paramref name="from"/> (at it too when <paramref name="fromIncluded"/>) up to <paramref name="to"/>. A looping
    /// clip passes an event once for every loop that the span covers; one that does not loop passes each at most once.
    /// </summary>
    public static void FireEvents(SceneObject target, AnimationClip clip, float from, float to, bool fromIncluded, bool looping)
    {
        var events = clip.EventList;
        var length = clip.Length;
        if (events.Count == 0 || from == to && !fromIncluded)
            return;
        if (to < from)
        {
            FireBackwards(target, clip, from, to, fromIncluded, looping);
            return;
        }

        if (!looping || length <= 0f)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = events[i].Time;
                if ((at > from || (fromIncluded && at == from)) && at <= to)
                    AnimationEvents.Fire(target, events[i]);
            }

            return;
        }

        for (var loop = MathF.Floor(from / length); loop * length <= to; loop++)
        {
            var offset = loop * length;
            for (var i = 0; i < events.Count; i++)
            {
                var at = offset + Math.Clamp(events[i].Time, 0f, length);
                if ((at > from || (fromIncluded && at == from)) && at <= to)
                    AnimationEvents.Fire(target, events[i]);
            }
        }
    }

    private static void FireBackwards(SceneObject target, AnimationClip clip, float from, float to, bool fromIncluded, bool looping)
    {
        var events = clip.EventList;
        var length = clip.Length;
        var lowest = looping && length > 0f ? MathF.Floor(to / length) : 0f;
        var highest = looping && length > 0f ? MathF.Floor(from / length) : 0f;
        for (var loop = highest; loop >= lowest; loop--)
        {
            var offset = loop * length;
            for (var i = events.Count - 1; i >= 0; i--)
            {
                var at = offset + events[i].Time;
                if ((at < from || (fromIncluded && at == from)) && at >= to)
                    AnimationEvents.Fire(target, events[i]);
            }
        }
    }
}
