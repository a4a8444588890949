using Corvane.Engine.Animations;
using Corvane.Runtime.World.Animators;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// Moves named timeline events of this actor's animator states to other moments of their states, so that actors
/// sharing one controller strike at their own times. Each animator runs its own copies of the state behaviours, so
/// the retiming reaches this actor only; the copies keep the new times after the component is disabled.
/// </summary>
[Requires(typeof(Animator))]
public sealed class ActorTimelineEvent : Component
{
    /// <summary>The events to move, by name; a name may occur once.</summary>
    [Stored] private EventTime[] eventTimes = [];

    private Animator? animator;

    /// <summary>
    /// Gives every timeline event whose name the table holds the table's time, in every state of the animator;
    /// nothing without a controller, and nothing at all when the table names an event twice.
    /// </summary>
    public void RefreshEventTimeline()
    {
        animator ??= Get<Animator>();
        if (animator.IsMissing || animator!.RuntimeAnimatorController is null)
            return;
        if (Lookup() is not { } lookup)
            return;
        foreach (var behaviour in animator.GetBehaviours<AnimatorTimelineBehaviour>())
            ReplaceTimeline(behaviour, lookup);
    }

    /// <summary>Gives each event of <paramref name="behaviour"/> that <paramref name="lookup"/> names its time there.</summary>
    public void ReplaceTimeline(AnimatorTimelineBehaviour behaviour, IReadOnlyDictionary<string, float> lookup)
    {
        foreach (var timelineEvent in behaviour.TimelineEvents)
        {
            if (lookup.TryGetValue(timelineEvent.EventName, out var time))
                timelineEvent.NormalizedTime = time;
        }
    }

    protected override void OnEnable() => RefreshEventTimeline();

    /// <summary>The table by name, in array order, empty names left out; none, with an error, for a repeated name.</summary>
    private Dictionary<string, float>? Lookup()
    {
        var lookup = new Dictionary<string, float>(eventTimes.Length, StringComparer.Ordinal);
        foreach (var entry in eventTimes)
        {
            if (string.IsNullOrEmpty(entry.EventName))
                continue;
            if (!lookup.TryAdd(entry.EventName, entry.NormalizedTime))
            {
                Log.Error($"{SceneObject.Name}: the timeline event \"{entry.EventName}\" is retimed twice; nothing is retimed", this);
                return null;
            }
        }

        return lookup;
    }
}
