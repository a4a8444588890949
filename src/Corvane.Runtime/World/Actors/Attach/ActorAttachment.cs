using Corvane.Engine.Animations;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// A role model's attach points by index, and its mount: after each frame's animation the rider is put so that its
/// seat point sits on the mount's "mount_point", and the mount's animator runs on the rider's "status" and "speed".
/// A fight mount seats the rider's own origin and copies nothing. Jump steps move the rider for one frame each.
/// </summary>
/// <remarks>The mount object belongs to the scripts: this component never makes, reparents or destroys it.</remarks>
[Script("Corvane")]
public sealed class ActorAttachment : Component
{
    /// <summary>The attach point the rider sits on an ordinary mount by.</summary>
    private const int SeatIndex = 8;

    /// <summary>The attach point the rider sits on a fight mount by.</summary>
    private const int FightSeatIndex = 5;

    private const string MountPointName = "mount_point";

    /// <summary>Fraction of the way to the target a second of a smooth jump step covers.</summary>
    private const float SmoothJumpRate = 5f;

    private static readonly int statusId = Animator.StringToHash("status");
    private static readonly int speedId = Animator.StringToHash("speed");
    private static readonly int mountId = Animator.StringToHash("mount");
    private static readonly int mountDownId = Animator.StringToHash("MountDown");

    [Stored] private int prof;

    /// <summary>Attach points by index: 8 is the seat on ordinary mounts, 5 on fight mounts.</summary>
    [Stored] private Transform?[] attachPoints = [];

    /// <summary>Authoring aids; the game never reads them.</summary>
#pragma warning disable CS0169
    [Stored] private AssetID testWeapon;
    [Stored] private AssetID testWeapon2;
    [Stored] private AssetID testMount;
    [Stored] private AssetID testWing;
#pragma warning restore CS0169

    private Animator? animator;
    private SceneObject? mount;
    private Animator? mountAnimator;
    private Transform? mountAttach;
    private Transform? mountPoint;

    /// <summary>The jump step of this frame: 0 none, 1 level, 2 smooth, 3 at once.</summary>
    private int jumpState;

    private Vector3 lastPos;
    private Vector3 targetPos;

    /// <summary>Dismounting fires the trigger "MountDown".</summary>
    private bool enable = true;

    /// <summary>The rider's origin less its seat point, in the world, measured before the first frame.</summary>
    private Vector3 offSet = new(0f, 2f, 0f);

    private bool isFightMount;

    [Script] public int Prof => prof;

    /// <summary>The current mount, or none; a mount destroyed while ridden counts as none.</summary>
    [Script] public SceneObject? GetMount() => mount.IsMissing ? null : mount;

    [Script] public bool HasMount() => !mount.IsMissing;

    /// <summary>The attach point of that index, or the rider's own transform for an index outside the array.</summary>
    [Script]
    public Transform? GetAttachPoint(int index) =>
        (uint)index < (uint)attachPoints.Length ? attachPoints[index] : Transform;

    [Script] public void SetMountUpTriggerEnable(bool enable) => this.enable = enable;

    /// <summary>Rides <paramref name="mount"/>, leaving the current one first; nothing or a destroyed one only leaves it.</summary>
    [Script]
    public void AddMount(SceneObject? mount)
    {
        if (!Mount(mount, SeatIndex))
            return;
        targetPos = offSet + mountPoint!.LocalPosition;
        isFightMount = false;
        RaiseMountFlag();
    }

    /// <summary>Rides <paramref name="mount"/> as a fight mount: the rider's own origin goes onto its seat.</summary>
    [Script]
    public void AddFightMount(SceneObject? mount)
    {
        if (!Mount(mount, FightSeatIndex))
            return;
        targetPos = Transform.LocalPosition - mountAttach!.LocalPosition + mountPoint!.LocalPosition;
        isFightMount = true;
        RaiseMountFlag();
    }

    /// <summary>Gets off: the rider's local pose is reset, and a rider animator of layers plays the dismount.</summary>
    [Script]
    public void RemoveMount()
    {
        if (mount.IsMissing)
            return;
        mount = null;
        lastPos = Transform.LocalPosition;
        targetPos = Vector3.Zero;
        Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        if (animator is not { IsActiveAndEnabled: true } rider || rider.LayerCount <= 1)
            return;
        rider.SetBool(mountId, false);
        if (enable)
            rider.SetTrigger(mountDownId);
        rider.SetLayerWeight(2, 0f);
        rider.SetLayerWeight(3, 0f);
    }

    /// <summary>
    /// Sets this frame's jump step: 3 puts the rider at the target, 2 moves it a step towards it, 1 a step at its
    /// old height; the next frame seats it again unless the scripts call again. 0 without a whole mount resets the
    /// rider's local pose.
    /// </summary>
    [Script]
    public void JumpUp(int state)
    {
        jumpState = state;
        if (state == 0 && !IsSeatable)
            Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnCreate() => animator = Get<Animator>();

    protected override void OnStart()
    {
        if (attachPoints.Length > SeatIndex && !attachPoints[SeatIndex].IsMissing)
            offSet = Transform.Position - attachPoints[SeatIndex]!.Position;
    }

    /// <summary>After the animators posed the mount, so the seat is where it is shown this frame.</summary>
    [PerFrame]
    protected override void OnLateUpdate()
    {
        StepJump();
        if (!IsSeatable || jumpState > 0)
        {
            jumpState = 0;
            return;
        }

        Transform.Position = isFightMount
            ? mountPoint!.Position
            : Transform.Position - mountAttach!.Position + mountPoint!.Position;
        if (!isFightMount && !mountAnimator.IsMissing && !animator.IsMissing)
        {
            mountAnimator!.SetInteger(statusId, animator!.GetInteger(statusId));
            mountAnimator.SetFloat(speedId, animator.GetFloat(speedId));
        }
    }

    private bool IsSeatable => !mount.IsMissing && !mountPoint.IsMissing && !mountAttach.IsMissing;

    /// <summary>The common half of both adds; false when there is nothing to ride.</summary>
    private bool Mount(SceneObject? ridden, int seatIndex)
    {
        RemoveMount();
        if (ridden.IsMissing)
            return false;
        mount = ridden;
        mountAnimator = ridden!.Get<Animator>();
        mountPoint = ridden.Transform.FindByName(MountPointName) ?? ridden.Transform;
        if (attachPoints.Length > seatIndex)
            mountAttach = attachPoints[seatIndex];
        if (mountAttach.IsMissing)
            mountAttach = Transform;
        lastPos = Transform.LocalPosition;
        return true;
    }

    private void RaiseMountFlag()
    {
        if (!animator.IsMissing)
            animator!.SetBool(mountId, true);
    }

    [PerFrame]
    private void StepJump()
    {
        switch (jumpState)
        {
            case 3:
                Transform.LocalPosition = targetPos;
                break;
            case 2:
                Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, targetPos,
                    Math.Clamp(Time.Delta * SmoothJumpRate, 0f, 1f));
                break;
            case 1:
                var moved = Vector3.Lerp(Transform.LocalPosition, targetPos, Math.Clamp(Time.Delta, 0f, 1f));
                Transform.LocalPosition = moved with { Y = lastPos.Y };
                break;
        }
    }
}
