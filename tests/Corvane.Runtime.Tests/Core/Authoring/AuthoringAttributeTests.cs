/*
 * Checks the attributes that mark fields for authoring: what they carry and which base they derive
 * from. The private class Marked bears the marks, and the Field helper fetches its fields by
 * reflection for the tests to read. Enumeration members carry labels too, so Dock is read
 * directly.
 */
using System.Reflection;
using Corvane.Engine.Assets;
using Corvane.Runtime.Core.Authoring;

namespace Corvane.Runtime.Tests.Core.Authoring;

public sealed class AuthoringAttributeTests
{
    private enum Dock
    {
        [EnumLabel("Top Left")] TopLeft,
        [EnumLabel("Bottom Right")] BottomRight,
    }

    [Fact]
    public void A_field_carries_its_drop_down_entries_in_order()
    {
        // The attribute can be repeated on one field, and the value does not follow from the place
        // in the list: the third entry gives 4, not 2.
        var entries = Field(nameof(Marked.antiAliasing)).GetCustomAttributes<EnumIntAttribute>()
            .Select(a => (a.Label, a.Value));

        Assert.Equal([("Disabled", 0), ("2x Multi Sampling", 2), ("4x Multi Sampling", 4)], entries);
    }

    [Fact]
    public void Enumeration_labels_mark_the_field_and_name_the_members()
    {
        var onField = Field(nameof(Marked.dock)).GetCustomAttribute<EnumLabelAttribute>()!;
        var onMember = typeof(Dock).GetField(nameof(Dock.TopLeft))!.GetCustomAttribute<EnumLabelAttribute>()!;
        var ordered = new EnumLabelAttribute("Shuffle Pick", 2, 0, 1);

        // A mark without arguments leaves the label null but the order empty, so its length can be
        // read without a null check.
        Assert.Equal((null, 0), (onField.Label, onField.EnumOrder.Length));
        Assert.Equal("Top Left", onMember.Label);
        Assert.Equal([2, 0, 1], ordered.EnumOrder);
    }

    [Theory]
    [InlineData(typeof(EnumIntAttribute))]
    [InlineData(typeof(EnumLabelAttribute))]
    [InlineData(typeof(EnumMaskAttribute))]
    [InlineData(typeof(LayerAttribute))]
    [InlineData(typeof(LayerMaskAttribute))]
    [InlineData(typeof(TagAttribute))]
    [InlineData(typeof(EventNameAttribute))]
    public void Field_drawing_marks_share_the_engine_base(Type attribute)
    {
        // IsSubclassOf also accepts an indirect base, so a mark may derive through another class
        // in between.
        Assert.True(attribute.IsSubclassOf(typeof(FieldDrawingAttribute)));
    }

    [Fact]
    public void The_asset_type_mark_is_a_plain_attribute_that_names_its_type()
    {
        var mark = Field(nameof(Marked.catalog)).GetCustomAttribute<AssetTypeAttribute>()!;

        Assert.Equal(typeof(string), mark.AssetType);
        Assert.False(typeof(AssetTypeAttribute).IsSubclassOf(typeof(FieldDrawingAttribute)));
    }

    /// <summary>
    /// The flags cover public and private instance fields. An unknown name would give null and fail
    /// only at the caller, so callers pass nameof.
    /// </summary>
    private static FieldInfo Field(string name) =>
        typeof(Marked).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;

#pragma warning disable CS0169, CS0649 // Read through reflection only.
    /// <summary>
    /// No instance is made; the fields exist to carry attributes. The order of the EnumInt marks
    /// matters, as the first test compares it.
    /// </summary>
    private sealed class Marked
    {
        [EnumInt("Disabled", 0)]
        [EnumInt("2x Multi Sampling", 2)]
        [EnumInt("4x Multi Sampling", 4)]
        public int antiAliasing;

        [EnumLabel] public Dock dock;

        [AssetType(typeof(string))] public string catalog = "";
    }
#pragma warning restore CS0169, CS0649
}
