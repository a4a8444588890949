using System.Collections;
using System.Globalization;
using Corvane.Engine.Animations;
using Corvane.Engine.Physics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Render;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// How scripts show an actor's combat: a projectile from the attacker to the victim's hurt point, the hurt effect
/// and the timed hit effects on the victim, hit timing with a random share of the damage for each hit, and the
/// actor's own be-hurt effect. It also holds the main-role flag, the current target and the switches of the
/// actor's animation-event triggers.
/// </summary>
/// <remarks>
/// Which projectile and effects belong to which skill action is stored in the template as two record lists; the
/// first record of an action is the one used. Every effect comes from the pool and goes back to it at its finish.
/// The flows run on the scheduler and outlive the actor: after every wait they end quietly, giving back what they
/// spawned, when the controller has gone. The be-hurt flow runs on the actor and ends with it.
/// </remarks>
[Script("Corvane")]
[Requires(typeof(Animator))]
public sealed class ActorController : Component
{
    /// <summary>Without effects, a projectile's hit comes this long after it was asked for, in seconds.</summary>
    private const float HitWithoutEffects = 0.5f;

    /// <summary>The bounds, inclusive, of the random weight of each hit.</summary>
    private const int LeastHitWeight = 10;
    private const int GreatestHitWeight = 98;

    private static readonly Logger logger = LogSystem.GetLogger(nameof(ActorController));

    [Stored] private ProjectileData[]? projectiles;
    [Stored] private HurtData[]? hurts;

    /// <summary>A collider of the actor whose object's layer follows the main-role flag.</summary>
    [Stored] private Collider? areaCollider;

    /// <summary>Object template of the be-hurt effect, with an <see cref="EffectControl"/>.</summary>
    [Stored] private AssetID beHurtEffecct;

    /// <summary>Where the be-hurt effect plays; empty for the actor itself.</summary>
    [Stored] private Transform? beHurtPosition;

    /// <summary>Whether the be-hurt effect becomes a child of its place.</summary>
    [Stored] private bool beHurtAttach;

    private bool isMainRole = true;
    private Transform? target;
    private Animator? animator;
    private ActorTriggers? actorTriggers;

    [Script] public ProjectileData[] Projectiles => projectiles ??= [];

    [Script] public HurtData[] Hurts => hurts ??= [];

