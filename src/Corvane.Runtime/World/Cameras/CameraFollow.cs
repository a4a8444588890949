using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Runtime.Render;
using Corvane.Runtime.Render.Culling;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// The orbit camera of the world view. The rig circles a focal point that follows the target, at a pitch, a yaw and a
/// distance that drags and pinches change, smoothed each frame; it never sinks below walkable ground or the water's
/// surface, it comes in front of what stands on its obstacle layers between it and the focal point, and it can turn
/// itself behind a target that walks sideways or toward it.
/// </summary>
[Script("Corvane")]
public sealed class CameraFollow : OrbitCameraRig
{
    /// <summary>A drag at the lowest pitch zooms instead while the distance has more room than this.</summary>
    private const float ZoomRoom = 0.01f;

    /// <summary>Degrees from the lowest pitch within which a drag zooms.</summary>
    private const float PitchFloor = 0.1f;

    /// <summary>Distance units per unit of pinch.</summary>
    private const float PinchScale = 0.03f;

    /// <summary>The rig keeps this far above the ground under it.</summary>
    private const float GroundClearance = 1.5f;

    /// <summary>Seconds the target may stay on the other side before the camera turns the other way.</summary>
    private const float SideFlipDelay = 1.5f;

    /// <summary>How far in front of an obstacle the rig stops, past the camera's near plane.</summary>
    private const float ObstacleMargin = 0.4f;

    [Stored, Script] public bool IsChangeAngle;

    /// <summary>Seconds; kept for the scripts.</summary>
    [Stored, Script] public float autoRotationCD = 2f;

    [Stored, Script] public float autoRotationSpeedX = 30f;
    [Stored, Script] public float autoRotationSpeedY = 30f;

    /// <summary>Rate of the automatic yaw.</summary>
    [Stored, Script] public float bestRotationX = 50f;

    /// <summary>Layers whose colliders the rig keeps in front of, so that it never looks out from inside a building
    /// or a tree: it comes in at once and goes back out as smoothly as it zooms. None by default.</summary>
    [Stored, Script] public LayerMask ObstacleLayers;

    [Stored] private float distance = 12f;

    /// <summary>How far from the focal point the rig may be for the obstacles; NaN until first worked out.</summary>
    private float clearDistance = float.NaN;

    private bool autoRotation;
    private Vector3 freeCameraLocalPosition = new(0f, 0f, -3f);
    private float lastNor;
    private float lastAngle;
    private float lateCorrect;
    private bool stopCameraUpdate;
    private Action? onDistanceChangeHandle;

    /// <summary>The distance the camera moves to; every change is told to the distance listener.</summary>
    [Script]
    public float Distance
    {
        get => distance;
        set
        {
            distance = value;
            onDistanceChangeHandle?.Invoke();
        }
    }

    /// <summary>Freezes the camera where it is.</summary>
    [Script] public bool StopCameraUpdate { get => stopCameraUpdate; set => stopCameraUpdate = value; }

    /// <summary>The camera turns itself behind a target that walks sideways or toward it.</summary>
    [Script]
    public bool AutoRotation
    {
        get => autoRotation;
        set
        {
            if (value == autoRotation)
                return;
            autoRotation = value;
        }
    }

    protected override float GoalDistance { get => distance; set => Distance = value; }

    protected override bool IgnoresSameTarget => true;

    /// <summary>Gets the camera rig of an object, making it one if it is none yet.</summary>
    [Script] public static CameraFollow Bind(SceneObject rig) => rig.GetOrAdd<CameraFollow>();

    [Script] public void SetDistanceChangeCallback(Action? listener) => onDistanceChangeHandle = listener;

    /// <summary>A pinch: fingers apart bring the camera closer. The listener hears the unclamped distance first.</summary>
    [Script]
    public override void Pinch(float delta)
    {
        if (!AllowZoom)
            return;
        Distance = distance - PinchScale * delta;
        Distance = Math.Clamp(distance, MinDistance, MaxDistance);
    }

    /// <summary>Puts the focal point on a live target at once, and forgets the automatic yaw's history.</summary>
    public override void SyncImmediate()
    {
        if (Target is not { IsMissing: false })
            return;
        MoveToTarget();
        ResetAutoYaw();
    }

    /// <summary>Makes the object the focal point, destroying the old one, or makes a new one when given none.</summary>
    [Script]
    public void CreateFocalPoint(SceneObject? focal_point)
    {
        if (focal_point is null)
        {
            focal_point = new SceneObject("CamerafocalPoint");
        }
        else if (FocalPoint is { IsMissing: false } old)
        {
            Destroy(old.SceneObject);
        }

        UseFocalPoint(focal_point.Transform);
    }

    /// <summary>Forgets the focal point without destroying it.</summary>
    [Script] public void ClearFocalPoint() => UseFocalPoint(null);

