/*
 * Pins down how a UIVariable stores, converts and announces its value. Most tests create one
 * through the Variable helper, whose two listeners write each event and the value visible at that
 * moment into a shared list, so one comparison covers the kind of event, its order and the stored
 * value. Converting setters follow the declared type, while the setters for one kind write their
 * own slot whatever that type is.
 */
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.Tests.UI.Binding;

public sealed class UIVariableTests
{
    private readonly List<string> heard = [];

    private UIVariable Variable(UIVariableType type)
    {
        var variable = new UIVariable("v", type);
        // The value is read inside the callback, so an event raised before the new value was
        // stored would show up as the old text.
        variable.OnValueChanged += () => heard.Add("changed " + Text(variable.ValueObject));
        variable.OnValueInitialized += () => heard.Add("initialized " + Text(variable.ValueObject));
        return variable;
    }

    private static string Text(object? value) => value switch
    {
        null => "null",
        float f => UIVariable.FloatText(f),
        _ => value.ToString()!,
    };

    [Fact]
    public void Setters_raise_their_own_event_only_on_a_change_and_listeners_see_the_new_value()
    {
        var variable = Variable(UIVariableType.Integer);

        // Each pair of equal calls yields one entry: the second 5 and the second 7 find their
        // value already stored.
        variable.SetInteger(5);
        variable.SetInteger(5);
        variable.InitInteger(7);
        variable.InitInteger(7);

        Assert.Equal(["changed 5", "initialized 7"], heard);
    }

    /// <summary>
    /// Integers truncate toward zero, so -2.7 gives -2 and not -3. For booleans, zero has a
    /// tolerance: 1e-45 still counts as false and 0.001 as true. NaN becomes true.
    /// </summary>
    [Theory]
    [InlineData(UIVariableType.Integer, 2.7f, "2")]
    [InlineData(UIVariableType.Integer, -2.7f, "-2")]
    [InlineData(UIVariableType.Boolean, 0f, "False")]
    [InlineData(UIVariableType.Boolean, 1e-45f, "False")]
    [InlineData(UIVariableType.Boolean, 0.001f, "True")]
    [InlineData(UIVariableType.Boolean, float.NaN, "True")]
    [InlineData(UIVariableType.String, 0.5f, "0.5")]
    [InlineData(UIVariableType.String, 1f / 3f, "0.3333333")]
    [InlineData(UIVariableType.Float, 1f / 3f, "0.3333333")]
    public void A_float_converts_to_the_declared_type(UIVariableType type, float value, string shown)
    {
        var variable = Variable(type);
        variable.SetValue(value);
        Assert.Equal(shown, Text(variable.ValueObject));
    }

    [Fact]
    public void Booleans_integers_and_texts_convert_to_the_declared_type()
    {
        var text = Variable(UIVariableType.String);
        text.SetValue(true);
        Assert.Equal("True", text.GetString());
        text.SetValue(12L);
        Assert.Equal("12", text.GetString());

        var flag = Variable(UIVariableType.Boolean);
        flag.SetValue(" tRuE ");
        Assert.True(flag.GetBoolean());
        flag.SetValue(0L);
        Assert.False(flag.GetBoolean());

        var number = Variable(UIVariableType.Float);
        number.SetValue(true);
        Assert.Equal(1f, number.GetFloat());
        number.SetValue("-2.5e1");
        Assert.Equal(-25f, number.GetFloat());

        var count = Variable(UIVariableType.Integer);
        // Surrounding blanks are accepted for numbers as well as for the boolean text above.
        count.SetValue(" -42 ");
        Assert.Equal(-42, count.GetInteger());
    }

