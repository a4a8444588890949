using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Tests.Assets;

public sealed class DataAssetTests : IDisposable
{
    private static readonly byte[] tuning = Encoding.UTF8.GetBytes(
        """{"type": "Tuning", "fields": {"gravity": 3.5, "levels": ["town", "cave"], "jumps": 3}}""");

    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_data_asset_is_enabled_once_its_fields_are_filled()
    {
        var asset = (Tuning)ContentFiles.ReadDataAsset(tuning, "data/tuning.asset").Value!;

        Assert.Equal("tuning", asset.Name);
        Assert.Equal((1, 3.5f), (asset.Enables, asset.GravityWhenEnabled));
        Assert.Equal(["town", "cave"], asset.Levels);
        Assert.Equal(Mood.Calm, asset.Start);
        Assert.Equal(3, asset.JumpCount);
    }

    [Fact]
    public void A_reload_is_fresh_while_users_of_one_load_share_its_changes()
    {
        var first = (Tuning)ContentFiles.ReadDataAsset(tuning, "tuning.asset").Value!;
        var shared = first;
        first.Gravity = 1;

        EngineObject.DestroyImmediate(first);
        var again = (Tuning)ContentFiles.ReadDataAsset(tuning, "tuning.asset").Value!;

        Assert.Equal(1, shared.Gravity);
        Assert.Equal(1, first.Disables);
        Assert.Equal(3.5f, again.Gravity);
    }

    [Fact]
    public void Code_and_scripts_make_data_assets_with_their_initial_values()
    {
        var made = DataAsset.Create<Tuning>();
        var byType = (Tuning)DataAsset.Create(typeof(Tuning))!;

        Assert.Equal((9.8f, 1), (made.Gravity, made.Enables));
        Assert.Equal((9.8f, 1), (byType.Gravity, byType.Enables));
        Assert.Null(DataAsset.Create(typeof(TextAsset)));
    }

    [Fact]
    public void A_data_asset_writes_back_and_copies_with_its_fields()
    {
        var asset = (Tuning)ContentFiles.ReadDataAsset(tuning, "tuning.asset").Value!;

        var written = ContentFiles.WriteDataAsset(asset);
        var copy = EngineObject.Instantiate(asset);

        Assert.Equal(written, ContentFiles.WriteDataAsset((Tuning)ContentFiles.ReadDataAsset(written, "t.asset").Value!));
        Assert.Equal((3.5f, 1), (copy.Gravity, copy.Enables));
        Assert.NotSame(asset.Levels, copy.Levels);
    }

    [Theory]
    [InlineData("""{"type": "Everything"}""", "unknown asset type \"Everything\"")]
    [InlineData("""{"type": "TextAsset"}""", "TextAsset is not a data asset type that content can make")]
    [InlineData("""{"fields": {}}""", "expected \"type\", the name of a registered type")]
    public void A_file_that_names_no_data_asset_type_gives_nothing(string json, string message)
    {
        var result = ContentFiles.ReadDataAsset(Encoding.UTF8.GetBytes(json), "bad.asset");

        Assert.Null(result.Value);
        Assert.Equal(message, Assert.Single(result.Errors).Message);
    }
}
