using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Runtime.Render;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// A simpler orbit camera: it smooths the focal point's offset as well as its rotation and distance, and keeps the
/// camera below the rig, not the rig, above walkable ground. It has no automatic yaw and no distance listener.
/// </summary>
[Script("Corvane")]
public sealed class CameraFollow2 : OrbitCameraRig
{
    /// <summary>Fraction a second by which the focal point's offset closes on its goal.</summary>
    private const float OffsetSmoothing = 5f;

    /// <summary>Distance units per unit of pinch.</summary>
    private const float PinchScale = 0.03f;

    /// <summary>The camera keeps this far above the ground under it.</summary>
    private const float GroundClearance = 0.5f;

    [Stored, Script] public float Distance = 9f;

    private Vector3 currentOffset;
    private Transform? cameraTransform;
    private Vector3 cameraLocalPosition;

    protected override float GoalDistance { get => Distance; set => Distance = value; }

    [Script] public static CameraFollow2 Bind(SceneObject rig) => rig.GetOrAdd<CameraFollow2>();

    [Script]
    public override void Pinch(float delta)
    {
        if (AllowZoom)
            Distance = Math.Clamp(Distance - PinchScale * delta, MinDistance, MaxDistance);
    }

    public void CreateFocalPoint() => UseFocalPoint(new SceneObject("CamerafocalPoint").Transform);

    /// <summary>The height of the walkable ground under the point, or the point's own height.</summary>
    public float GetHeight(Vector3 pos) =>
        PhysicsSystem.Raycast(new Vector3(pos.X, ClearanceRayHeight, pos.Z), Vector3.Down, out var hit,
            2f * ClearanceRayHeight, EditorSupport.LayerMask.Walkable)
            ? hit.Point.Y
            : pos.Y;

    protected override void OnStart()
    {
        CreateFocalPoint();
        StartAt(FocalPoint!.Position);
        if (GetInChildren<Camera>(includeInactive: true) is { } camera)
        {
            cameraTransform = camera.Transform;
            cameraLocalPosition = cameraTransform.LocalPosition;
        }
    }

    protected override void OnUpdate()
    {
        if (Target is not { IsMissing: false } followed || FocalPoint is not { IsMissing: false } focal)
            return;
        var goal = Vector3.Transform(TargetOffset, followed.Rotation);
        currentOffset = Vector3.Lerp(currentOffset, goal, Math.Clamp(Time.Delta * OffsetSmoothing, 0f, 1f));
        focal.Position = followed.Position + currentOffset;
    }

    protected override void OnLateUpdate()
    {
        if (Target is not { IsMissing: false } followed || FocalPoint is not { IsMissing: false } focal)
            return;
        var focus = focal.Position;
        Place(SmoothedPosition(focus), focus);
        if (cameraTransform is { IsMissing: false } eye)
            KeepAboveGround(eye);
        KeepListenerOn(followed);
    }

    private void KeepAboveGround(Transform eye)
    {
        eye.LocalPosition = cameraLocalPosition;
        var position = eye.Position;
        var from = new Vector3(position.X, ClearanceRayHeight, position.Z);
        if (PhysicsSystem.Raycast(from, Vector3.Down, out var hit, 2f * ClearanceRayHeight, EditorSupport.LayerMask.Walkable))
            eye.Position = position with { Y = MathF.Max(position.Y, hit.Point.Y + GroundClearance) };
    }
}
