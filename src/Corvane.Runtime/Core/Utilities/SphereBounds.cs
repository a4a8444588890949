namespace Corvane.Runtime.Core.Utilities;

/// <summary>A bounding sphere: a centre and a radius.</summary>
public struct SphereBounds(Vector3 center, float radius)
{
    public Vector3 Center { get; set; } = center;

    public float Radius { get; set; } = radius;

    /// <summary>True when the spheres touch or overlap.</summary>
    public readonly bool Intersects(SphereBounds bounds)
    {
        var reach = Radius + bounds.Radius;
        return Vector3.DistanceSquared(Center, bounds.Center) <= reach * reach;
    }

    /// <summary>True when the box holds the centre, or its nearest point lies within the radius.</summary>
    public readonly bool Intersects(Bounds box)
    {
        var min = box.Min;
        var max = box.Max;
        var center = Center;
        if (center.X >= min.X && center.X <= max.X && center.Y >= min.Y && center.Y <= max.Y &&
            center.Z >= min.Z && center.Z <= max.Z)
            return true;

        var distance = AxisDistance(center.X, min.X, max.X) + AxisDistance(center.Y, min.Y, max.Y) +
                       AxisDistance(center.Z, min.Z, max.Z);
        return distance <= Radius * Radius;
    }

    /// <summary>The squared distance from a coordinate to a range on one axis; 0 inside it.</summary>
    private static float AxisDistance(float value, float min, float max)
    {
        if (value < min)
            return (value - min) * (value - min);
        if (value > max)
            return (value - max) * (value - max);
        return 0f;
    }
}
