/*
 * Checks the two, three and four component vectors on normalising, comparing, angles, projection,
 * movement, blending and text. The same rule is often tried on several vector sizes in one test,
 * so that their cut-offs and zero handling stay alike. Near.Equal compares computed vectors, while
 * parsed ones are compared exactly. No state is shared between the tests; the damping test alone
 * feeds its position and velocity back from call to call.
 */
namespace Corvane.Engine.Tests.Maths;

public class VectorTests
{
    /// <summary>
    /// The base vectors have length 1, as 0.36 + 0.64 = 1, so the factor is the length being
    /// tested. The cut-off lies between 9e-6 and 2e-5; below it the result is zero, not a direction
    /// made of rounding noise.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(2e-5f, true)]
    [InlineData(9e-6f, false)]
    [InlineData(0f, false)]
    public void Normalise_to_zero_under_the_shortest_length(float length, bool keepsDirection)
    {
        var unit = keepsDirection ? 1f : 0f;
        Near.Equal(new Vector3(0.6f, 0f, 0.8f) * unit, (new Vector3(0.6f, 0f, 0.8f) * length).Normalized);
        Near.Equal(new Vector2(0.6f, 0.8f) * unit, (new Vector2(0.6f, 0.8f) * length).Normalized);
        Near.Equal(new Vector4(0f, 0.6f, 0f, 0.8f) * unit, (new Vector4(0f, 0.6f, 0f, 0.8f) * length).Normalized);
    }

    /// <summary>
    /// The squared distances are 8.1e-11 for 9e-6 and 1.21e-10 for 1.1e-5, so the limit lies
    /// between those two.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    public void Count_as_equal_under_a_tiny_squared_distance(float offset, bool expected)
    {
        Assert.Equal(expected, Vector3.One.ApproximatelyEquals(Vector3.One + new Vector3(offset, 0f, 0f)));
        Assert.Equal(expected, Vector2.One.ApproximatelyEquals(Vector2.One + new Vector2(0f, offset)));
        Assert.Equal(expected, Vector4.One.ApproximatelyEquals(Vector4.One + new Vector4(0f, 0f, 0f, offset)));
    }

