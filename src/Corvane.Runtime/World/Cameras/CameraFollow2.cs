using Corvane.Engine.Audio;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Engine.Tweens;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// A simpler orbit camera: it smooths the focal point's offset as well as its rotation and distance, and keeps the
/// camera below the rig, not the rig, above walkable ground. It has no automatic yaw and no distance listener.
/// </summary>
[Script("Corvane")]
public sealed class CameraFollow2 : Component, IOrbitCamera
{
    /// <summary>Fraction a second by which the focal point's offset closes on its goal.</summary>
    private const float OffsetSmoothing = 5f;

    private const float ClearanceRayHeight = 1000f;

    /// <summary>The camera keeps this far above the ground under it.</summary>
    private const float GroundClearance = 0.5f;

    [Stored] private Transform? target;
    [Stored] private float fieldOfView = 45f;
    [Stored] private AudioListener? audioListener;

    /// <summary>Offset of the focal point from the target, in the target's frame.</summary>
    [Stored, Script] public Vector3 TargetOffset;

    [Stored, Script] public float SmoothOffsetSpeed = 5f;
    [Stored, Script] public bool AllowRotation = true;
    [Stored, Script] public bool AllowXRotation = true;
    [Stored, Script] public bool AllowYRotation = true;
    [Stored, Script] public Vector2 OriginAngle = new(45f, 10f);
    [Stored, Script] public Vector2 RotationSensitivity = new(5f, 5f);
    [Stored, Script] public float MinPitchAngle = 15f;
    [Stored, Script] public float MaxPitchAngle = 55f;
    [Stored, Script] public float MinYawAngle = -10f;
    [Stored, Script] public float MaxYawAngle = 10f;
    [Stored, Script] public float RotationSmoothing = 20f;
    [Stored, Script] public bool AutoSmoothing = true;
    [Stored, Script] public bool AllowZoom = true;
    [Stored, Script] public float Distance = 9f;
    [Stored, Script] public float MaxDistance = 13f;
    [Stored, Script] public float MinDistance = 1f;
    [Stored, Script] public float ZoomSmoothing = 10f;

    private float oldDistance;
    private Quaternion oldRotation = Quaternion.Identity;
    private Vector2 angle;
    private Vector3 currentOffset;
    private Transform? focalPoint;
    private Transform? cameraTransform;
    private Vector3 cameraLocalPosition;

    [Script]
    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            MoveToTarget();
        }
    }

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
    public Vector2 Angle => angle;

    public Transform? FocalPoint => focalPoint;

    [Script] public static CameraFollow2 Bind(SceneObject rig) => rig.GetOrAdd<CameraFollow2>();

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

    [Script]
    public void Swipe(float x, float y)
    {
        if (!AllowRotation)
            return;
        if (AllowXRotation)
            angle.X = Math.Clamp(angle.X - RotationSensitivity.X * y * 0.1f, MinPitchAngle, MaxPitchAngle);
        if (AllowYRotation)
            angle.Y += RotationSensitivity.Y * x * 0.1f;
    }

    [Script]
    public void Pinch(float delta)
    {
        if (AllowZoom)
            Distance = Math.Clamp(Distance - 0.03f * delta, MinDistance, MaxDistance);
    }

    [Script]
    public void SyncImmediate()
    {
        if (target is { IsMissing: false })
            MoveToTarget();
    }

    [Script] public void SyncRotation() => oldRotation = GoalRotation();

    [Script]
    public void ClampRotationAndDistance()
    {
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
        angle.X = Math.Clamp(angle.X, MinPitchAngle, MaxPitchAngle);
    }

    [Script]
    public void MoveToTarget()
    {
        if (target is { IsMissing: false } followed && focalPoint is { IsMissing: false } focal)
            focal.Position = followed.Position + Vector3.Transform(TargetOffset, followed.Rotation);
    }

    public void CreateFocalPoint()
    {
        focalPoint = new SceneObject("CamerafocalPoint").Transform;
        MoveToTarget();
    }

    /// <summary>The height of the walkable ground under the point, or the point's own height.</summary>
    public float GetHeight(Vector3 pos) =>
        PhysicsSystem.Raycast(new Vector3(pos.X, ClearanceRayHeight, pos.Z), Vector3.Down, out var hit,
            2f * ClearanceRayHeight, EditorSupport.LayerMask.Walkable)
            ? hit.Point.Y
            : pos.Y;

    protected override void OnStart()
    {
        CreateFocalPoint();
        angle = OriginAngle;
        var rotation = GoalRotation();
        oldDistance = Distance;
        var focus = focalPoint!.Position;
        Place(focus - Vector3.Transform(Vector3.Forward, rotation) * Distance, focus);
        oldRotation = rotation;
        if (GetInChildren<Camera>(includeInactive: true) is { } camera)
        {
            cameraTransform = camera.Transform;
            cameraLocalPosition = cameraTransform.LocalPosition;
        }
    }

    protected override void OnUpdate()
    {
        if (target is not { IsMissing: false } followed || focalPoint is not { IsMissing: false } focal)
            return;
        var goal = Vector3.Transform(TargetOffset, followed.Rotation);
        currentOffset = Vector3.Lerp(currentOffset, goal, Math.Clamp(Time.Delta * OffsetSmoothing, 0f, 1f));
        focal.Position = followed.Position + currentOffset;
    }

    protected override void OnLateUpdate()
    {
        if (target is not { IsMissing: false } followed || focalPoint is not { IsMissing: false } focal)
            return;
        var delta = Time.Delta;
        oldRotation = Quaternion.SlerpClamped(oldRotation, GoalRotation(), delta * RotationSmoothing * 0.5f);
        oldDistance += (Distance - oldDistance) * delta * ZoomSmoothing * 0.5f;
        var focus = focal.Position;
        Place(focus - Vector3.Transform(Vector3.Forward, oldRotation) * oldDistance, focus);
        if (cameraTransform is { IsMissing: false } eye)
            KeepAboveGround(eye);
        if (audioListener is { IsMissing: false } listener)
            listener.Transform.Position = followed.Position;
    }

    private void KeepAboveGround(Transform eye)
    {
        eye.LocalPosition = cameraLocalPosition;
        var position = eye.Position;
        var from = new Vector3(position.X, ClearanceRayHeight, position.Z);
        if (PhysicsSystem.Raycast(from, Vector3.Down, out var hit, 2f * ClearanceRayHeight, EditorSupport.LayerMask.Walkable))
            eye.Position = position with { Y = MathF.Max(position.Y, hit.Point.Y + GroundClearance) };
    }

    private Quaternion GoalRotation() => Quaternion.FromEuler(angle.X, angle.Y, 0f);

    private void Place(Vector3 position, Vector3 focus)
    {
        Transform.Position = position;
        var look = focus - position;
        if (look.LengthSquared() > 1e-12f)
            Transform.Rotation = Quaternion.LookRotation(look, Vector3.Up);
    }

    private void StepFieldOfView(float value)
    {
        fieldOfView = value;
        SyncFieldOfView();
    }
}
