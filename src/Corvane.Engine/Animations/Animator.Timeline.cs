namespace Corvane.Engine.Animations;

public sealed partial class Animator
{
    // The clips that timelines pose this animator with, each in a mixer of its own so that posing one writes only
    // the bones it drives, in the order they were first posed. The pose a timeline asked for last holds until it
    // asks for another or lets go.
    private readonly List<(AnimationClip Clip, PoseMixer Mixer)> timelinePoses = [];
    private AnimationClip? timelineClip;
    private float timelineTime;

    /// <summary>
    /// Poses the bones that <paramref name="clip"/> drives at <paramref name="time"/> seconds over the state machine's
    /// pose, from the next pose on, until another call or <see cref="ReleaseTimelinePoses"/>; null poses nothing over it.
    /// </summary>
    [PerFrame]
    internal void SetTimelinePose(AnimationClip? clip, float time)
    {
        timelineClip = clip;
        timelineTime = time;
    }

    /// <summary>
    /// Puts the bones that timelines posed back as they stood before, the first pose's last, and forgets the poses:
    /// the state machine, or nothing, poses them from now on.
    /// </summary>
    internal void ReleaseTimelinePoses()
    {
        timelineClip = null;
        for (var i = timelinePoses.Count - 1; i >= 0; i--)
            timelinePoses[i].Mixer.Rest();
        timelinePoses.Clear();
    }

    [PerFrame]
    private void PoseTimeline()
    {
        if (timelineClip is not { IsDestroyed: false } clip)
            return;
        PoseMixer? poses = null;
        foreach (var (posed, mixer) in timelinePoses)
        {
            if (posed == clip)
                poses = mixer;
        }

        // One clip alone in its mixer replaces every property that it drives and leaves all others as they are.
        poses ??= AddTimelineMixer(clip);
        poses.Begin();
        poses.Set(poses.Bind(clip), Wrapped(clip, timelineTime));
        poses.Apply();
    }

    /// <summary>A mixer for a clip that no timeline posed this animator with since the last release.</summary>
    private PoseMixer AddTimelineMixer(AnimationClip clip)
    {
        var mixer = new PoseMixer(Transform);
        timelinePoses.Add((clip, mixer));
        return mixer;
    }
}
