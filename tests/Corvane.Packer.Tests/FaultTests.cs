/*
 * Puts faulty files among sources that otherwise pack and checks what the packer says and what it
 * leaves on disk. Faults in the sources come back in the result's Errors, as text that opens with
 * the file and, where known, the line, column and JSON path. A package folder that the packer did
 * not write is refused by a PackException instead. The tests also look at the package folder
 * afterwards: a failed pack must neither create it nor change one that was there.
 */
namespace Corvane.Packer.Tests;

/// <summary>Faults in the sources: all are named with their places in one run, and the package stays as it was.</summary>
public sealed class FaultTests : IDisposable
{
    private readonly SourceFolder sources = new();

    public void Dispose() => sources.Dispose();

    [Fact]
    public void Reports_every_fault_with_its_place_and_leaves_the_previous_package_intact()
    {
        // A good pack comes first, so that there is a package for the faulty run to leave alone.
        Assert.True(sources.Pack().Succeeded);
        var before = SourceFolder.Snapshot(sources.Package);
        sources.Write("data/broken.json", "{ \"a\": 1,\n  \"b\": [1, 2 }\n");
        sources.Write("data/list.json", "[1, 2]");
        sources.Write("lua/lib/startup.lua", "local ok = true\nlocal x = = 1\n");
        // The raw string drops the indentation of its closing quotes, so the second line begins
        // with two spaces. Columns count from 1 after that: the axe reference starts at 53 and the
        // value of colour at 82. Changing the spacing here moves the expected places.
        sources.Write("templates/hero.prefab", """
            { "root": { "components": [
              { "type": "Badge", "fields": { "icon": { "asset": "art/icons/axe" }, "colour": 1 } },
              { "type": "Nameplate" } ] } }
            """);
        sources.Write("data/tuning.asset", """{ "type": "Badge" }""");
        // Both places are those of the values, not of the property names: "half" starts at column
        // 53 and the club path at 83. The JSON path stops at _MainTex and leaves out the inner
        // asset key.
        sources.Write("art/stone.mat", """
            {"shader": "Corvane/Lit", "properties": {"_Cutoff": "half", "_MainTex": {"asset": "art/icons/club"}}}
            """);
        // 999 does not fit in a byte. This fault is expected with its JSON path but without a line
        // and column.
        sources.Write("settings.json", """{ "channel": { "encryptKey": "1,999" } }""");

        var result = sources.Pack();

        // Faults are expected in ordinal order of their files and, within a file, in order of
        // their places, because they are compared pair by pair below.
        string[] expected =
        [
            "art/stone.mat(1,53): $.properties._Cutoff: \"_Cutoff\" is a number",
            "art/stone.mat(1,83): $.properties._MainTex: dangling reference: \"art/icons/club\"",
            "data/broken.json(2,14): $.b[1]: malformed JSON",
            "data/list.json(1,1): $: content must hold one JSON object",
            "data/tuning.asset(1,11): $.type: unknown asset type \"Badge\"",
            "lua/lib/startup.lua(2): Lua syntax error: unexpected symbol near '='",
            "settings.json: $.channel.encryptKey: a content key is decimal byte values",
            "templates/hero.prefab(2,53): $.root.components[0].fields.icon: dangling reference: \"art/icons/axe\"",
            "templates/hero.prefab(2,82): $.root.components[0].fields.colour: Badge has no stored field \"colour\"",
            "templates/hero.prefab(3,13): $.root.components[1].type: unknown component type \"Nameplate\"",
        ];
        // Zip stops at the shorter sequence, so without this count a missing or surplus fault at
        // the end would go unnoticed.
        Assert.Equal(expected.Length, result.Errors.Count);
        Assert.All(expected.Zip(result.Errors), pair => Assert.StartsWith(pair.First, pair.Second.ToString()));
        Assert.Equal(before, SourceFolder.Snapshot(sources.Package));
        // The pattern also matches a staging folder such as ".package.staging-12", so a single
        // match means that the failed run left none behind.
        Assert.Single(Directory.EnumerateFileSystemEntries(sources.Root, "*package*"));
    }

