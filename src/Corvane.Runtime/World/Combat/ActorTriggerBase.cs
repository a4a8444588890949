using System.Collections;
using Corvane.Engine.Animations;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Core.Signals;
using Corvane.Runtime.World.Animators;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// One trigger of an actor: it answers an animator event of its name, at once or after its delay, with its kind's
/// reaction. Records are stored in the actor's template inside <see cref="ActorTriggers"/>, which initialises them.
/// </summary>
/// <remarks>
/// A delayed firing runs on the scheduler, keeps the target that was current at the event, and is dropped when the
/// actor is gone or inactive by then; switching the trigger off meanwhile does not cancel it.
/// </remarks>
[Script("Corvane")]
public abstract class ActorTriggerBase
{
    /// <summary>The event name for this trigger.</summary>
    [Stored, ActorEvent] private string? eventName;

    /// <summary>The btn name for this trigger: an authoring label.</summary>
    [Stored] private string? btnName;

    /// <summary>The delay time for this trigger, in seconds of scaled game time.</summary>
    [Stored] private float delay;

    private SignalHandle? signalHandle;
    private Transform? transform;
    private bool enabled = true;
    private IActorTarget? target;

    [Script] public string EventName => eventName ?? "";

    [Script] public float Delay => delay;

    [Script] public string BtnName => btnName ?? "";

    /// <summary>The actor: the object whose animator events this trigger hears.</summary>
    [Script] public SceneObject? Actor => transform.IsMissing ? null : transform!.SceneObject;

    [Script] public bool Enalbed { get => enabled; set => enabled = value; }

    [Script] public ActorTriggers? ActorTriggers { get; set; }

    /// <summary>The source: the transform of the object that holds the dispatcher.</summary>
    protected Transform? Source => transform;

    /// <summary>Subscribes to the dispatcher under the trigger's event name.</summary>
    public virtual void Init(ActorTriggers actorTriggers, AnimatorEventDispatcher dispatcher, IActorTarget target)
    {
        ActorTriggers = actorTriggers;
        transform = dispatcher.Transform;
        this.target = target;
        signalHandle = dispatcher.ListenEvent(EventName, OnEvent);
    }

    public virtual void Destroy()
    {
        signalHandle?.Dispose();
        signalHandle = null;
    }

    public void Update()
    {
        if (enabled)
            UpdateTrigger();
    }

    /// <summary>The kind's per-frame work while the trigger is on.</summary>
    public virtual void UpdateTrigger()
    {
    }

    /// <summary>The kind's reaction to its event.</summary>
    public abstract void OnEventTriggered(Transform source, Transform? target, AnimatorStateInfo stateInfo);

    private void OnEvent(string param, AnimatorStateInfo stateInfo)
    {
        if (!enabled || transform.IsMissing)
            return;
        var current = target?.Target;
        if (delay <= 0f)
        {
            OnEventTriggered(transform!, current, stateInfo);
            return;
        }

        Scheduler.RunCoroutine(FireLater(transform!, current, stateInfo));
    }

    private IEnumerator FireLater(Transform source, Transform? current, AnimatorStateInfo stateInfo)
    {
        yield return new WaitForSeconds(delay);
        if (!source.IsMissing && source.SceneObject.ActiveInHierarchy)
            OnEventTriggered(source, current, stateInfo);
    }
}
