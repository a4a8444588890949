namespace Corvane.Runtime.UI.Effects;

/// <summary>The tolerances by which the mesh effects' setters tell a new colour or vector from the one they hold.</summary>
internal static class EffectValues
{
    /// <summary>Squared distance from which two colours or vectors differ: 1e-10 as a single-precision value.</summary>
    public const float Tolerance = 9.9999994e-11f;

    public static bool Differs(Color a, Color b)
    {
        var (r, g, bl, al) = (a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        return r * r + g * g + bl * bl + al * al >= Tolerance;
    }

    public static bool Differs(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) >= Tolerance;

    /// <summary><paramref name="part"/> / <paramref name="span"/>, or 0 across a span of no size.</summary>
    public static float Ratio(float part, float span) => span == 0f ? 0f : part / span;
}
