/*
 * Measures how far two values lie apart with a single distance or angle, and fails the running
 * test when that exceeds the tolerance. Colours are converted and go through the Vector4 check.
 */
namespace Corvane.Engine.Tests.Maths;

/// <summary>Assertions that maths values agree within a tolerance, naming both in the failure.</summary>
internal static class Near
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        // Written as a negated "within" so that NaN fails, since a comparison with NaN is false.
        // The limit is on the distance, not on each part: two parts off by 0.00008 are 0.00011
        // apart and fail.
        if (!(Vector2.Distance(expected, actual) <= tolerance))
            Assert.Fail($"Expected {expected.Format("F5")}, got {actual.Format("F5")}");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (!(Vector3.Distance(expected, actual) <= tolerance))
            Assert.Fail($"Expected {expected.Format("F5")}, got {actual.Format("F5")}");
    }

    public static void Equal(Vector4 expected, Vector4 actual, float tolerance = 1e-4f)
    {
        if (!(Vector4.Distance(expected, actual) <= tolerance))
            Assert.Fail($"Expected {expected.Format("F5")}, got {actual.Format("F5")}");
    }

    /// <summary>The same rotation: q and -q turn vectors alike.</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        var angle = Quaternion.Angle(expected, actual);
        if (!(angle <= degrees))
            Assert.Fail($"Expected {expected}, got {actual}: {angle} degrees apart");
    }

    /// <summary>The same angle in degrees, modulo a whole turn.</summary>
    public static void Angle(float expected, float actual, float tolerance = 0.01f)
    {
        // Takes the difference around the circle, so 359.995 and 0 are 0.005 apart and agree.
        if (!(MathF.Abs(Scalar.DeltaAngle(expected, actual)) <= tolerance))
            Assert.Fail($"Expected {expected} degrees, got {actual}");
    }

    public static void Equal(Color expected, Color actual, float tolerance = 1e-4f) =>
        Equal((Vector4)expected, (Vector4)actual, tolerance);
}
