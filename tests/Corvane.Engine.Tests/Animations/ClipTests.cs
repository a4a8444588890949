/*
 * Checks clips below the level of any player: how a ClipCurve samples its keys for each
 * interpolation, which key data its constructor refuses, and how AnimationClipFormat writes a clip
 * to bytes and reads it back. No engine is needed, since curves are sampled directly by time. The
 * tests build curves by hand where the layout of the values matters, and take ready clips from
 * ClipFixtures otherwise.
 */
using Corvane.Engine.Animations;

namespace Corvane.Engine.Tests.Animations;

public sealed class ClipTests
{
    /// <summary>
    /// A step key holds until the next one and takes effect exactly at its own time, so 1 s already
    /// gives 10. Times before the first key or after the last give the end values, 0 and 20, and do
    /// not extrapolate.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Step, 0.5f, 0f)]
    [InlineData(KeyInterpolation.Step, 1f, 10f)]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 15f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 9f, 20f)]
    public void Samples_step_and_linear_keys_and_holds_outside_them(KeyInterpolation interpolation, float time, float x)
    {
        var curve = new ClipCurve("", BoneProperty.Position, interpolation, [0f, 1f, 2f], [0f, 0f, 0f, 10f, 1f, 0f, 20f, 2f, 0f]);

        var value = curve.Sample(time);

        Assert.Equal(x, value.X, 4);
    }

    /// <summary>With zero tangents a cubic segment is smoothstep: 0.15625 a quarter in; tangents of 1 a second make it a line.</summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(1f, 0.25f, 0.25f)]
    public void Samples_cubic_spline_keys_by_their_tangents(float tangent, float time, float x)
    {
        // Each key takes nine floats: the incoming tangent, the value and the outgoing tangent,
        // three each. Only the outgoing tangent of the first key and the incoming one of the
        // second shape the segment between them, so the parameter goes there.
        float[] values = [0f, 0f, 0f, 0f, 0f, 0f, tangent, 0f, 0f, tangent, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f];
        var curve = new ClipCurve("", BoneProperty.Position, KeyInterpolation.CubicSpline, [0f, 1f], values);

        Assert.Equal(x, curve.Sample(time).X, 4);
    }

    [Fact]
    public void Rotations_take_the_shorter_arc_and_stay_normalised()
    {
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        // Negating a quaternion leaves the rotation the same but puts it on the far side of the
        // sphere. Interpolating without correcting the sign would go the long way round; the short
        // way from 0.2 to 0.6 passes 0.4 halfway.
        var end = -Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var curve = new ClipCurve("", BoneProperty.Rotation, KeyInterpolation.Linear, [0f, 1f],
            [start.X, start.Y, start.Z, start.W, end.X, end.Y, end.Z, end.W]);

        var half = curve.Sample(0.5f);
        // The result may come back with either sign, so the angle is taken from the absolute value
        // of W.
        var angle = 2f * MathF.Acos(MathF.Abs(half.W));

        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(0.4f, angle, 3);
    }

    /// <summary>
    /// Two rotation keys need eight floats and get three. In the second case the six floats do fit
    /// two scale keys, and it is the falling key times that must be refused.
    /// </summary>
    [Fact]
    public void A_curve_whose_values_do_not_fit_its_keys_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new ClipCurve("", BoneProperty.Rotation, KeyInterpolation.Linear, [0f, 1f], [0f, 0f, 0f]));
        Assert.Throws<ArgumentException>(() => new ClipCurve("", BoneProperty.Scale, KeyInterpolation.Step, [1f, 0f], new float[6]));
    }

    [Fact]
    public void A_stored_clip_reads_back_with_its_curves_and_events()
    {
        var clip = ClipFixtures.Slide("walk", "Hips", 0f, 4f, length: 2f, WrapMode.Loop);
        clip.FrameRate = 24f;
        // The later event is added first. After reading, the events must be in order of time, so
        // "Count" at 0.5 s comes before "Shout" at 1.5 s.
        clip.AddEvent(new AnimationEvent { Time = 1.5f, FunctionName = "Shout", StringParameter = "hey" });
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Count", IntParameter = 3 });

        var copy = AnimationClipFormat.Read(AnimationClipFormat.Write(clip), "walk");

        Assert.Equal((2f, 24f, WrapMode.Loop), (copy.Length, copy.FrameRate, copy.WrapMode));
        Assert.Equal(2f, copy.Curves[0].Sample(1f).X, 4);
        Assert.Equal(["Count", "Shout"], copy.Events.Select(e => e.FunctionName));
        Assert.Equal(("hey", 3), (copy.Events[1].StringParameter, copy.Events[0].IntParameter));
    }

    /// <summary>
    /// A shortened clip, bytes that are no clip at all and one altered byte must all surface as
    /// FormatException, so callers have a single type to catch. Slicing an array copies it, so the
    /// full bytes are still whole when the last case changes one.
    /// </summary>
    [Fact]
    public void Damaged_clip_bytes_are_a_format_error()
    {
        var bytes = AnimationClipFormat.Write(ClipFixtures.Slide("walk", "Hips", 0f, 4f));

        Assert.Throws<FormatException>(() => AnimationClipFormat.Read(bytes[..^9], "walk"));
        Assert.Throws<FormatException>(() => AnimationClipFormat.Read([1, 2, 3, 4, 5, 6, 7, 8], "walk"));
        bytes[21] = 0x7F;
        Assert.Throws<FormatException>(() => AnimationClipFormat.Read(bytes, "walk"));
    }

    [Fact]
    public void Sampling_allocates_nothing()
    {
        var curve = ClipFixtures.Turn("turn", "", 90f).Curves[0];
        // One call before measuring keeps first-use costs out of the count.
        curve.Sample(0.3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            curve.Sample(i * 0.001f);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
