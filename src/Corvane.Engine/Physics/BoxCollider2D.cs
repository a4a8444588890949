/*
 * Supplies a rectangle centred on the collider's offset as a four-corner outline, which the base
 * class's point test uses because TryCircle stays false here.
 */
namespace Corvane.Engine.Physics;

/// <summary>A rectangle in the object's plane.</summary>
[Script]
public sealed class BoxCollider2D : Collider2D
{
    [Stored] private Vector2 size = Vector2.One;

    [Script]
    public Vector2 Size
    {
        get => size;
        set => size = Vector2.Abs(value);
    }

    internal override void WorldOutline(List<Vector2> corners)
    {
        var half = size * 0.5f;
        // The corners go round the rectangle in order, counter-clockwise before the transform.
        corners.Add(ToWorld(new Vector2(-half.X, -half.Y)));
        corners.Add(ToWorld(new Vector2(half.X, -half.Y)));
        corners.Add(ToWorld(new Vector2(half.X, half.Y)));
        corners.Add(ToWorld(new Vector2(-half.X, half.Y)));
    }
}
