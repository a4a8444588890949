namespace Corvane.Engine.Physics;

/// <summary>A circle in the object's plane; its radius grows with the larger of the object's x and y scales.</summary>
[Script]
public sealed class CircleCollider2D : Collider2D
{
    [Stored] private float radius = 0.5f;

    [Script]
    public float Radius
    {
        get => radius;
        set => radius = MathF.Abs(value);
    }

    internal override void WorldOutline(List<Vector2> corners)
    {
    }

    internal override bool TryCircle(out Vector2 center, out float worldRadius)
    {
        center = ToWorld(Vector2.Zero);
        var scale = Vector3.Abs(Transform.LossyScale);
        worldRadius = radius * MathF.Max(scale.X, scale.Y);
        return true;
    }
}
