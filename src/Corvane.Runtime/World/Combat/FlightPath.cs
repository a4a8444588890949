namespace Corvane.Runtime.World.Combat;

/// <summary>
/// The path that every projectile follows: a straight-line position that advances towards the aim, drawn with a
/// sideways and an upward offset, each a multiplier times a curve of the flight's progress.
/// </summary>
internal static class FlightPath
{
    /// <summary>
    /// Progress from 0 at the start to 1 at the aim: one less the remaining distance over the whole. A flight that
    /// starts at its aim has arrived.
    /// </summary>
    public static float Progress(Vector3 start, Vector3 straight, Vector3 aim)
    {
        var whole = Vector3.Distance(start, aim);
        return whole > 0f ? 1f - Vector3.Distance(straight, aim) / whole : 1f;
    }

    /// <summary>The unit direction to the aim, or zero when the two are as good as one point.</summary>
    public static Vector3 Direction(Vector3 straight, Vector3 aim)
    {
        var toAim = aim - straight;
        var length = toAim.Length();
        return length > CombatMath.DirectionEpsilon ? toAim / length : Vector3.Zero;
    }

    /// <summary>
    /// Whether this frame's step reaches the aim. A flight within the length below which it has no direction has
    /// arrived too: its step is zero and it would otherwise hang a rounding error short of the aim for good.
    /// </summary>
    public static bool Arrives(Vector3 straight, Vector3 aim, Vector3 step)
    {
        var remaining = Vector3.DistanceSquared(straight, aim);
        return remaining <= step.LengthSquared() || remaining <= CombatMath.DirectionEpsilon * CombatMath.DirectionEpsilon;
    }

    /// <summary>Where the projectile is drawn, off its straight line by the two curves.</summary>
    public static Vector3 Drawn(Vector3 straight, Vector3 direction, float t, float xMultiplier, Curve? xCurve,
        float yMultiplier, Curve? yCurve)
    {
        var drawn = straight;
        if (xMultiplier != 0f)
            drawn += CombatMath.Sideways(direction) * xMultiplier * (xCurve?.Evaluate(t) ?? 0f);
        if (yMultiplier != 0f)
            drawn += Vector3.UnitY * yMultiplier * (yCurve?.Evaluate(t) ?? 0f);
        return drawn;
    }
}