    /// <summary>
    /// Every failure must surface as FormatException exactly, since Assert.Throws accepts no other
    /// type. A bare long.Parse would throw OverflowException for the twenty digits and
    /// ArgumentNullException for null, and 1e39 lies beyond the float range of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData(UIVariableType.Integer, "abc")]
    [InlineData(UIVariableType.Integer, "99999999999999999999")]
    [InlineData(UIVariableType.Integer, null)]
    [InlineData(UIVariableType.Float, "1e39")]
    [InlineData(UIVariableType.Boolean, "yes")]
    public void A_text_that_does_not_parse_fails_and_changes_nothing(UIVariableType type, string? value)
    {
        var variable = Variable(type);
        // All three slots are filled whatever the declared type, so a failed conversion that wrote
        // to any of them would be noticed. The list is then emptied of the events these calls
        // raised.
        variable.SetInteger(3);
        variable.SetFloat(3f);
        variable.SetBoolean(true);
        heard.Clear();

        Assert.Throws<FormatException>(() => variable.SetValue(value));
        Assert.Throws<FormatException>(() => variable.InitValue(value));

        Assert.Equal((3, 3f, true), (variable.GetInteger(), variable.GetFloat(), variable.GetBoolean()));
        Assert.Empty(heard);
    }

    [Fact]
    public void Per_kind_setters_ignore_the_declared_type_and_getters_never_convert()
    {
        var variable = Variable(UIVariableType.Boolean);

        // This fills only the float slot. ValueObject reads the slot of the declared type, so it
        // still reports the untouched boolean.
        variable.SetFloat(0.5f);

        Assert.False(variable.GetBoolean());
        Assert.Equal(false, variable.ValueObject);
        Assert.Equal(0.5f, variable.GetFloat());
    }

    [Fact]
    public void Converting_setters_do_nothing_on_an_asset_variable()
    {
        var variable = Variable(UIVariableType.Asset);

        variable.SetValue(true);
        variable.SetValue(5L);
        variable.SetValue(2f);
        variable.InitValue("x");

        Assert.Empty(heard);
    }

    [Fact]
    public void Strings_compare_ordinally_with_null_apart_from_empty_and_NaN_always_counts_as_a_change()
    {
        var variable = Variable(UIVariableType.Float);
        // All four calls must raise: null and the empty text are different values, and NaN is
        // unequal even to itself, so storing it twice is two changes.
        variable.SetString("");
        variable.SetString(null);
        variable.SetFloat(float.NaN);
        variable.SetFloat(float.NaN);

        Assert.Equal(4, heard.Count);
    }

    [Fact]
    public void Assets_compare_by_names_and_a_reset_of_a_new_variable_raises_once()
    {
        var variable = Variable(UIVariableType.Asset);

        // A new variable does not yet equal what a reset stores, so the first reset raises and the
        // second does not. The last call passes the same two names as an AssetID and therefore
        // changes nothing.
        variable.ResetAsset();
        variable.ResetAsset();
        variable.SetAsset("icons", "sword");
        variable.SetAsset(new AssetID("icons", "sword"));

        Assert.Equal(["changed : ", "changed icons: sword"], heard);
    }

    [Fact]
    public void The_integer_getter_reads_the_low_32_bits()
    {
        var variable = Variable(UIVariableType.Integer);
        // The stored value is 4294967301. Its low 32 bits are 5, while ValueObject returns the
        // full 64-bit number.
        variable.SetInteger((1L << 32) + 5);
        Assert.Equal(5, variable.GetInteger());
        Assert.Equal((1L << 32) + 5, variable.ValueObject);
    }

    [Fact]
    public void A_listener_that_sets_the_variable_again_nests_its_event_inside_the_first()
    {
        var variable = new UIVariable("v", UIVariableType.Integer);
        var seen = new List<int>();
        // Setting 1 records 1 and then sets 2 from inside the callback. The nested event records 2
        // and -2 before the outer callback resumes, which by then reads 2 as well and records -2
        // instead of -1. The recursion ends because only the value 1 triggers another set.
        variable.OnValueChanged += () =>
        {
            seen.Add(variable.GetInteger());
            if (variable.GetInteger() == 1)
                variable.SetInteger(2);
            seen.Add(-variable.GetInteger());
        };

        variable.SetInteger(1);

        Assert.Equal([1, 2, -2, -2], seen);
    }
}
