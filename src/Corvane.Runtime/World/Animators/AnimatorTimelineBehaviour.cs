using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Animators;

/// <summary>
/// Raises animator events at normalised times within each loop of its state. An event fires at most once a loop,
/// and a loop that ended before its time came gives it one catch-up firing at the start of the next, so a frame that
/// jumps far still fires what it passed over, once.
/// </summary>
public sealed class AnimatorTimelineBehaviour : StateMachineBehaviour
{
    /// <summary>The time line events and their actions.</summary>
    [Stored] private TimelineEvent[]? timelineEvents;

    public TimelineEvent[] TimelineEvents => timelineEvents ??= [];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var timelineEvent in TimelineEvents)
        {
            timelineEvent.HasTriggered = false;
            timelineEvent.LoopCount = 0;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var time = stateInfo.NormalizedTime;
        var loops = (int)MathF.Floor(time);
        foreach (var timelineEvent in TimelineEvents)
            timelineEvent.Step(animator, stateInfo, time, loops);
    }

    /// <summary>One event at a normalised time of the state, with what it saw of the loops so far.</summary>
    public sealed class TimelineEvent
    {
        /// <summary>The normalized time when the time line triggered: 0 the start of a loop, 1 its end.</summary>
        [Stored] private float normalizedTime;

        /// <summary>The time line event action.</summary>
        [Stored] private AnimatorAction action;

        public float NormalizedTime { get => normalizedTime; set => normalizedTime = value; }

        public string EventName => action.EventName;

        public string EventParam => action.EventParam;

        /// <summary>The loop of the state last seen.</summary>
        public int LoopCount { get; set; }

        /// <summary>Whether the event fired in the loop last seen.</summary>
        public bool HasTriggered { get; set; }

        public void TriggerAction(Animator animator, AnimatorStateInfo stateInfo) =>
            action.TriggerAction(animator, stateInfo);

        internal void Step(Animator animator, AnimatorStateInfo stateInfo, float time, int loops)
        {
            if (LoopCount < loops)
            {
                if (HasTriggered)
                    HasTriggered = false;
                else if (normalizedTime is >= 0f and <= 1f)
                    TriggerAction(animator, stateInfo);
                LoopCount = loops;
            }

            if (!HasTriggered && normalizedTime <= time - loops)
            {
                TriggerAction(animator, stateInfo);
                HasTriggered = true;
            }
        }
    }
}
