namespace Corvane.Runtime.DevTools.Cameras;

/// <summary>
/// Flies its object, usually a camera, round the loop of <see cref="WaypointCam.Waypoints"/>: it turns towards the
/// current waypoint, flies forward, and takes the next once it is close, back to the first after the last.
/// </summary>
/// <remarks>
/// Waypoints destroyed since the list was made are passed over; with none left alive, or no list, the camera stays
/// where it is. An index beyond a list that was replaced by a shorter one starts again at the first waypoint.
/// </remarks>
public sealed class FlyCam : Component
{
    /// <summary>The index of the waypoint being approached.</summary>
    [Stored] private int currentWaypoint;

    /// <summary>The share of the turn towards the waypoint made per second.</summary>
    [Stored] private float rotateSpeed = 1f;

    /// <summary>Forward speed, in units per second.</summary>
    [Stored] private float moveSpeed = 10f;

    /// <summary>The distance below which a waypoint counts as reached.</summary>
    [Stored] private float magnitudeMax = 10f;

    public int CurrentWaypoint { get => currentWaypoint; set => currentWaypoint = value; }

    public float RotateSpeed { get => rotateSpeed; set => rotateSpeed = value; }

    public float MoveSpeed { get => moveSpeed; set => moveSpeed = value; }

    public float MagnitudeMax { get => magnitudeMax; set => magnitudeMax = value; }

    [PerFrame]
    protected override void OnUpdate()
    {
        var waypoints = WaypointCam.Waypoints;
        if (waypoints is null || !TakeLiveWaypoint(waypoints))
            return;

        var dt = Time.Delta;
        var target = waypoints[currentWaypoint].Position;
        // Measured in the camera's own space, before this frame's move: the world distance while its scale is one.
        var distance = Transform.InverseTransformPoint(target).Length();

        var facing = Quaternion.LookRotation(target - Transform.Position);
        Transform.Rotation = Quaternion.SlerpClamped(Transform.Rotation, facing, dt * rotateSpeed);
        Transform.Position += Transform.Forward * (moveSpeed * dt);

        if (distance < magnitudeMax)
            currentWaypoint = (currentWaypoint + 1) % waypoints.Length;
    }

    /// <summary>
    /// Points <see cref="currentWaypoint"/> at a waypoint that still lives, from the current one on round the loop;
    /// false when none does.
    /// </summary>
    private bool TakeLiveWaypoint(Transform[] waypoints)
    {
        if (currentWaypoint < 0 || currentWaypoint >= waypoints.Length)
            currentWaypoint = 0;
        for (var tried = 0; tried < waypoints.Length; tried++)
        {
            if (!waypoints[currentWaypoint].IsMissing)
                return true;
            currentWaypoint = (currentWaypoint + 1) % waypoints.Length;
        }

        return false;
    }
}
