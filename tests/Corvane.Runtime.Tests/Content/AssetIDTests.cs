/*
 * Pins down how AssetID parses, prints and compares a "bundle:asset" text. Parsing and printing
 * are deliberately checked as no exact inverse, and the empty text as different from
 * AssetID.Empty.
 */
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.Tests.Content;

public sealed class AssetIDTests
{
    /// <summary>
    /// In "a:b:c" only the first colon separates, which leaves "b:c" as the asset name. A lone
    /// colon gives two empty names, not absent ones.
    /// </summary>
    [Theory]
    [InlineData("ui/icons:sword.png", "ui/icons", "sword.png")]
    [InlineData("a:b:c", "a", "b:c")]
    [InlineData("ui: sword", "ui", " sword")]
    [InlineData(":", "", "")]
    public void Parses_at_the_first_colon_and_keeps_the_rest_untrimmed(string text, string bundle, string asset)
    {
        var id = AssetID.Parse(text);

        Assert.Equal(bundle, id.BundleName);
        Assert.Equal(asset, id.AssetName);
    }

    [Fact]
    public void Prints_with_a_blank_after_the_colon_so_the_printed_form_parses_with_a_leading_blank()
    {
        var id = new AssetID("ui", "sword");

        Assert.Equal("ui: sword", id.ToString());
        // One trip through text turns "sword" into " sword", so a printed id must not be used as a
        // key to be parsed later.
        Assert.Equal(new AssetID("ui", " sword"), AssetID.Parse(id.ToString()));
    }

    [Fact]
    public void A_text_without_a_colon_throws_and_an_empty_one_gives_absent_names_that_differ_from_empty()
    {
        var error = Assert.Throws<FormatException>(() => AssetID.Parse("no colon"));
        Assert.Equal("Can not parse AssetID.", error.Message);

        var parsed = AssetID.Parse("");
        Assert.True(parsed.IsEmpty);
        Assert.Null(parsed.BundleName);
        Assert.NotEqual(AssetID.Empty, parsed);
        Assert.True(AssetID.Empty.IsEmpty);
        // The names are null here, and hashing them must not throw.
        _ = parsed.GetHashCode();
    }

    [Fact]
    public void Equality_is_ordinal_and_agrees_with_the_comparer()
    {
        var stored = new AssetID("ui", "sword");
        var set = new HashSet<AssetID>(AssetIDComparer.Default) { stored };

        Assert.Contains(AssetID.Parse("ui:sword"), set);
        Assert.DoesNotContain(AssetID.Parse("UI:sword"), set);
        Assert.Same(AssetIDComparer.Default, AssetIDComparer.Default);
        Assert.Equal("", stored.GetAssetPath());
    }
}