    [Script]
    public void ChangeAngle(float x, float y)
    {
        OriginAngle = new Vector2(x, y);
        Angle = OriginAngle;
        ResetAutoYaw();
    }

    /// <summary>Flying changes nothing for this camera.</summary>
    [Script]
    public void SetIsFlyState(bool isFly)
    {
    }

    protected override void OnCreate() => CreateFocalPoint(null);

    protected override void OnStart() =>
        StartAt(FocalPoint is { IsMissing: false } focal ? focal.Position : Vector3.Zero);

    protected override void OnUpdate()
    {
        if (stopCameraUpdate)
            return;

        // The sweep paces itself; the camera only asks, target or not.
        CameraCullObjMgr.Instance.UpdateCull();
        if (Target is { IsMissing: false } followed)
            TurnBehind(followed);
    }

    protected override void OnLateUpdate()
    {
        if (stopCameraUpdate || Target is not { IsMissing: false } followed || FocalPoint is not { IsMissing: false } focal)
            return;
        focal.Position = followed.Position + TargetOffset;
        Follow(focal.Position);
        KeepListenerOn(followed);
    }

    protected override void OnDisable()
    {
        if (GetInChildren<Camera>(includeInactive: true) is { } camera)
            camera.Transform.LocalPosition = freeCameraLocalPosition;
        autoRotation = false;
    }

    protected override void OnDestroy()
    {
        if (FocalPoint is { IsMissing: false } focal)
            Destroy(focal.SceneObject);
    }

    /// <summary>
    /// At the lowest pitch a drag up brings the camera closer and a drag down takes it away, until the distance
    /// reaches its limit, before it tilts again.
    /// </summary>
    protected override bool PinchesInstead(float y)
    {
        var atFloor = Angle.X - MinPitchAngle <= PitchFloor;
        var room = y > 0f ? distance - MinDistance : y < 0f ? MaxDistance - distance : 0f;
        if (!atFloor || room <= ZoomRoom)
            return false;
        Pinch(2f * y);
        return true;
    }

    /// <summary>Smooths toward the goal rotation and distance, and places the rig clear of the ground.</summary>
    private void Follow(Vector3 focus)
    {
        var position = SmoothedPosition(focus);
        var mask = EditorSupport.LayerMask.Walkable | EditorSupport.LayerMask.Bit(GameLayers.WaterSurface);
        var from = new Vector3(position.X, ClearanceRayHeight, position.Z);
        position.Y = PhysicsSystem.Raycast(from, Vector3.Down, out var hit, 2f * ClearanceRayHeight, mask)
            ? MathF.Max(position.Y, hit.Point.Y + GroundClearance)
            : MathF.Max(position.Y, focus.Y);
        Place(KeepClear(focus, position), focus);
    }

    /// <summary>The position pulled in along the line to the focal point to in front of the nearest obstacle.</summary>
    private Vector3 KeepClear(Vector3 focus, Vector3 position)
    {
        var offset = position - focus;
        var length = offset.Length();
        if (ObstacleLayers.Value == 0 || length < 1e-4f)
            return position;
        var direction = offset / length;
        var room = PhysicsSystem.Raycast(focus, direction, out var hit, length + ObstacleMargin, ObstacleLayers)
            ? MathF.Max(hit.Distance - ObstacleMargin, 0f)
            : length;
        var easedOut = float.IsNaN(clearDistance)
            ? length
            : clearDistance + (length - clearDistance) * MathF.Min(1f, Time.Delta * ZoomSmoothing * 0.5f);
        clearDistance = MathF.Min(room, MathF.Min(easedOut, length));
        return focus + direction * clearDistance;
    }

    /// <summary>
    /// Turns the camera behind a target that walks sideways or toward it. A target that crosses to the other side is
    /// followed at once when it also moved along its facing, else only once it has stayed there a while, so that the
    /// camera does not swing back and forth.
    /// </summary>
    private void TurnBehind(Transform followed)
    {
        if (!autoRotation)
        {
            ResetAutoYaw();
            return;
        }

        if (!AllowYRotation)
            return;
        var d = followed.Position - Transform.Position;
        var facing = followed.Forward;
        var side = d.X * facing.Z - d.Z * facing.X;
        var along = Vector3.Dot(d, facing);
        if (MathF.Abs(side) <= 1f && along >= 0f)
            return;
        var sign = side < 0f ? 1f : -1f;
        if (lastNor != 0f && lastNor != sign && MathF.Abs(lastAngle - along) <= 5f)
        {
            lateCorrect += Time.Delta;
            if (lateCorrect < SideFlipDelay)
                return;
        }

        lastNor = sign;
        lastAngle = along;
        lateCorrect = 0f;
        Swipe(sign * Time.Delta * bestRotationX, 0f);
    }

    private void ResetAutoYaw()
    {
        lastNor = 0f;
        lastAngle = 0f;
        lateCorrect = 0f;
    }
}
