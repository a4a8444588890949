using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.World.Combat;

/// <summary>One flight of a <see cref="ProjectileMulitiply"/>: its own effect, start delay, speed and path.</summary>
[Script("Corvane")]
public sealed class ProjectileObject
{
    /// <summary>The flying effect.</summary>
    [Stored] private EffectControl? effectPrefab;

    /// <summary>Seconds to wait before this flight starts.</summary>
    [Stored] private float delay;

    /// <summary>Speed at any progress, in units a second.</summary>
    [Stored] private float speedBase = 5f;

    /// <summary>Speed added by the flight's progress.</summary>
    [Stored] private Curve speedCurve = Curve.Constant(0f, 1f, 1f);

    [Stored] private float speedMultiplier = 5f;

    [Stored] private Curve moveXCurve = Curve.Constant(0f, 1f, 1f);
    [Stored] private float moveXMultiplier = 1f;
    [Stored] private Curve moveYCurve = Curve.Constant(0f, 1f, 1f);
    [Stored] private float moveYMultiplier = 1f;

    /// <summary>Added to the target's position to make the aim.</summary>
    [Stored] private Vector3 targetOffset;

    /// <summary>Effect at the hit.</summary>
    [Stored] private EffectControl? hitEffect;

    private Vector3 sourceScale;
    private float delayTime;
    private int layer;
    private EffectControl? effect;
    private Vector3 startPosition;
    private Vector3 normalPosition;
    private bool playing;
    private bool started;

    [Script] public bool Playing => playing;

    /// <summary>The flying effect while it flies.</summary>
    public EffectControl? Effect => effect;

    public void Play(Vector3 sourceScale, Vector3 position, int layer)
    {
        this.sourceScale = sourceScale;
        this.layer = layer;
        startPosition = normalPosition = position;
        delayTime = delay;
        playing = true;
        started = false;
    }

    /// <summary>One frame of the flight towards the target's position.</summary>
    public void Step(Vector3 targetPosition, float delta)
    {
        if (!playing)
            return;
        if (!started)
        {
            delayTime -= delta;
            if (delayTime > 0f)
                return;
            effect = SpawnPlaying(effectPrefab, null);
            started = true;
        }

        var aim = targetPosition + targetOffset;
        var direction = FlightPath.Direction(normalPosition, aim);
        var t = FlightPath.Progress(startPosition, normalPosition, aim);
        var speed = speedBase + speedMultiplier * speedCurve.Evaluate(t);
        var step = direction * speed * delta;
        if (!FlightPath.Arrives(normalPosition, aim, step))
        {
            normalPosition += step;
            if (!effect.IsMissing)
            {
                var drawn = FlightPath.Drawn(normalPosition, direction, t, moveXMultiplier, moveXCurve,
                    moveYMultiplier, moveYCurve);
                effect!.Transform.Position = drawn;
                effect.Transform.Rotation = CombatMath.Look(aim - drawn);
            }

            return;
        }

        Arrive(aim);
    }

    private void Arrive(Vector3 aim)
    {
        var position = aim;
        var rotation = Quaternion.Identity;
        if (!effect.IsMissing)
        {
            effect!.Transform.Position = aim;
            rotation = effect.Transform.Rotation;
            effect.Stop();
        }

        if (SpawnPlaying(hitEffect, null) is { } hit)
        {
            hit.Transform.Position = position;
            hit.Transform.Rotation = rotation;
        }

        playing = false;
    }

    /// <summary>
    /// An instance of an effect template from the pool, scaled and layered as the attacker, reset and playing; it
    /// goes back to the pool at its finish, and this flight lets go of it then.
    /// </summary>
    private EffectControl? SpawnPlaying(EffectControl? template, Transform? parent)
    {
        if (template.IsMissing)
            return null;
        var spawned = GameObjectPool.Instance.Spawn(template!, parent);
        if (spawned is null)
            return null;
        var instance = spawned.SceneObject;
        instance.Transform.LocalScale = sourceScale;
        instance.SetLayerRecursively(layer);
        spawned.Reset();
        spawned.WaitFinsh(() =>
        {
            if (ReferenceEquals(effect, spawned))
                effect = null;
            GameObjectPool.Instance.Free(instance, destroy: false);
        });
        spawned.Play();
        return spawned;
    }
}
