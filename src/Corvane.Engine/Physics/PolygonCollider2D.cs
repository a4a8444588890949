namespace Corvane.Engine.Physics;

/// <summary>A polygon, convex or not, in the object's plane; a point inside it by the even-odd rule is inside.</summary>
[Script]
public sealed class PolygonCollider2D : Collider2D
{
    [Stored] private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The corners in order, in the object's own units.</summary>
    [Script]
    public Vector2[] Points
    {
        get => [.. points];
        set => points = value is null ? [] : [.. value];
    }

    internal override void WorldOutline(List<Vector2> corners)
    {
        foreach (var point in points)
            corners.Add(ToWorld(point));
    }
}
