namespace Corvane.Runtime.Core.Curves;

/// <summary>Points and first derivatives of quadratic and cubic Bezier segments, for t from 0 to 1.</summary>
internal static class BezierTool
{
    /// <summary>The quadratic point; t is clamped to 0..1.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        var c = Math.Clamp(t, 0f, 1f);
        var u = 1f - c;
        return u * u * p0 + 2f * u * c * p1 + c * c * p2;
    }

    /// <summary>The quadratic derivative. Unlike the other three, t is not clamped: past the ends it goes on.</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    /// <summary>The cubic point; t is clamped to 0..1.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var c = Math.Clamp(t, 0f, 1f);
        var u = 1f - c;
        return u * u * u * p0 + 3f * u * u * c * p1 + 3f * u * c * c * p2 + c * c * c * p3;
    }

    /// <summary>The cubic derivative; t is clamped to 0..1.</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var c = Math.Clamp(t, 0f, 1f);
        var u = 1f - c;
        return 3f * u * u * (p1 - p0) + 6f * u * c * (p2 - p1) + 3f * c * c * (p3 - p2);
    }
}
