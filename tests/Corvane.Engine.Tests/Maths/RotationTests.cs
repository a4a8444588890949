/*
 * Pins down the conventions of Quaternion: angles in degrees, yaw about y, pitch about x and roll
 * about z, and products that apply their right-hand factor first. Most tests build a rotation,
 * turn a known vector or read the angles back, and compare through Near, which treats q and -q as
 * equal. Degenerate input, such as zero vectors, opposite directions or a pitch of 90, has its own
 * cases because the usual formulas have no single answer there.
 */
namespace Corvane.Engine.Tests.Maths;

public class RotationTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(10f, 370f, -20f, 10f, 10f, 340f)]
    [InlineData(89f, 10f, 20f, 89f, 10f, 20f)]
    [InlineData(270f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    [InlineData(100f, 30f, 0f, 80f, 210f, 180f)]
    [InlineData(-100f, 0f, 45f, 280f, 180f, 225f)]
    [InlineData(90f, 30f, 10f, 90f, 20f, 0f)]
    [InlineData(-90f, 30f, 10f, 270f, 40f, 0f)]
    public void Euler_angles_read_back_in_range_and_rebuild_the_rotation(float x, float y, float z,
        float ex, float ey, float ez)
    {
        var rotation = Quaternion.FromEuler(x, y, z);

        // Pitch past 90 folds back: 100 reads as 80, with 180 added to yaw and roll. At a pitch of
        // exactly 90, yaw and roll turn about the same line, so roll reads 0 and yaw takes both:
        // 30 - 10 = 20 looking down, 30 + 10 = 40 looking up.
        var read = rotation.EulerAngles;

        Near.Angle(ex, read.X, 0.05f);
        Near.Angle(ey, read.Y, 0.05f);
        Near.Angle(ez, read.Z, 0.05f);
        // The upper bound is the largest float below 360, so a full turn must read as 0.
        foreach (var angle in new[] { read.X, read.Y, read.Z })
            Assert.InRange(angle, 0f, 359.99997f);
        Assert.True(read.X <= 90f || read.X >= 270f, $"pitch {read.X} is more than 90 from level");
        // Different angles may describe one rotation, so the rebuilt rotation is what has to
        // match.
        Near.Equal(rotation, Quaternion.FromEuler(read));
    }

    [Fact]
    public void Euler_angles_apply_roll_then_pitch_then_yaw()
    {
        // Read from right to left: roll about forward first, then pitch, then yaw.
        var composed = Quaternion.AngleAxis(40f, Vector3.Up)
            * Quaternion.AngleAxis(25f, Vector3.Right)
            * Quaternion.AngleAxis(70f, Vector3.Forward);

        Near.Equal(composed, Quaternion.FromEuler(25f, 40f, 70f));
        Near.Equal(composed, Quaternion.FromEuler(new Vector3(25f, 40f, 70f)));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 1f, 0f, 0f, -1f, 0f, 0f)]
    public void Positive_turns_are_clockwise_down_their_axis(float x, float y, float z,
        float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near.Equal(new Vector3(ex, ey, ez), Quaternion.FromEuler(x, y, z).Rotate(new Vector3(vx, vy, vz)));

    [Fact]
    public void A_product_applies_its_right_hand_rotation_first()
    {
        var a = Quaternion.FromEuler(0f, 90f, 0f);
        var b = Quaternion.FromEuler(90f, 0f, 0f);
        var v = new Vector3(0.3f, -0.2f, 1f);

        // Yaw forward into right, then pitch about x, which leaves right alone.
        Near.Equal(Vector3.Right, (b * a).Rotate(Vector3.Forward));
        Near.Equal(b.Rotate(a.Rotate(v)), (b * a).Rotate(v));
        Near.Equal(b * a, Quaternion.Concatenate(a, b));

        // Matrices chain the other way round: a * b here matches b * a for quaternions, because
        // row vectors meet the left factor first.
        var matrices = Matrix4x4.CreateFromQuaternion(a) * Matrix4x4.CreateFromQuaternion(b);
        Near.Equal((b * a).Rotate(v), Vector3.Transform(v, matrices));
    }

    [Fact]
    public void Forward_up_and_right_follow_the_rotation()
    {
        var rotation = Quaternion.FromEuler(0f, 90f, 0f);
        Near.Equal(Vector3.Right, rotation.Forward);
        Near.Equal(Vector3.Up, rotation.Up);
        Near.Equal(Vector3.Back, rotation.Right);
    }

    [Fact]
    public void Look_rotation_faces_forward_with_up_kept_upright()
    {
        var direction = new Vector3(1f, 0.5f, 1f);
        // The factor of 4 shows that the length of the direction does not matter.
        var rotation = Quaternion.LookRotation(direction * 4f, Vector3.Up);

        Near.Equal(direction.Normalized, rotation.Forward);
        // A level right axis means no roll; the check on Up below rules out the upside-down
        // answer, whose right axis is level too.
        Assert.Equal(0f, rotation.Right.Y, 1e-5f);
        Assert.True(rotation.Up.Y > 0f);
    }

    [Fact]
    public void Look_rotation_is_harmless_along_zero_and_along_up()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Forward, Vector3.Zero));

        // Forward along up leaves no sideways axis to derive, so a fallback must choose one; the
        // result is a plain pitch of -90.
        var upwards = Quaternion.LookRotation(Vector3.Up * 2f, Vector3.Up);
        Near.Equal(Vector3.Up, upwards.Forward);
        Near.Equal(Quaternion.FromEuler(-90f, 0f, 0f), upwards);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -1f, -2f, -3f)]
    [InlineData(0f, 2f, 1e-6f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 5f)]
    [InlineData(2f, 2f, 0f, 1f, 1f, 0f)]
    public void From_to_rotation_turns_one_direction_into_the_other(float fx, float fy, float fz,
        float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);

        // Opposite directions, exact or nearly so as with (0, 2, 1e-6), leave no usable cross
        // product for an axis. The result must still be of unit length and reach the target,
        // whatever the lengths of the inputs.
        var rotation = Quaternion.FromToRotation(from, to);

        Assert.Equal(1f, rotation.Length(), 1e-5f);
        Near.Equal(to.Normalized, rotation.Rotate(from.Normalized));
    }

    [Fact]
    public void Turning_forward_into_back_is_a_yaw()
    {
        var rotation = Quaternion.FromToRotation(Vector3.Forward, Vector3.Back);
        // Many half turns take forward to back; only the one about y keeps up where it was.
        Near.Equal(Vector3.Up, rotation.Up);
        Assert.Equal(Quaternion.Identity, Quaternion.FromToRotation(Vector3.Zero, Vector3.Up));
    }

    [Fact]
    public void Angle_axis_goes_both_ways()
    {
        var rotation = Quaternion.AngleAxis(135f, new Vector3(0f, 3f, 4f));

        rotation.ToAngleAxis(out var degrees, out var axis);

        Assert.Equal(135f, degrees, 1e-3f);
        // The axis comes back normalised: (0, 3, 4) has length 5, which gives (0, 0.6, 0.8).
        Near.Equal(new Vector3(0f, 0.6f, 0.8f), axis);
        Assert.Equal(Quaternion.Identity, Quaternion.AngleAxis(30f, Vector3.Zero));
        // No turn has no axis of its own, so Right is returned and callers still get a unit
        // vector.
        Quaternion.Identity.ToAngleAxis(out degrees, out axis);
        Assert.Equal(0f, degrees);
        Assert.Equal(Vector3.Right, axis);
    }

    [Fact]
    public void Angle_between_rotations_ignores_the_sign_of_the_quaternion()
    {
        var a = Quaternion.FromEuler(0f, 10f, 0f);
        var b = Quaternion.FromEuler(0f, 70f, 0f);

        Assert.Equal(60f, Quaternion.Angle(a, b), 1e-3f);
        // Negating a quaternion leaves its rotation as it was, so the angle must stay 60 and not
        // go the long way round.
        Assert.Equal(60f, Quaternion.Angle(a, Quaternion.Negate(b)), 1e-3f);
        Assert.Equal(0f, Quaternion.Angle(b, b), 1e-3f);
    }

    [Theory]
    [InlineData(15f, 25f)]
    [InlineData(200f, 70f)]
    public void Rotate_towards_steps_by_at_most_its_limit(float step, float expectedYaw) =>
        Near.Equal(Quaternion.FromEuler(0f, expectedYaw, 0f),
            Quaternion.RotateTowards(Quaternion.FromEuler(0f, 10f, 0f), Quaternion.FromEuler(0f, 70f, 0f), step));

    [Theory]
    [InlineData(-1f, 0f, -80f)]
    [InlineData(0.25f, 20f, 20f)]
    [InlineData(2f, 80f, 160f)]
    public void Slerp_clamps_unless_unclamped(float t, float clampedYaw, float unclampedYaw)
    {
        var from = Quaternion.Identity;
        var to = Quaternion.FromEuler(0f, 80f, 0f);

        // Clamped, t of -1 and 2 stop at the ends, 0 and 80; unclamped, the same turn carries on
        // to -80 and 160.
        Near.Equal(Quaternion.FromEuler(0f, clampedYaw, 0f), Quaternion.SlerpClamped(from, to, t));
        Near.Equal(Quaternion.FromEuler(0f, unclampedYaw, 0f), Quaternion.SlerpUnclamped(from, to, t));
    }

    [Fact]
    public void Slerp_takes_the_shorter_arc()
    {
        // From 350 to 30 is 40 degrees through zero, so halfway is 10; the long way round would
        // give 190.
        var halfway = Quaternion.SlerpClamped(Quaternion.FromEuler(0f, 350f, 0f), Quaternion.FromEuler(0f, 30f, 0f), 0.5f);
        Near.Equal(Quaternion.FromEuler(0f, 10f, 0f), halfway);
    }

    [Fact]
    public void Inverted_undoes_the_rotation()
    {
        var rotation = Quaternion.FromEuler(20f, 130f, -40f);
        var v = new Vector3(1f, 2f, 3f);

        Near.Equal(v, rotation.Inverted.Rotate(rotation.Rotate(v)));
        // At length 3 the conjugate alone would give nine times the identity, so the inverse must
        // also divide by the squared length.
        var scaled = rotation * 3f;
        Near.Equal(Quaternion.Identity, scaled * scaled.Inverted);
        Assert.Equal(Quaternion.Identity, new Quaternion(0f, 0f, 0f, 0f).Inverted);
    }
}
