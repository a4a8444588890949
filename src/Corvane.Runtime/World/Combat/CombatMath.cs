namespace Corvane.Runtime.World.Combat;

/// <summary>The small pieces of geometry that combat placement shares.</summary>
internal static class CombatMath
{
    /// <summary>Below this length a direction is taken as none.</summary>
    public const float DirectionEpsilon = 0.00001f;

    /// <summary>Looking along the horizontal direction from one point to another; no turn when they lie on one vertical.</summary>
    public static Quaternion LookFlat(Vector3 from, Vector3 to)
    {
        var direction = to - from;
        direction.Y = 0f;
        return Look(direction);
    }

    /// <summary>Looking along the direction, with world up kept up; no turn for a zero direction.</summary>
    public static Quaternion Look(Vector3 direction) =>
        direction.LengthSquared() > DirectionEpsilon * DirectionEpsilon
            ? Quaternion.LookRotation(Vector3.Normalize(direction))
            : Quaternion.Identity;

    /// <summary>Sideways of a flight direction: its cross product with up, (−z, 0, x).</summary>
    public static Vector3 Sideways(Vector3 direction) => new(-direction.Z, 0f, direction.X);
}