    [Fact]
    public void Signed_angles_follow_the_turns_of_rotations()
    {
        // A yaw of +90 turns forward into right, so forward to right is +90 about up.
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Right, Vector3.Up), 1e-3f);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.Right, Vector3.Forward, Vector3.Up), 1e-3f);
        Assert.Equal(45f, Vector3.Angle(new Vector3(1f, 1f, 0f), Vector3.Right * 5f), 1e-3f);
        // A zero vector has no direction, and the angle is then 0 rather than NaN.
        Assert.Equal(0f, Vector3.Angle(Vector3.Zero, Vector3.Right));
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.UnitX, Vector2.UnitY), 1e-3f);
        // The sign is positive from X towards Y, so a vector in the third quadrant is reached by
        // turning 135 degrees the other way.
        Assert.Equal(-135f, Vector2.SignedAngle(Vector2.UnitX, new Vector2(-1f, -1f)), 1e-3f);
    }

    [Fact]
    public void Projects_onto_lines_and_planes()
    {
        var vector = new Vector3(3f, 4f, 5f);
        // The length of the direction cancels out: 28 / 49 * 7 = 4.
        Near.Equal(new Vector3(0f, 4f, 0f), Vector3.Project(vector, Vector3.Up * 7f));
        // The normal's sign makes no difference, so Down gives the same plane as Up.
        Near.Equal(new Vector3(3f, 0f, 5f), Vector3.ProjectOnPlane(vector, Vector3.Down));
        // Projecting onto a zero vector gives zero, not 0 / 0.
        Near.Equal(Vector3.Zero, Vector3.Project(vector, Vector3.Zero));
        Near.Equal(new Vector4(1f, 0f, 0f, 0f), Vector4.Project(new Vector4(1f, 2f, 3f, 4f), Vector4.UnitX));
    }

    [Fact]
    public void Move_towards_and_clamp_magnitude_never_overshoot()
    {
        Near.Equal(new Vector3(0f, 0f, 2f), Vector3.MoveTowards(Vector3.Zero, Vector3.Forward * 10f, 2f));
        // A step of 20 is longer than the 10 left, so the move ends on the target.
        Near.Equal(Vector3.Forward * 10f, Vector3.MoveTowards(Vector3.Zero, Vector3.Forward * 10f, 20f));
        Near.Equal(new Vector2(0f, 1f), Vector2.MoveTowards(Vector2.Zero, new Vector2(0f, 4f), 1f));
        Near.Equal(new Vector3(0.6f, 0.8f, 0f), Vector3.ClampMagnitude(new Vector3(3f, 4f, 0f), 1f));
        // A vector already shorter than the limit keeps its length of 0.5 and is not stretched to
        // 1.
        Near.Equal(new Vector3(0.3f, 0.4f, 0f), Vector3.ClampMagnitude(new Vector3(0.3f, 0.4f, 0f), 1f));
        Near.Equal(new Vector3(2f, 6f, 12f), Vector3.Scale(new Vector3(1f, 2f, 3f), new Vector3(2f, 3f, 4f)));
    }

    [Fact]
    public void Smooth_damp_of_a_vector_arrives_without_overshooting()
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var target = new Vector3(4f, -2f, 8f);
        for (var frame = 0; frame < 300; frame++)
        {
            position = Vector3.SmoothDamp(position, target, ref velocity, 0.25f, 0.02f);
            // The dot product is the way still to go, measured along the target's direction. It
            // starts at 84 and would turn negative once the position passed the target; the small
            // allowance is for rounding.
            Assert.True(Vector3.Dot(target - position, target) >= -1e-4f, "went past the target");
        }

        Near.Equal(target, position, 1e-3f);
    }

    /// <summary>
    /// The direction turns while the length blends separately from 1 to 3. Halfway that is 45
    /// degrees at length 2, hence 2 * 0.7071 on both axes, where a straight blend would give (0.5,
    /// 0, 1.5).
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 2f * 0.70710677f, 0f, 2f * 0.70710677f)]
    [InlineData(1f, 0f, 0f, 3f)]
    [InlineData(2f, 0f, 0f, 3f)]
    public void Slerp_clamps_its_fraction_and_blends_the_length(float t, float x, float y, float z) =>
        Near.Equal(new Vector3(x, y, z), Vector3.Slerp(Vector3.Right, Vector3.Forward * 3f, t));

    [Fact]
    public void Slerp_between_opposite_vectors_turns_through_up()
    {
        // Opposite vectors define no single plane to turn in, so the turn is fixed to go through
        // up. The lengths 1 and 3 still blend to 2.
        var halfway = Vector3.Slerp(Vector3.Forward, Vector3.Back * 3f, 0.5f);
        Near.Equal(new Vector3(0f, 2f, 0f), halfway);
        // A zero vector has no direction to turn from, so the blend falls back to a straight line.
        Near.Equal(Vector3.Forward * 0.5f, Vector3.Slerp(Vector3.Zero, Vector3.Forward, 0.5f));
    }

    [Fact]
    public void Print_with_one_decimal_in_the_invariant_culture()
    {
        Assert.Equal("(1.0, 2.0, 3.0)", new Vector3(1f, 2f, 3f).Format());
        // 1234.56 is rounded to one decimal and gets no thousands separator, which would otherwise
        // be mistaken for the comma between components.
        Assert.Equal("(-0.5, 1234.6)", new Vector2(-0.5f, 1234.56f).Format());
        Assert.Equal("(1.000, 2.000, 3.000, 4.000)", new Vector4(1f, 2f, 3f, 4f).Format("F3"));
    }

    [Fact]
    public void Printed_forms_parse_back()
    {
        var exact = new Vector3(0.1f, -123456.79f, 1e-7f);
        // The default format keeps one decimal and would lose these values; "R" writes enough
        // digits to get the same floats back.
        Assert.Equal(exact, Vector3.Parse(exact.Format("R")));
        Assert.Equal(new Vector3(1f, 2f, 3f), Vector3.Parse(new Vector3(1f, 2f, 3f).Format()));
        Assert.Equal(new Vector2(-0.5f, 8f), Vector2.Parse(new Vector2(-0.5f, 8f).Format()));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), Vector4.Parse(new Vector4(1f, 2f, 3f, 4f).Format()));
        // Blanks around the brackets and numbers are allowed, and so are exponents.
        Assert.True(Vector3.TryParse(" ( 1 ,2,  3e2 ) ", out var spaced));
        Assert.Equal(new Vector3(1f, 2f, 300f), spaced);
    }

    /// <summary>
    /// The brackets, the exact count of components and a clean end are all required. Decimal commas
    /// fail because "(1,0, 2,0, 3,0)" splits into six parts.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("(1.0, 2.0)")]
    [InlineData("(1.0, 2.0, 3.0, 4.0)")]
    [InlineData("(1,0, 2,0, 3,0)")]
    [InlineData("1.0, 2.0, 3.0")]
    [InlineData("(1.0, 2.0, 3.0) x")]
    [InlineData("(1.0, two, 3.0)")]
    public void Malformed_text_does_not_parse(string text)
    {
        // Both entry points must agree: one reports failure by its result, the other by a
        // FormatException.
        Assert.False(Vector3.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Vector3.Parse(text));
    }
}
