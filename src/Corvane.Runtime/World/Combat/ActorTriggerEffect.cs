using System.Collections;
using Corvane.Engine.Animations;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Core.Signals;
using Corvane.Runtime.World.Animators;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// Plays a pooled effect at its event: at the target, at a reference node or at the actor, attached or placed, at the
/// speed of the animator state that raised it. Its stop event stops every effect it is playing.
/// </summary>
[Script("Corvane")]
public sealed class ActorTriggerEffect : ActorTriggerBase
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(ActorTriggerEffect));

    /// <summary>Object template of the effect; it carries an <see cref="EffectControl"/>.</summary>
    [Stored] private AssetID effectAsset;

    /// <summary>Whether to play at target.</summary>
    [Stored] private bool playAtTarget;

    /// <summary>The reference node for the effect to play.</summary>
    [Stored] private Transform? referenceNode;

    /// <summary>Whether attach to the reference node.</summary>
    [Stored] private bool isAttach;

    /// <summary>Whether rotation to the reference node.</summary>
    [Stored] private bool isRotation;

    /// <summary>The event name stop this effect.</summary>
    [Stored, ActorEvent] private string? stopEvent;

    /// <summary>Whether to play at pos; nothing reads it.</summary>
    [Stored] private bool playAtPos;

    private readonly LinkedList<EffectControl> effects = new();
    private SignalHandle? stopHandle;

    [Script] public AssetID EffectAsset { get => effectAsset; set => effectAsset = value; }

    [Script] public bool PlayerAtTarget => playAtTarget;

    [Script] public Transform? ReferenceNode => referenceNode;

    [Script] public bool IsAttach => isAttach;

    [Script] public bool IsRotation => isRotation;

    [Script] public string StopEvent => stopEvent ?? "";

    [Script] public bool PlayerAtPos => playAtPos;

    /// <summary>The effects started and not yet finished, in start order.</summary>
    public int PlayingCount => effects.Count;

    public override void Init(ActorTriggers actorTriggers, AnimatorEventDispatcher dispatcher, IActorTarget target)
    {
        base.Init(actorTriggers, dispatcher, target);
        stopHandle = dispatcher.ListenEvent(StopEvent, (_, _) => StopEffects());
    }

    public override void Destroy()
    {
        base.Destroy();
        stopHandle?.Dispose();
        stopHandle = null;
    }

    /// <summary>Stops every live effect; each leaves the list and goes back to the pool at its own finish.</summary>
    [Script]
    public void StopEffects()
    {
        var node = effects.First;
        while (node is not null)
        {
            var next = node.Next;
            if (node.Value.IsMissing)
                effects.Remove(node);
            else
                node.Value.Stop();
            node = next;
        }
    }

    public override void OnEventTriggered(Transform source, Transform? target, AnimatorStateInfo stateInfo) =>
        Scheduler.RunCoroutine(Play(source, target, stateInfo.SpeedMultiplier));

    private IEnumerator Play(Transform source, Transform? target, float speed)
    {
        if (effectAsset.IsEmpty)
        {
            logger.LogWarning("The effect trigger of {0} has no effect template.", source.Name);
            yield break;
        }

        var reference = playAtTarget ? target : !referenceNode.IsMissing ? referenceNode : source;
        var deliverer = !referenceNode.IsMissing ? referenceNode : source;
        if (reference.IsMissing || deliverer.IsMissing)
            yield break;

        var wait = GameObjectPool.Instance.SpawnAsset(effectAsset);
        yield return wait;
        if (wait.Error is { Length: > 0 } error)
        {
            logger.LogWarning("Can not load effect {0}: {1}", effectAsset, error);
            yield break;
        }

        var instance = wait.Instance;
        if (instance is null)
        {
            logger.LogWarning("The pool gave no instance of effect {0}.", effectAsset);
            yield break;
        }

        // What it would be placed against, or the actor whose layer it takes, went while it loaded.
        if (reference.IsMissing || deliverer.IsMissing || source.IsMissing)
        {
            GameObjectPool.Instance.Free(instance, destroy: false);
            yield break;
        }

        instance.SetLayerRecursively(source.SceneObject.Layer);
        if (instance.Get<EffectControl>() is not { } effect)
        {
            logger.LogWarning("Effect {0} has no EffectControl.", effectAsset);
            GameObjectPool.Instance.Free(instance, destroy: false);
            yield break;
        }

        Place(instance.Transform, reference!, deliverer!);
        var node = effects.AddLast(effect);
        effect.Reset();
        effect.WaitFinsh(() =>
        {
            if (node.List is not null)
                effects.Remove(node);
            GameObjectPool.Instance.Free(instance, destroy: false);
        });
        effect.PlaybackSpeed = speed;
        effect.Play();
    }

    private void Place(Transform placed, Transform reference, Transform deliverer)
    {
        if (isAttach)
        {
            placed.SetParent(reference, keepWorldPose: true);
            if (isRotation)
            {
                placed.Position = reference.Position;
                placed.Rotation = CombatMath.LookFlat(deliverer.Position, reference.Position);
            }
            else
            {
                placed.LocalPosition = Vector3.Zero;
                placed.LocalRotation = Quaternion.Identity;
            }

            placed.LocalScale = reference.LocalScale;
            return;
        }

        placed.Position = reference.Position;
        placed.Rotation = reference.Rotation;
        placed.LocalScale = reference.LossyScale;
    }
}
