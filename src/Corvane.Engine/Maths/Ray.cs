namespace Corvane.Engine.Maths;

/// <summary>A half-line: a starting point and a direction of unit length (zero when given a zero one).</summary>
[Script]
public readonly struct Ray : IEquatable<Ray>
{
    [Script]
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized;
    }

    [Script(Name = "origin")]
    public Vector3 Origin { get; }

    [Script(Name = "direction")]
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    [Script]
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    [Script]
    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    [Script]
    public override string ToString() => $"Origin: {Origin.Format("F2")}, Direction: {Direction.Format("F3")}";
}
