using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// Flies its own object to the target, speeding up as it goes, and shows its hit effect where it lands. A target
/// that goes during the flight leaves its last known position as the aim.
/// </summary>
/// <remarks>
/// The hit effect goes to the scripts through the boot scene's <see cref="EventDispatcher"/>; with no boot scene at
/// all it is spawned here from the pool.
/// </remarks>
[Script("Corvane")]
public sealed class ProjectileSingle : Projectile
{
    /// <summary>Starting speed, in units a second.</summary>
    [Stored] private float speed = 5f;

    /// <summary>Added to the speed each second.</summary>
    [Stored] private float acceleration = 10f;

    /// <summary>The sideways offset by the flight's progress.</summary>
    [Stored] private Curve moveXCurve = Curve.Constant(0f, 1f, 1f);

    [Stored] private float moveXMultiplier;

    /// <summary>The upward offset by the flight's progress.</summary>
    [Stored] private Curve moveYCurve = Curve.Constant(0f, 1f, 1f);

    [Stored] private float moveYMultiplier;

    /// <summary>Effect at the hit.</summary>
    [Stored] private EffectControl? hitEffect;

    /// <summary>Whether the hit effect also takes the projectile's rotation.</summary>
    [Stored] private bool hitEffectWithRotation = true;

    private Vector3 sourceScale;
    private Transform? target;
    private int layer;
    private Action? hited;
    private Action? complete;
    private Vector3 startPosition;
    private Vector3 normalPosition;
    private float currentSpeed;
    private EffectControl? effect;
    private Vector3 targetPosition;
    private bool flying;

    /// <summary>Whether a flight is under way, from <see cref="Play"/> until the hit.</summary>
    [Script] public bool IsFlying => flying;

    public override void Play(Vector3 sourceScale, Transform? target, int layer, Action? hited, Action? complete)
    {
        this.sourceScale = sourceScale;
        this.target = target;
        this.layer = layer;
        this.hited = hited;
        this.complete = complete;
        startPosition = normalPosition = Transform.Position;
        targetPosition = target.IsMissing ? startPosition : target!.Position;
        currentSpeed = speed;
        flying = true;
        if (!effect.IsMissing)
        {
            effect!.Reset();
            effect.Play();
        }
    }

    /// <summary>One frame of the flight; the engine calls it each frame while a flight is under way.</summary>
    [Script]
    [PerFrame]
    public void Update()
    {
        if (!IsFlying)
            return;
        var delta = Time.Delta;
        if (!target.IsMissing)
            targetPosition = target!.Position;
        currentSpeed += acceleration * delta;
        var direction = FlightPath.Direction(normalPosition, targetPosition);
        var step = direction * currentSpeed * delta;
        if (!FlightPath.Arrives(normalPosition, targetPosition, step))
        {
            var t = FlightPath.Progress(startPosition, normalPosition, targetPosition);
            normalPosition += step;
            Transform.Position = FlightPath.Drawn(normalPosition, direction, t, moveXMultiplier, moveXCurve,
                moveYMultiplier, moveYCurve);
            Transform.Rotation = CombatMath.Look(targetPosition - Transform.Position);
            return;
        }

        Transform.Position = targetPosition;
        flying = false;
        ShowHit();
        var hit = hited;
        hited = null;
        hit?.Invoke();
        var done = complete;
        complete = null;
        done?.Invoke();
    }

    protected override void OnCreate() => effect = Get<EffectControl>();

    protected override void OnUpdate() => Update();

    private void ShowHit()
    {
        if (hitEffect.IsMissing)
            return;
        if (EventDispatcher.Instance is { } dispatcher)
        {
            dispatcher.OnProjectileSingleEffect(hitEffect!, Transform.Position, Transform.Rotation,
                hitEffectWithRotation, sourceScale, layer);
            return;
        }

        if (!GameRoot.Instance.IsMissing)
        {
            effect = null;
            return;
        }

        var shown = GameObjectPool.Instance.Spawn(hitEffect!, null);
        if (shown is null)
            return;
        var instance = shown.SceneObject;
        instance.Transform.Position = Transform.Position;
        if (hitEffectWithRotation)
            instance.Transform.Rotation = Transform.Rotation;
        instance.Transform.LocalScale = sourceScale;
        instance.SetLayerRecursively(layer);
        shown.Reset();
        shown.WaitFinsh(() => GameObjectPool.Instance.Free(instance, destroy: false));
        shown.Play();
    }
}
