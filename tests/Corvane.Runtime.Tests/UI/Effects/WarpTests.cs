/*
 * Feeds known points through the curve, cylinder, skew and flip effects and compares where they
 * end up. Most tests place points on a bare graphic, add one effect, set it up and read the mesh
 * back directly. Those about when a change shows add a capture component instead and step the
 * engine, because there the number or timing of rebuilds is what counts.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The warps that move vertices without adding any: curve, cylinder, skew and flip.</summary>
public sealed class WarpTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiParts.Overlay();

    public void Dispose() => engine.Dispose();

    /// <summary>Points at the given x along y = 0 in a rectangle 100 wide and 50 high with its pivot at the bottom left.</summary>
    private Dots Row(params float[] xs)
    {
        var dots = UiParts.Add<Dots>(canvas, 0, 0, 100, 50);
        dots.Points = xs.Select(x => new Vector3(x, 0f, 0f)).ToArray();
        return dots;
    }

    private static Vector3[] After(Graphic graphic) => Dots.After(MeshCapture.Of(graphic));

    [Theory]
    // phase, frequency -> the rise at x = 0, 25, 50, 75 and 100 of a span 0 to 100 under the default arch
    [InlineData(0f, 1f, new[] { 0f, 0.375f, 0.5f, 0.375f, 0f })]
    [InlineData(0.5f, 1f, new[] { 0.5f, 0.375f, 0f, 0.375f, 0.5f })]
    // Repeating the curve reads it past its last key, where it starts again.
    [InlineData(0f, 2f, new[] { 0f, 0.5f, 0f, 0.5f, 0f })]
    public void A_curve_raises_each_vertex_by_the_arch_at_its_share_of_the_span(float phase, float frequency,
        float[] rises)
    {
        // The default arch fits 2t(1 - t), with t the share of the span times the frequency plus
        // the phase. At x = 75 with frequency 2, t is 1.5, which wraps to 0.5 and rises 0.5.
        var dots = Row(0, 25, 50, 75, 100);
        var curved = dots.SceneObject.Add<UICurvedText>();
        curved.Phase = phase;
        curved.Frequency = frequency;

        var after = After(dots);

        Assert.Equal(rises, after.Select(p => MathF.Round(p.Y, 4)));
        Assert.Equal([0f, 25f, 50f, 75f, 100f], after.Select(p => p.X));
    }

    [Fact]
    public void A_curve_spans_the_vertices_or_the_rectangle_and_a_span_of_no_width_reads_its_start()
    {
        var dots = Row(20, 50, 80);
        var curved = dots.SceneObject.Add<UICurvedText>();
        curved.Strength = 2f;

        // The span runs from 20 to 80, so x = 50 is its middle: 0.5 times the strength 2 gives 1,
        // and both ends stay at 0.
        Assert.Equal([0f, 1f, 0f], After(dots).Select(p => MathF.Round(p.Y, 4)));

        curved.CurveMode = UICurvedText.CurveModeEnum.FullRect;
        // Now the span is the rectangle, 0 to 100. The point at 20 has share 0.2, where the arch
        // gives 0.32, doubled to 0.64.
        Assert.Equal([0.64f, 1f, 0.64f], After(dots).Select(p => MathF.Round(p.Y, 4)));

        // One point is a span of no width: every vertex reads the curve at the phase, and nothing turns infinite.
        curved.CurveMode = UICurvedText.CurveModeEnum.TextArea;
        curved.Phase = 0.5f;
        dots.Points = [new Vector3(40f, 0f, 0f)];
        Assert.Equal([new Vector3(40f, 1f, 0f)], After(dots));
    }

    [Fact]
    public void A_cylinder_puts_the_middle_in_front_and_a_quarter_turn_out_at_the_side()
    {
        // Each x is taken as an arc length on a cylinder of radius 220, so the angle is x / 220.
        // The points stand at no turn, a quarter turn and half a turn the other way, which lands
        // at the back with z = 220.
        var dots = Row(0, 220 * MathF.PI / 2, -220 * MathF.PI);
        dots.SceneObject.Add<UICylinderText>();

        var after = After(dots);

        Assert.Equal(new Vector3(0, 0, -220), after[0]);
        Assert.Equal(220f, after[1].X, 3);
        Assert.Equal(0f, after[1].Z, 3);
        Assert.Equal(220f, after[2].Z, 3);
    }

    [Fact]
    public void A_cylinder_of_no_radius_leaves_the_mesh()
    {
        // With no radius the angle x / radius has no value, so the points must come through as
        // they were.
        var made = EffectParts.Made(canvas, 0, 0, 100, 50, """{"type": "UICylinderText", "fields": {"radius": 0}}""");
        var dots = made.Add<Dots>();
        dots.Points = [new Vector3(30f, 5f, 0f)];

        Assert.Equal([new Vector3(30f, 5f, 0f)], After(dots));
    }

    [Fact]
    public void A_skew_moves_each_corner_by_its_offset_and_the_inside_by_their_blend()
    {
        var dots = UiParts.Add<Dots>(canvas, 0, 0, 100, 50);
        dots.Points = [new(0, 0, 0), new(0, 50, 0), new(100, 50, 0), new(100, 0, 0), new(50, 25, 0)];
        var skew = dots.SceneObject.Add<UISkew>();
        skew.UpperRightOffset = new Vector2(10f, 0f);

        // The point (50, 25) is halfway both ways, so each corner weighs a quarter: 10 / 4 moves
        // it 2.5 to the right.
        Assert.Equal([new(0, 0, 0), new(0, 50, 0), new(110, 50, 0), new(100, 0, 0), new(52.5f, 25, 0)], After(dots));

        skew.LowerLeftOffset = new Vector2(0f, -4f);
        // The second offset adds to the first: -4 / 4 lowers the middle by 1 to 24, while x stays
        // at 52.5.
        Assert.Equal(new Vector3(52.5f, 24f, 0), After(dots)[4]);
    }

    [Fact]
    public void A_skew_over_the_vertices_of_a_flat_row_moves_them_by_the_lower_offsets_alone()
    {
        var made = EffectParts.Made(canvas, 0, 0, 100, 50, """{"type": "UISkew", "fields": {"skewMode": 1}}""");
        var skew = made.Get<UISkew>()!;
        var dots = made.Add<Dots>();
        // The points span no height, so their share of it counts as 0 and the upper offsets weigh
        // nothing. The 9 at the upper left therefore leaves no trace, while the point at x = 100
        // takes the whole lower right offset of 3.
        dots.Points = [new(0, 0, 0), new(100, 0, 0)];
        skew.UpperLeftOffset = new Vector2(0f, 9f);
        skew.LowerRightOffset = new Vector2(0f, 3f);

        Assert.Equal([new(0, 0, 0), new(100, 3, 0)], After(dots));
    }

    [Fact]
    public void Setting_a_warp_to_a_value_within_the_tolerance_marks_nothing()
    {
        var dots = Row(0, 100);
        var skew = dots.SceneObject.Add<UISkew>();
        var capture = dots.SceneObject.Add<MeshCapture>();
        skew.UpperRightOffset = new Vector2(1f, 0f);
        // This frame takes up the first setting, so the count read next is a settled baseline.
        engine.Frame();
        var rebuilds = capture.Rebuilds;

        skew.UpperRightOffset = new Vector2(1f + 5e-6f, 0f);
        engine.Frame();
        Assert.Equal(rebuilds, capture.Rebuilds);
        // A change within the tolerance is dropped, not stored: the property still reads exactly
        // 1.
        Assert.Equal(new Vector2(1f, 0f), skew.UpperRightOffset);

        // X returns to the stored 1 and only Y differs, by 2e-5. That is past the tolerance, so a
        // change in one component is enough to rebuild.
        skew.UpperRightOffset = new Vector2(1f, 2e-5f);
        engine.Frame();
        Assert.Equal(rebuilds + 1, capture.Rebuilds);
    }

    [Theory]
    [InlineData(false, false, 3f, 4f)]
    [InlineData(true, false, -3f, 4f)]
    [InlineData(false, true, 3f, -4f)]
    [InlineData(true, true, -3f, -4f)]
    public void A_flip_mirrors_each_vertex_about_the_rectangles_centre(bool horizontal, bool vertical, float x,
        float y)
    {
        var dots = Row(3);
        // With the pivot in the centre, mirroring about the rectangle's centre is just a change of
        // sign.
        dots.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        dots.Points = [new Vector3(3f, 4f, 0f)];
        var flip = dots.SceneObject.Add<UIFlippable>();
        flip.Horizontal = horizontal;
        flip.Vertical = vertical;

        Assert.Equal([new Vector3(x, y, 0f)], After(dots));
    }

    [Fact]
    public void A_flip_shows_only_at_the_next_rebuild_and_a_disabled_one_still_flips()
    {
        var dots = Row(10);
        var flip = dots.SceneObject.Add<UIFlippable>();
        var capture = dots.SceneObject.Add<MeshCapture>();
        engine.Frame();

        flip.Horizontal = true;
        engine.Frame();
        // The flag alone marks nothing, so the capture still holds the mesh of the first frame.
        Assert.Equal(new Vector3(10, 0, 0), Dots.After(capture.Stream)[0]);

        // Disabling the effect is what causes the rebuild here, and that rebuild applies the flag
        // set earlier: 10 in a width of 100 becomes 90.
        flip.Enabled = false;
        engine.Frame();
        Assert.Equal(new Vector3(90, 0, 0), Dots.After(capture.Stream)[0]);
    }
}
