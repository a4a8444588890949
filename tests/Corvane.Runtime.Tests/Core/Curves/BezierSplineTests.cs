/*
 * Tests the BezierSpline component: its points and modes, sampling by a parameter over the whole
 * path, handle behaviour, and the fallback for incomplete data. Control points are kept in the
 * object's local space, while GetPoint answers in world space. NewSpline therefore uses a moved,
 * turned and scaled object to expose a missing transform, and TwoCurves an untransformed one whose
 * numbers can be compared directly. Reset has to come before AddCurve or any point is set.
 */
using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Curves;
using PointMode = Corvane.BezierSpline.PointMode;

namespace Corvane.Runtime.Tests.Core.Curves;

public sealed class BezierSplineTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Returns a reference to the private array, so a test can replace it with one of the wrong
    /// length.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "modes")]
    private static extern ref PointMode[] Modes(BezierSpline spline);

    private static BezierSpline NewSpline()
    {
        var spline = new SceneObject("Path").Add<BezierSpline>();
        spline.Transform.Position = new Vector3(10f, 0f, 0f);
        spline.Transform.Rotation = Quaternion.FromEuler(0f, 90f, 0f);
        spline.Transform.LocalScale = new Vector3(2f);
        spline.Reset();
        return spline;
    }

    /// <summary>Two curves: (0,0,0) (1,1,0) (2,1,0) (3,0,0) then (4,-1,0) (5,-1,0) (6,0,0).</summary>
    private static BezierSpline TwoCurves(bool loop = false)
    {
        var spline = new SceneObject("Path").Add<BezierSpline>();
        spline.Reset();
        spline.AddCurve();
        Vector3[] at = [new(0, 0, 0), new(1, 1, 0), new(2, 1, 0), new(3, 0, 0), new(4, -1, 0), new(5, -1, 0), new(6, 0, 0)];

        // End points first, since they carry their handles; the handles, then, land where they are put.
        foreach (var i in (int[])[0, 3, 6, 1, 2, 4, 5])
            spline.SetControlPoint(i, at[i]);
        if (loop)
            spline.Loop = true;
        return spline;
    }

    [Fact]
    public void After_reset_half_way_is_the_transform_of_two_and_a_half_and_a_curve_adds_three_points_and_a_mode()
    {
        var spline = NewSpline();
        var changes = 0;
        spline.ChangedEvent += () => changes++;

        Assert.Equal(1, spline.CurveCount);
        AssertNear(spline.Transform.TransformPoint(new Vector3(2.5f, 0f, 0f)), spline.GetPoint(0.5f));
        spline.AddCurve();

        // Curves share their end points, so two curves have 2 * 3 + 1 = 7 points and one mode for
        // each of the 3 end points.
        Assert.Equal(7, spline.ControlPointCount);
        Assert.Equal(3, Modes(spline).Length);
        // These are local numbers, untouched by the object's scale of 2.
        Assert.Equal(
            [new(5f, 0f, 0f), new(7f, 0f, 0f), new(10f, 0f, 0f)],
            [spline.GetControlPoint(4), spline.GetControlPoint(5), spline.GetControlPoint(6)]);
        Assert.Equal(PointMode.Free, spline.GetControlPointMode(6));
        Assert.Equal(1, changes);
        // With two curves 0.25 is the middle of the first. The direction is turned with the object
        // but not scaled.
        AssertNear(spline.Transform.TransformDirection(Vector3.UnitX), spline.GetDirection(0.25f));
    }

    /// <summary>
    /// The parameter is clamped to 0..1 and multiplied by the curve count: 0.75 * 2 = 1.5 is curve
    /// 1 at 0.5. At 1 the product is 2, which must become the end of curve 1 because there is no
    /// curve 2.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1, 0.5f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(5f, 1, 1f)]
    [InlineData(-2f, 0, 0f)]
    [InlineData(0.25f, 0, 0.5f)]
    public void A_parameter_falls_in_its_curve_at_its_share(float t, int curve, float local)
    {
        var spline = TwoCurves();
        var i = curve * 3;
        Vector3 P(int k) => spline.GetControlPoint(i + k);

        AssertNear(BezierTool.GetPoint(P(0), P(1), P(2), P(3), local), spline.GetPoint(t));
        AssertNear(BezierTool.GetFirstDerivative(P(0), P(1), P(2), P(3), local), spline.GetVelocity(t));
    }

    [Fact]
    public void Moving_an_end_point_takes_its_handles_and_closing_a_loop_joins_the_ends_with_one_change()
    {
        var spline = TwoCurves();
        var before = Enumerable.Range(0, 7).Select(spline.GetControlPoint).ToArray();

        spline.SetControlPoint(3, before[3] + Vector3.UnitY);
        Assert.Equal(before[2] + Vector3.UnitY, spline.GetControlPoint(2));
        Assert.Equal(before[4] + Vector3.UnitY, spline.GetControlPoint(4));
        // Point 5 is the handle of end point 6, so it stays.
        Assert.Equal(before[5], spline.GetControlPoint(5));

        var changes = 0;
        spline.ChangedEvent += () => changes++;
        // Closing the loop moves points internally, yet listeners must hear of it once.
        spline.Loop = true;

        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(6));
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Point 3 is at (3, 0) and the moved handle at (2, 2), so the opposite direction is (1, -2).
    /// Mirrored adds it whole and gives (4, -2). Aligned keeps the other handle's own length, the
    /// root of 2, so it scales by 1.41421 / 2.23607 = 0.632456 and gives (3.632456, -1.264911). On
    /// an open path even Mirrored leaves (4, -1).
    /// </summary>
    [Theory]
    [InlineData(false, PointMode.Mirrored, 4f, -1f)]
    [InlineData(true, PointMode.Free, 4f, -1f)]
    [InlineData(true, PointMode.Mirrored, 4f, -2f)]
    [InlineData(true, PointMode.Aligned, 3.6324555f, -1.2649111f)]
    public void Handles_follow_their_mode_only_at_the_interior_end_points_of_a_loop(
        bool loop, PointMode mode, float x, float y)
    {
        var spline = TwoCurves(loop);
        // The handles already mirror each other about point 3, so choosing a mode moves nothing
        // yet.
        spline.SetControlPointMode(3, mode);

        // The handle before point 3 goes to (2, 2): the one after mirrors it, lines up with it or stays at (4, -1).
        spline.SetControlPoint(2, new Vector3(2f, 2f, 0f));

        AssertNear(new Vector3(x, y, 0f), spline.GetControlPoint(4));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_without_enough_points_or_modes_stays_at_its_object_with_one_warning(bool wrongModes)
    {
        var spline = new SceneObject("Path").Add<BezierSpline>();
        spline.Transform.Position = new Vector3(3f, 4f, 5f);
        // Without Reset there are too few points; with it there is one full curve, but a single
        // mode where two are needed.
        if (wrongModes)
        {
            spline.Reset();
            Modes(spline) = [PointMode.Free];
        }

        using var log = new LogCapture();
        var answers = (spline.GetPoint(0.5f), spline.GetVelocity(0.5f), spline.GetDirection(0.1f), spline.GetPoint(1f));

        Assert.Equal((new Vector3(3f, 4f, 5f), Vector3.Zero, Vector3.Zero, new Vector3(3f, 4f, 5f)), answers);
        // Four queries on the same broken path log one warning between them, so a path sampled all
        // the time does not flood the log.
        Assert.Single(log.OfKind(LogKind.Warning));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
