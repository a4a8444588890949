/*
 * Answers a footfall in up to three steps, each with its own condition. The sound needs only an
 * audio asset, the dust also needs a foot node and an effect to spawn, and the print needs a foot
 * node, footprint data and walkable ground below. OnEventTriggered decides which steps run and
 * leaves the dust to PlayDust; no state is kept from one footfall to the next.
 */
using Corvane.Engine.Animations;
using Corvane.Engine.Physics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Render;
using Corvane.Runtime.Render.Footprints;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.World.Combat;

/// <summary>A footfall at its event: the step's sound, a puff of dust at the foot, and a print on the ground below it.</summary>
[Script("Corvane")]
public sealed class ActorTriggerFootstep : ActorTriggerBase
{
    /// <summary>The foot node.</summary>
    [Stored] private Transform? footNode;

    /// <summary>The footprint data.</summary>
    [Stored] private Footprint? footprint;

    /// <summary>The footstep dust.</summary>
    [Stored] private EffectControl? footsetpDust;

    /// <summary>The audio used to play on footstep: a sound item.</summary>
    [Stored] private AssetID audioAsset;

    [Script] public AssetID AudioAsset { get => audioAsset; set => audioAsset = value; }

    [Script] public Transform? FootNode => footNode;

    [Script] public Footprint? FootPrint => footprint;

    [Script] public EffectControl? FootStepDust => footsetpDust;

    public override void OnEventTriggered(Transform source, Transform? target, AnimatorStateInfo stateInfo)
    {
        // A missing node becomes plain null, so the sound falls back to the actor's transform and
        // the later steps are skipped.
        var foot = footNode.IsMissing ? null : footNode;
        if (!audioAsset.IsEmpty)
            AudioManager.PlayAndForget(audioAsset, foot ?? source);
        if (foot is null)
            return;
        if (!footsetpDust.IsMissing)
            PlayDust(source, foot);
        if (footprint.IsMissing)
            return;
        // The ray has no length limit and its mask holds the walkable layer's bit alone, so a
        // raised foot still prints on the ground far below.
        var ray = new Ray(foot.Position, -Vector3.UnitY);
        if (PhysicsSystem.Raycast(ray, out var hit, float.PositiveInfinity, 1 << GameLayers.Walkable))
            FootprintManager.Instance.AddFootprint(hit.Point, source.Forward, source.Right, footprint!);
    }

    private void PlayDust(Transform source, Transform foot)
    {
        var dust = GameObjectPool.Instance.Spawn(footsetpDust!, null);
        if (dust is null)
            return;
        var instance = dust.SceneObject;
        instance.SetLayerRecursively(source.SceneObject.Layer);
        instance.Transform.Position = foot.Position;
        instance.Transform.Rotation = foot.Rotation;
        instance.Transform.LocalScale = foot.LossyScale;
        dust.Reset();
        // Registered before Play, so the callback that returns the instance to the pool is in
        // place whenever the effect finishes.
        dust.WaitFinsh(() => GameObjectPool.Instance.Free(instance, destroy: false));
        dust.Play();
    }
}
