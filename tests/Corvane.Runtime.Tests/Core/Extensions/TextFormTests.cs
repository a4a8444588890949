/*
 * Checks how numbers, curves, boxes, rectangles, vectors and bundle manifests turn into text, and
 * how their texts are read back. Most tests call one extension method and compare its result with
 * a literal, so the literals define the accepted formats. No game or engine is booted here.
 * Parsers answer a faulty text in three ways, with null, with false and a zeroed value, or with a
 * FormatException, and the tests fix which one applies where.
 */
using System.Text;
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.Tests.Core.Extensions;

public sealed class TextFormTests
{
    /// <summary>
    /// The pad is a least width, not a limit: 255 in base 16 is "FF" and gets two spaces to fill 4,
    /// while uint.MaxValue with pad 0 still prints its ten digits. Zero prints one digit even
    /// without a pad.
    /// </summary>
    [Theory]
    [InlineData(255u, 4, ' ', 16u, "  FF")]
    [InlineData(0u, 0, '0', 10u, "0")]
    [InlineData(5u, 3, '0', 2u, "101")]
    [InlineData(uint.MaxValue, 0, '0', 10u, "4294967295")]
    public void Unsigned_numbers_append_right_aligned_in_their_base(uint value, int pad, char padChar, uint numberBase,
        string expected) =>
        Assert.Equal(expected, new StringBuilder().Concat(value, pad, padChar, numberBase).ToString());

    /// <summary>
    /// The sign does not count towards the width, so -5 with pad 3 becomes "-005", four characters.
    /// int.MinValue is included because its magnitude, 2147483648, does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(-5, 3, "-005")]
    [InlineData(42, 0, "42")]
    [InlineData(int.MinValue, 0, "-2147483648")]
    public void Signed_numbers_put_their_sign_outside_the_field(int value, int pad, string expected) =>
        Assert.Equal(expected, new StringBuilder("x").Concat(value, pad, '0').ToString()[1..]);

    /// <summary>
    /// Rounding may carry into the whole part, as 0.999 to "1.00", and halves go away from zero:
    /// 2.5 gives "3", where rounding to even would give "2".
    /// </summary>
    [Theory]
    [InlineData(1.05f, 2u, "1.05")]
    [InlineData(-0.5f, 1u, "-0.5")]
    [InlineData(0.999f, 2u, "1.00")]
    [InlineData(2.5f, 0u, "3")]
    [InlineData(-2.5f, 0u, "-3")]
    [InlineData(3.25f, 5u, "3.25000")]
    public void Floats_append_rounded_to_their_decimal_places(float value, uint places, string expected) =>
        Assert.Equal(expected, new StringBuilder().Concat(value, places).ToString());

    [Fact]
    public void A_base_out_of_range_is_reported_and_appends_nothing()
    {
        using var log = new LogCapture();

        Assert.Equal("", new StringBuilder().Concat(7u, 0, '0', 17u).ToString());
        Assert.Single(log.OfKind(LogKind.Assert));
    }

    [Fact]
    public void A_curve_text_gives_its_wraps_count_and_keys_and_parses_back()
    {
        // The text holds the two wrap numbers, the key count 1, and then five numbers for the key,
        // starting with its time 0 and value 1.
        var curve = new Curve(new Keyframe(0, 1)) { PostWrap = CurveWrap.Loop };

        var text = curve.ToData();
        var back = AnimationCurveExtensions.TryParseFromData(text)!;

        Assert.Equal("1,2,1,0,1,0,0,0", text);
        Assert.Equal(CurveWrap.Loop, back.PostWrap);
        Assert.Equal(curve.Keys, back.Keys);
    }

    /// <summary>
    /// In order: two keys promised but only two numbers given, no count, a wrap that is no number,
    /// a key part that is no number, and a negative count.
    /// </summary>
    [Theory]
    [InlineData("1,1,2,0,0")]
    [InlineData("1,1")]
    [InlineData("a,1,0")]
    [InlineData("1,1,1,0,x,0,0,0")]
    [InlineData("1,1,-1")]
    public void A_faulty_curve_text_gives_null(string text) => Assert.Null(AnimationCurveExtensions.TryParseFromData(text));

    [Fact]
    public void The_printed_forms_of_boxes_and_rectangles_parse_back()
    {
        var box = new Bounds(new Vector3(0, 1, 0), new Vector3(1, 2, 3));
        var rect = new Rect(1, 2, 100, 50);

        Assert.Equal(box, BoundsExtensions.Parse(box.ToString()));
        Assert.Equal(rect, RectExtensions.Parse("(x:1.00, y:2.00, width:100.00, height:50.00)"));
    }

    [Fact]
    public void Texts_that_are_not_the_form_give_zero_and_false_or_a_format_error()
    {
        // The values start as ones so that the zeros found after a failed parse prove that the ref
        // argument was overwritten.
        var box = new Bounds(Vector3.One, Vector3.One);
        var rect = new Rect(1, 1, 1, 1);
        var v3 = Vector3.One;

        Assert.False(BoundsExtensions.TryParse("Center: (0, 0, 0)", ref box));
        Assert.Equal(default, box);
        Assert.False(RectExtensions.TryParse("(x:a, y:0, width:0, height:0)", ref rect));
        Assert.Equal(Rect.Zero, rect);
        Assert.Equal(
            "The string nope can not convert to Rect.",
            Assert.Throws<FormatException>(() => RectExtensions.Parse("nope")).Message);
        Assert.False(Vector3Extensions.TryParse("(1, 2)", ref v3));
        Assert.Equal(Vector3.Zero, v3);
        // A wrong number of parts gives false, but a part that is not a number throws, even from
        // TryParse.
        Assert.Throws<FormatException>(() => Vector3Extensions.TryParse("(1, x, 3)", ref v3));
    }

    [Fact]
    public void Vectors_and_quaternions_read_their_parts_between_brackets()
    {
        Assert.Equal(new Vector2(1, 2), Vector2Extensions.Parse("(1.0, 2.0)"));
        Assert.Equal(new Vector3(1, 2, 3), Vector3Extensions.Parse("(1, 2,3)"));
        Assert.Equal(new Vector4(1, 2, 3, 4), Vector4Extensions.Parse("( 1 , 2, 3, 4)"));
        Assert.Equal(Quaternion.Identity, QuaternionExtensions.Parse("(0.0, 0.0, 0.0, 1.0)"));
        Assert.Throws<FormatException>(() => Vector2Extensions.Parse("1, 2"));
    }

    [Fact]
    public void The_manifest_version_folds_every_bundle_hash()
    {
        var empty = new BundleManifest([]);
        // The fold starts at 397, which is 018D in hex. One bundle multiplies that by 397 and xors
        // in 15, which 1, 2, 4 and 8 combine to: 157609 ^ 15 = 157606, printed as "267A6".
        var one = new BundleManifest([new ManifestBundle("a", new Hash128(1, 2, 4, 8), "", [])]);
        var other = new BundleManifest([new ManifestBundle("a", new Hash128(1, 2, 4, 9), "", [])]);

        Assert.Equal("018D", empty.CalculateVersion());
        Assert.Equal((397 * 397 ^ 15).ToString("X4"), one.CalculateVersion());
        Assert.NotEqual(one.CalculateVersion(), other.CalculateVersion());
    }

    [Fact]
    public void A_literal_escapes_controls_quotes_and_backslashes()
    {
        Assert.Equal(@"a\0\a\b\t\n\v\f\r\""\'\\z", "a\0\a\b\t\n\v\f\r\"'\\z".ToLiteral());
    }
}
