using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

/// <summary>
/// A flat shape in its object's x-y plane, for point tests and 2D triggers. Its outline is carried into the world
/// by the object's transform and tested there on world x and y.
/// </summary>
[Script]
public abstract class Collider2D : Component
{
    [Stored] private bool isTrigger;
    [Stored] private Vector2 offset;

    internal int Slot = -1;

    [Script]
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>Moves the shape within the object's plane, before the object's scale.</summary>
    [Script]
    public Vector2 Offset
    {
        get => offset;
        set => offset = value;
    }

    internal int Layer => Owner?.Layer ?? 0;

    /// <summary>Whether the world point lies inside the shape.</summary>
    [Script]
    public bool OverlapPoint(Vector2 point)
    {
        if (Owner is null || !float.IsFinite(point.X + point.Y))
            return false;
        var outline = Outline.Take();
        try
        {
            if (!TryCircle(out var center, out var radius))
            {
                WorldOutline(outline);
                return Outline.Contains(outline, point);
            }

            return Vector2.DistanceSquared(point, center) <= radius * radius;
        }
        finally
        {
            Outline.Give(outline);
        }
    }

    /// <summary>Writes the corners of the shape in world x and y; empty for a circle.</summary>
    internal abstract void WorldOutline(List<Vector2> corners);

    /// <summary>A circle's centre and radius in world x and y; false for a shape with corners.</summary>
    internal virtual bool TryCircle(out Vector2 center, out float radius)
    {
        center = default;
        radius = 0f;
        return false;
    }

    /// <summary>A point of the object's plane, carried into world x and y.</summary>
    internal Vector2 ToWorld(Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local + offset, 0f), Transform.LocalToWorld);
        return new Vector2(world.X, world.Y);
    }

    protected override void OnEnable() => PhysicsScene.Require().Add(this);

    protected override void OnDisable() => PhysicsScene.Current?.Remove(this);
}
