namespace Corvane.Runtime.DevTools.Cameras;

/// <summary>
/// Marks a loop of waypoints for <see cref="FlyCam"/>: its own object and every active object beneath it, in hierarchy
/// order. The list is shared by every fly camera; the last waypoint set to wake gives it.
/// </summary>
/// <remarks>
/// The markers that an authoring view would draw at the waypoints have no view to draw in here, so only their colour
/// and switch are kept, for the scenes that carry them.
/// </remarks>
public sealed class WaypointCam : Component
{
    /// <summary>The colour of the waypoint markers.</summary>
    [Stored("WaypointsColor")] private Color waypointsColor = new(1f, 0f, 0f, 1f);

    /// <summary>Whether the markers are drawn in an authoring view.</summary>
    [Stored] private bool draw = true;

    /// <summary>
    /// The waypoints that every fly camera follows. It outlives the scene that made it, so a reader skips the
    /// transforms that were destroyed since.
    /// </summary>
    public static Transform[]? Waypoints { get; private set; }

    public Color WaypointsColor { get => waypointsColor; set => waypointsColor = value; }

    public bool Draw { get => draw; set => draw = value; }

    /// <summary>Takes this object's transform, then those of its active descendants, depth first.</summary>
    protected override void OnCreate()
    {
        var found = new List<Transform>();
        SceneObject.GetAllInChildren(found);
        Waypoints = [.. found];
    }
}
