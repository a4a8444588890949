using Corvane.Engine.Audio;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Tweens;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// What the orbit cameras share: a rig that circles a focal point on the target at a pitch, a yaw and a distance,
/// smoothed toward the goals that drags and pinches set, with its field of view given to the camera below it and an
/// audio listener kept on the target. The two rigs differ in how they follow, keep clear of the ground and zoom.
/// </summary>
public abstract class OrbitCameraRig : Component, IOrbitCamera
{
    /// <summary>Degrees per unit of drag, before the sensitivity.</summary>
    protected const float SwipeScale = 0.1f;

    /// <summary>Ground rays start this high and reach twice as far down.</summary>
    protected const float ClearanceRayHeight = 1000f;

    [Stored] private Transform? target;

    /// <summary>Addition fov. Degrees, vertical, given to the rig's camera.</summary>
    [Stored] private float fieldOfView = 45f;

    /// <summary>The audio listener; it is moved onto the target every late update.</summary>
    [Stored] private AudioListener? audioListener;

    /// <summary>Offset of the focal point from the target, in the target's frame.</summary>
    [Stored, Script] public Vector3 TargetOffset;

    [Stored, Script] public float SmoothOffsetSpeed = 5f;
    [Stored, Script] public bool AllowRotation = true;
    [Stored, Script] public bool AllowXRotation = true;
    [Stored, Script] public bool AllowYRotation = true;

    /// <summary>Pitch and yaw at start, in degrees.</summary>
    [Stored, Script] public Vector2 OriginAngle = new(45f, 10f);

    /// <summary>Drag factors: x for the pitch, y for the yaw.</summary>
    [Stored, Script] public Vector2 RotationSensitivity = new(5f, 5f);

    [Stored, Script] public float MinPitchAngle = 15f;
    [Stored, Script] public float MaxPitchAngle = 55f;
    [Stored, Script] public float MinYawAngle = -10f;
    [Stored, Script] public float MaxYawAngle = 10f;
    [Stored, Script] public float RotationSmoothing = 20f;
    [Stored, Script] public bool AutoSmoothing = true;
    [Stored, Script] public bool AllowZoom = true;
    [Stored, Script] public float MaxDistance = 13f;
    [Stored, Script] public float MinDistance = 1f;
    [Stored, Script] public float ZoomSmoothing = 10f;

    private float oldDistance;
    private Quaternion oldRotation = Quaternion.Identity;

    /// <summary>The goal pitch and yaw, in degrees.</summary>
    private Vector2 angle;

    private Transform? focalPoint;

    /// <summary>The followed transform; a new one moves the focal point onto it at once.</summary>
    [Script]
    public Transform? Target
    {
        get => target;
        set
        {
            if (IgnoresSameTarget && value is { IsMissing: false } && value == target)
                return;
            target = value;
            MoveToTarget();
        }
    }

    /// <summary>The listener that follows the target, so that sounds are heard from the role, not the camera.</summary>
    [Script] public AudioListener? AudioListener { get => audioListener; set => audioListener = value; }

    [Script]
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (value == fieldOfView)
                return;
            fieldOfView = value;
            SyncFieldOfView();
        }
    }

    /// <summary>The goal pitch and yaw, in degrees.</summary>
    public Vector2 Angle
    {
        get => angle;
        protected set => angle = value;
    }

    public Transform? FocalPoint => focalPoint;

    /// <summary>The distance the rig moves to, as each rig keeps it.</summary>
    protected abstract float GoalDistance { get; set; }

    /// <summary>True when setting the live target it follows already changes nothing, not even the focal point.</summary>
    protected virtual bool IgnoresSameTarget => false;

    /// <summary>Gives the field of view to the first camera on the rig or below it.</summary>
    [Script]
    public void SyncFieldOfView()
    {
        if (GetInChildren<Camera>(includeInactive: true) is { } camera)
            camera.FieldOfView = fieldOfView;
    }

    /// <summary>
    /// Starts a tween of the field of view from where it is to <paramref name="endValue"/> over the seconds given, with
    /// the tweens' default ease, and gives it, so that the caller can shape or kill it.
    /// </summary>
    [Script]
    public Tween DOFieldOfView(float endValue, float duration) =>
        Tweening.To(() => fieldOfView, StepFieldOfView, endValue, duration, target: this);

    /// <summary>A drag: y tilts, x turns.</summary>
    [Script]
    public void Swipe(float x, float y)
    {
        if (!AllowRotation)
            return;
        if (AllowXRotation && !PinchesInstead(y))
            angle.X = Math.Clamp(angle.X - RotationSensitivity.X * y * SwipeScale, MinPitchAngle, MaxPitchAngle);
        if (AllowYRotation)
            angle.Y += RotationSensitivity.Y * x * SwipeScale;
    }

    public abstract void Pinch(float delta);

    /// <summary>Puts the focal point on a live target at once.</summary>
    [Script]
    public virtual void SyncImmediate()
    {
        if (target is { IsMissing: false })
            MoveToTarget();
    }

    [Script] public void SyncRotation() => oldRotation = GoalRotation();

    [Script]
    public void ClampRotationAndDistance()
    {
        GoalDistance = Math.Clamp(GoalDistance, MinDistance, MaxDistance);
        angle.X = Math.Clamp(angle.X, MinPitchAngle, MaxPitchAngle);
    }

    /// <summary>Puts the focal point on the target, with the offset turned as the target faces.</summary>
    [Script]
    public void MoveToTarget()
    {
        if (target is { IsMissing: false } followed && focalPoint is { IsMissing: false } focal)
            focal.Position = followed.Position + Vector3.Transform(TargetOffset, followed.Rotation);
    }

    /// <summary>True when a vertical drag of <paramref name="y"/> zoomed instead of tilting.</summary>
    protected virtual bool PinchesInstead(float y) => false;

    /// <summary>Makes the transform the focal point, or none, and moves it onto the target.</summary>
    protected void UseFocalPoint(Transform? point)
    {
        focalPoint = point;
        MoveToTarget();
    }

    /// <summary>Takes the start pitch and yaw and puts the rig at the goal distance from the focus, looking at it.</summary>
    protected void StartAt(Vector3 focus)
    {
        oldDistance = GoalDistance;
        angle = OriginAngle;
        var rotation = GoalRotation();
        Place(focus - Vector3.Transform(Vector3.Forward, rotation) * oldDistance, focus);
        oldRotation = rotation;
    }

    /// <summary>Where the rig goes this frame: its rotation and distance smoothed toward their goals.</summary>
    protected Vector3 SmoothedPosition(Vector3 focus)
    {
        var delta = Time.Delta;
        oldRotation = Quaternion.SlerpClamped(oldRotation, GoalRotation(), delta * RotationSmoothing * 0.5f);
        oldDistance += (GoalDistance - oldDistance) * delta * ZoomSmoothing * 0.5f;
        return focus - Vector3.Transform(Vector3.Forward, oldRotation) * oldDistance;
    }

    /// <summary>Puts the listener where the target stands.</summary>
    protected void KeepListenerOn(Transform followed)
    {
        if (audioListener is { IsMissing: false } listener)
            listener.Transform.Position = followed.Position;
    }

    protected void Place(Vector3 position, Vector3 focus)
    {
        Transform.Position = position;
        var look = focus - position;
        if (look.LengthSquared() > 1e-12f)
            Transform.Rotation = Quaternion.LookRotation(look, Vector3.Up);
    }

    private Quaternion GoalRotation() => Quaternion.FromEuler(angle.X, angle.Y, 0f);

    private void StepFieldOfView(float value)
    {
        fieldOfView = value;
        SyncFieldOfView();
    }
}
