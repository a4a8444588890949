/*
 * Checks the quadratic and cubic formulas of BezierTool against hand-worked values and against
 * numeric slopes. The quadratic tests use the first three shared points and the cubic ones all
 * four. Points clamp the parameter to 0..1 in both forms, but among the derivatives only the cubic
 * one clamps.
 */
using Corvane.Runtime.Core.Curves;

namespace Corvane.Runtime.Tests.Core.Curves;

public sealed class BezierToolTests
{
    private static readonly Vector3 p0 = new(0, 0, 0);
    private static readonly Vector3 p1 = new(1, 2, 0);
    private static readonly Vector3 p2 = new(3, 2, 1);
    private static readonly Vector3 p3 = new(4, 0, 5);

    /// <summary>
    /// At 0.5 the weights are 0.25, 0.5 and 0.25, so x is 0.5 * 1 + 0.25 * 3 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 3f, 2f, 1f)]
    [InlineData(1.5f, 3f, 2f, 1f)]
    [InlineData(-0.5f, 0f, 0f, 0f)]
    [InlineData(0.5f, 1.25f, 1.5f, 0.25f)]
    public void Quadratic_points_clamp_t_to_the_segment(float t, float x, float y, float z)
    {
        AssertNear(new Vector3(x, y, z), BezierTool.GetPoint(p0, p1, p2, t));
    }

    /// <summary>
    /// At 0.5 the weights are 1, 3, 3 and 1 eighths, so x is (3 + 9 + 4) / 8 = 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 4f, 0f, 5f)]
    [InlineData(1.5f, 4f, 0f, 5f)]
    [InlineData(0.5f, 2f, 1.5f, 1f)]
    public void Cubic_points_clamp_t_to_the_segment(float t, float x, float y, float z)
    {
        AssertNear(new Vector3(x, y, z), BezierTool.GetPoint(p0, p1, p2, p3, t));
    }

    [Fact]
    public void The_quadratic_derivative_goes_on_past_the_end()
    {
        // The derivative is 2(1 - t)(p1 - p0) + 2t(p2 - p1); an unclamped 1.5 gives the factors -1
        // and 3.
        var expected = 2f * -0.5f * (p1 - p0) + 3f * (p2 - p1);

        AssertNear(expected, BezierTool.GetFirstDerivative(p0, p1, p2, 1.5f));
        AssertNear(2f * (p2 - p1), BezierTool.GetFirstDerivative(p0, p1, p2, 1f));
    }

    [Fact]
    public void The_cubic_derivative_stops_at_the_ends()
    {
        AssertNear(3f * (p1 - p0), BezierTool.GetFirstDerivative(p0, p1, p2, p3, -1f));
        AssertNear(3f * (p3 - p2), BezierTool.GetFirstDerivative(p0, p1, p2, p3, 1.5f));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Derivatives_are_the_slopes_of_the_points(float t)
    {
        // The step keeps 0.9 + h below 1, out of reach of the clamp. Dividing by 2h = 0.002
        // enlarges float rounding 500 times, hence the wider tolerance below.
        const float h = 1e-3f;
        var quadratic = (BezierTool.GetPoint(p0, p1, p2, t + h) - BezierTool.GetPoint(p0, p1, p2, t - h)) / (2 * h);
        var cubic = (BezierTool.GetPoint(p0, p1, p2, p3, t + h) - BezierTool.GetPoint(p0, p1, p2, p3, t - h)) / (2 * h);

        AssertNear(quadratic, BezierTool.GetFirstDerivative(p0, p1, p2, t), 1e-2f);
        AssertNear(cubic, BezierTool.GetFirstDerivative(p0, p1, p2, p3, t), 1e-2f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