    /// <summary>
    /// The cases are a bad property name, placed at its parent object $, a bad array element, and
    /// an escaped lone surrogate. The last is plain ASCII on disk, but the text it stands for has
    /// no UTF-8 form.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"x\",\n  \"\xFF\xFE\": 1 }", "data/bad.json(2,3): $: ")]
    [InlineData("{ \"list\": [\"a\", \"b\xC3\"] }", "data/bad.json(1,17): $.list[1]: ")]
    [InlineData("{ \"name\": \"\\ud800\" }", "data/bad.json(1,11): $.name: ")]
    public void A_text_that_is_not_valid_utf8_is_a_fault_at_its_place(string json, string place)
    {
        // Each char becomes one byte, so \xFF reaches the file as the single byte FF. Writing the
        // string as text would encode it as valid UTF-8 and lose the fault.
        var bytes = json.Select(static c => (byte)c).ToArray();
        File.WriteAllBytes(Path.Combine(sources.Sources, "data/bad.json"), bytes);

        var error = Assert.Single(sources.Pack().Errors).ToString();

        Assert.Equal(place + "malformed JSON: a text that is not valid UTF-8", error);
    }

    /// <summary>
    /// Reserved names are compared in lower case, which is why AssetBundle is refused as
    /// "assetbundle". The Data/Items.JSON case collides with the data/items.json that the sample
    /// sources already hold, so it needs a file system that tells the two apart.
    /// </summary>
    [Theory]
    [InlineData("My Art/a.png", "My Art/: a bundle's folder is named with letters")]
    [InlineData("manifest/a.txt", "manifest/: \"manifest\" is the name of a file the packer writes")]
    [InlineData("Data/Items.JSON", "data/items.json: names the same asset as Data/Items.JSON")]
    [InlineData("AssetBundle/a.txt", "AssetBundle/: \"assetbundle\" is the name of a file the packer writes")]
    [InlineData("md5_list.txt/a.txt", "md5_list.txt/: \"md5_list.txt\" is the name of a file the packer writes")]
    public void Refuses_names_that_the_package_cannot_hold(string file, string said)
    {
        sources.Write(file, "{}");

        var errors = sources.Pack().Errors.Select(static e => e.ToString());

        // The expected fault only has to be among those reported, as one bad name may bring others
        // with it.
        Assert.Contains(errors, e => e.StartsWith(said, StringComparison.Ordinal));
        Assert.False(Directory.Exists(sources.Package));
    }

    /// <summary>
    /// The first marker is refused for its content and the second, which is empty as it must be,
    /// for the space in its folder's name.
    /// </summary>
    [Theory]
    [InlineData("scenes/map/valley/.bundle", "x", "scenes/map/valley/.bundle: a bundle marker is an empty file")]
    [InlineData("scenes/Map Two/.bundle", "", "scenes/Map Two/: a bundle's folder is named with letters")]
    public void Refuses_bundle_markers_that_cannot_make_a_bundle(string marker, string content, string said)
    {
        sources.Write(marker, content);
        // Gives the marked folder an asset, so that the marker is not refused merely for having
        // nothing to bundle.
        sources.Write(Path.GetDirectoryName(marker) + "/a.json", "{}");

        var errors = sources.Pack().Errors.Select(static e => e.ToString());

        Assert.Contains(errors, e => e.StartsWith(said, StringComparison.Ordinal));
        Assert.False(Directory.Exists(sources.Package));
    }

    [Fact]
    public void Never_replaces_a_folder_that_it_did_not_write()
    {
        Directory.CreateDirectory(sources.Package);
        File.WriteAllText(Path.Combine(sources.Package, "notes.txt"), "mine");

        // The refusal is thrown, so a caller that only looks at Errors does not see it.
        var refused = Assert.Throws<PackException>(() => sources.Pack());

        Assert.Contains("did not write", refused.Message);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(sources.Package, "notes.txt")));
    }
}