    [Script]
    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            if (!actorTriggers.IsMissing)
                actorTriggers!.Target = value;
        }
    }

    [Script]
    public bool IsMainRole
    {
        get => isMainRole;
        set
        {
            if (isMainRole == value)
                return;
            isMainRole = value;
            if (!areaCollider.IsMissing)
                areaCollider!.SceneObject.Layer = value ? GameLayers.MainRole : GameLayers.Default;
        }
    }

    [Script(Name = "beHurtEffecct")]
    public AssetID BeHurtEffecct { get => beHurtEffecct; set => beHurtEffecct = value; }

    [Script(Name = "beHurtPosition")]
    public Transform? BeHurtPosition { get => beHurtPosition; set => beHurtPosition = value; }

    [Script(Name = "beHurtAttach")]
    public bool BeHurtAttach { get => beHurtAttach; set => beHurtAttach = value; }

    public Animator? Animator => animator;

    /// <summary>The actor's triggers, while they exist.</summary>
    private ActorTriggers? LiveTriggers => actorTriggers.IsMissing ? null : actorTriggers;

    [Script]
    public void EnableEffect(bool enable)
    {
        if (LiveTriggers is { } triggers)
            triggers.EnableEffect = enable;
    }

    [Script]
    public void EnableHalt(bool enable)
    {
        if (LiveTriggers is { } triggers)
            triggers.EnableHalt = enable;
    }

    [Script]
    public void EnableCameraShake(bool enable)
    {
        if (LiveTriggers is { } triggers)
            triggers.EnableCameraShake = enable;
    }

    [Script]
    public void EnableCameraFOV(bool enable)
    {
        if (LiveTriggers is { } triggers)
            triggers.EnableCameraFOV = enable;
    }

    [Script]
    public void EnableSceneFade(bool enable)
    {
        if (LiveTriggers is { } triggers)
            triggers.EnableSceneFade = enable;
    }

    [Script]
    public void EnableFootsteps(bool enable)
    {
        if (LiveTriggers is { } triggers)
            triggers.EnableFootsteps = enable;
    }

    [Script] public void StopEffects() => LiveTriggers?.StopEffects();

    /// <summary>Nothing: the hit blink is the actor render's.</summary>
    [Script]
    public void Blink()
    {
    }

    /// <summary>
    /// Throws the action's projectile at <paramref name="hurtPoint"/>; <paramref name="hited"/> comes at the hit, or
    /// at once when the action has no projectile, or half a second later when effects are off.
    /// </summary>
    [Script]
    public void PlayProjectile(string action, Transform? root, Transform? hurtPoint, Action? hited)
    {
        if (!FindProjectile(action, out var record))
        {
            hited?.Invoke();
            return;
        }

        if (LiveTriggers is { EnableEffect: false })
        {
            Scheduler.RunCoroutine(HitLater(hited));
            return;
        }

        var start = record.FromPosition.IsMissing ? Transform.Position : record.FromPosition!.Position;
        Scheduler.RunCoroutine(Throw(record, start, hurtPoint, hited));
    }

    /// <summary>
    /// Shows the action on its victim: the hurt effect, and each hit's effect followed by <paramref name="perHit"/>
    /// and the hit's wait. An action with no record, or no hits, calls <paramref name="perHit"/> once at once.
    /// </summary>
    [Script]
    public void PlayHurtShow(string skillAction, Transform? root, Transform? hurtPoint, Action? perHit)
    {
        if (!FindHurt(skillAction, out var record))
        {
            perHit?.Invoke();
            return;
        }

        if (!record.HurtEffect.IsEmpty)
            Scheduler.RunCoroutine(ShowHurt(record, root, hurtPoint));
        if (record.HitCount <= 0)
        {
            perHit?.Invoke();
            return;
        }

        Scheduler.RunCoroutine(ShowHits(record, root, hurtPoint, perHit));
    }

    /// <summary>
    /// Times the action's hits: <paramref name="perHit"/> gets each hit's random share of the damage, the shares
    /// adding up to 1. An action with no record or no hits gets one call with 1.
    /// </summary>
    [Script]
    public void PlayHurt(string skillAction, Action<float>? perHit)
    {
        if (!FindHurt(skillAction, out var record) || record.HitCount <= 0)
        {
            perHit?.Invoke(1f);
            return;
        }

        Scheduler.RunCoroutine(TimeHits(record, perHit));
    }

    /// <summary>Plays the actor's be-hurt effect at its place, attached or not.</summary>
    [Script]
    public void PlayBeHurt()
    {
        if (beHurtEffecct.IsEmpty)
            return;
        StartRoutine(ShowBeHurt(beHurtEffecct, beHurtPosition.IsMissing ? Transform : beHurtPosition!, beHurtAttach));
    }

    protected override void OnCreate()
    {
        animator = Get<Animator>();
        actorTriggers = Get<ActorTriggers>();
    }


    private bool FindProjectile(string action, out ProjectileData found)
    {
        foreach (var record in Projectiles)
        {
            if (string.Equals(record.Action, action, StringComparison.Ordinal) && !record.Projectile.IsEmpty)
            {
                found = record;
                return true;
            }
        }

        found = default;
        return false;
    }

    private bool FindHurt(string action, out HurtData found)
    {
        foreach (var record in Hurts)
        {
            if (string.Equals(record.Action, action, StringComparison.Ordinal))
            {
                found = record;
                return true;
            }
        }

        found = default;
        return false;
    }

    private IEnumerator HitLater(Action? hited)
    {
        yield return new WaitForSeconds(HitWithoutEffects);
        if (!this.IsMissing)
            hited?.Invoke();
    }

    private IEnumerator Throw(ProjectileData record, Vector3 start, Transform? hurtPoint, Action? hited)
    {
        var wait = GameObjectPool.Instance.SpawnAsset(record.Projectile);
        yield return wait;
        if (this.IsMissing)
        {
            GiveBack(wait);
            yield break;
        }

        if (wait.Error is { Length: > 0 } error)
        {
            logger.LogError(error);
            hited?.Invoke();
            yield break;
        }

        var instance = wait.Instance;
        if (instance?.Get<Projectile>() is not { } projectile)
        {
            logger.LogError("The projectile {0} has no Projectile.", record.Projectile);
            if (instance is not null)
                GameObjectPool.Instance.Free(instance, destroy: false);
            hited?.Invoke();
            yield break;
        }

        var scale = Transform.LossyScale;
        var layer = SceneObject.Layer;
        instance.Transform.Position = start;
        instance.Transform.LocalScale = scale;
        instance.SetLayerRecursively(layer);
        projectile.Play(scale, hurtPoint, layer, () => hited?.Invoke(),
            () => GameObjectPool.Instance.Free(instance, destroy: false));
    }

    private IEnumerator ShowHurt(HurtData record, Transform? root, Transform? hurtPoint)
    {
        var wait = GameObjectPool.Instance.SpawnAsset(record.HurtEffect);
        yield return wait;
        if (this.IsMissing)
        {
            GiveBack(wait);
            yield break;
        }

        if (Spawned(wait, record.HurtEffect) is not { } effect)
            yield break;
        var reference = record.HurtPosition == HurtPositionEnum.HurtPoint ? hurtPoint : root;
        if (reference.IsMissing)
        {
            GameObjectPool.Instance.Free(effect.SceneObject, destroy: false);
            yield break;
        }

        PlayPlaced(effect, reference!, record.HurtRotation);
    }

    private IEnumerator ShowHits(HurtData record, Transform? root, Transform? hurtPoint, Action? perHit)
    {
        var intervals = (record.HitInterval ?? "").Split('|');
        for (var i = 0; i < record.HitCount; i++)
        {
            if (!record.HitEffect.IsEmpty)
            {
                var wait = GameObjectPool.Instance.SpawnAsset(record.HitEffect);
                yield return wait;
                if (this.IsMissing)
                {
                    GiveBack(wait);
                    yield break;
                }

                // A failed load skips this hit's effect; an instance that is no effect ends the sequence.
                var failed = wait.Error is { Length: > 0 };
                var effect = Spawned(wait, record.HitEffect);
                if (effect is null && !failed)
                    yield break;
                if (effect is not null)
                {
                    if (root.IsMissing || hurtPoint.IsMissing)
                    {
                        GameObjectPool.Instance.Free(effect.SceneObject, destroy: false);
                        yield break;
                    }

                    var reference = record.HitPosition == HurtPositionEnum.HurtPoint ? hurtPoint : root;
                    PlayPlaced(effect, reference!, record.HitRotation);
                }
            }

            perHit?.Invoke();
            yield return new WaitForSeconds(Interval(intervals, i));
            if (this.IsMissing)
                yield break;
        }
    }

    private IEnumerator TimeHits(HurtData record, Action<float>? perHit)
    {
        var weights = new int[record.HitCount];
        var total = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = RandomSource.Range(LeastHitWeight, GreatestHitWeight + 1);
            total += weights[i];
        }

        var intervals = (record.HitInterval ?? "").Split('|');
        for (var i = 0; i < weights.Length; i++)
        {
            perHit?.Invoke(weights[i] / (float)total);
            yield return new WaitForSeconds(Interval(intervals, i));
            if (this.IsMissing)
                yield break;
        }
    }

    private IEnumerator ShowBeHurt(AssetID asset, Transform place, bool attach)
    {
        var wait = GameObjectPool.Instance.SpawnAsset(asset);
        yield return wait;
        if (Spawned(wait, asset) is not { } effect)
            yield break;
        if (place.IsMissing)
        {
            GameObjectPool.Instance.Free(effect.SceneObject, destroy: false);
            yield break;
        }

        var instance = effect.SceneObject;
        effect.Reset();
        if (attach)
        {
            instance.Transform.SetParent(place, keepWorldPose: false);
        }
        else
        {
            instance.Transform.Position = place.Position;
            instance.Transform.Rotation = place.Rotation;
        }

        effect.WaitFinsh(() =>
        {
            if (!instance.IsMissing)
                GameObjectPool.Instance.Free(instance, destroy: false);
        });
        effect.Play();
    }

    /// <summary>
    /// Takes the instance of a spawn that is no longer wanted, so the wait lets go of its cache now, and gives it
    /// straight back.
    /// </summary>
    private static void GiveBack(WaitSpawnGameObject wait)
    {
        if (wait.Error is not { Length: > 0 } && wait.Instance is { } instance)
            GameObjectPool.Instance.Free(instance, destroy: false);
    }

    /// <summary>
    /// The effect of a finished spawn; null, with the instance given back, when the load failed or the instance has
    /// no <see cref="EffectControl"/>.
    /// </summary>
    private static EffectControl? Spawned(WaitSpawnGameObject wait, AssetID asset)
    {
        if (wait.Error is { Length: > 0 } error)
        {
            logger.LogError(error);
            return null;
        }

        var instance = wait.Instance;
        if (instance is null)
            return null;
        if (instance.Get<EffectControl>() is { } effect)
            return effect;
        logger.LogError("The effect {0} has no EffectControl.", asset);
        GameObjectPool.Instance.Free(instance, destroy: false);
        return null;
    }

    /// <summary>Resets, places at the reference, sets the freeing finish and plays.</summary>
    private void PlayPlaced(EffectControl effect, Transform reference, HurtRotationEnum rotation)
    {
        var instance = effect.SceneObject;
        effect.Reset();
        instance.Transform.Position = reference.Position;
        instance.Transform.Rotation = rotation == HurtRotationEnum.HitDirection
            ? CombatMath.LookFlat(Transform.Position, reference.Position)
            : reference.Rotation;
        effect.WaitFinsh(() => GameObjectPool.Instance.Free(instance, destroy: false));
        effect.Play();
    }

    private static float Interval(string[] intervals, int index) =>
        index < intervals.Length && float.TryParse(intervals[index], NumberStyles.Float, CultureInfo.InvariantCulture,
            out var seconds)
            ? seconds
            : 0f;
}
