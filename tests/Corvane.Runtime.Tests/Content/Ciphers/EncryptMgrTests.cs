using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Runtime.Tests.Content.Ciphers;

/// <summary>
/// The manager's key, switches and path maps belong to the engine, and scrambled paths are kept while it runs, so a
/// test that needs a path scrambled anew picks one that the test has not scrambled before.
/// </summary>
public sealed class EncryptMgrTests : IDisposable
{
    private const string KeyText = "11, 22,33 ,44";
    private static readonly byte[] key = [11, 22, 33, 44];

    private readonly string dataFolder = Directory.CreateTempSubdirectory("corvane-data-").FullName;
    private readonly string packageFolder;
    private readonly TestEngine engine;

    public EncryptMgrTests()
    {
        // Regular-expression characters in the package's path: it must be taken literally.
        packageFolder = Directory.CreateTempSubdirectory("corvane-package (v1.2)+-").FullName;
        var settings = Settings.Parse($$"""{ "channel": { "encryptKey": "{{KeyText}}" } }""");
        engine = new TestEngine(settings: settings, dataFolder: dataFolder, packageFolder: packageFolder);
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(dataFolder, recursive: true);
        Directory.Delete(packageFolder, recursive: true);
    }

    [Theory]
    [InlineData("7", new byte[] { 7 })]
    [InlineData(" 0 ,255,\t12 ", new byte[] { 0, 255, 12 })]
    public void Reads_a_key_as_comma_separated_decimal_bytes(string text, byte[] bytes)
    {
        Assert.Equal(bytes, EncryptMgr.CalcEncryptKey(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,,2")]
    [InlineData("256")]
    [InlineData("-1")]
    [InlineData("0x10")]
    public void Refuses_a_malformed_key(string text)
    {
        Assert.Throws<FormatException>(() => EncryptMgr.CalcEncryptKey(text));
    }

    [Fact]
    public void A_key_switches_encryption_on_and_scrambling_off_and_an_empty_one_switches_encryption_off()
    {
        UseKey();
        Assert.True(EncryptMgr.IsEncryptAsset());

        EncryptMgr.SetIsEncryptPath(true);
        EncryptMgr.InitEncryptKey();
        Assert.Equal("abcd/efgh", EncryptMgr.GetEncryptPath("abcd/efgh"));

        EncryptMgr.ChannelKeySource = () => "";
        EncryptMgr.InitEncryptKey();
        Assert.False(EncryptMgr.IsEncryptAsset());

        EncryptMgr.ChannelKeySource = () => "1,x";
        Assert.Throws<FormatException>(EncryptMgr.InitEncryptKey);
    }

    [Fact]
    public void Without_a_channel_the_key_comes_from_the_settings()
    {
        EncryptMgr.InitEncryptKey();
        Assert.True(EncryptMgr.IsEncryptAsset());

        engine.Dispose();
        using var keyless = new TestEngine();
        EncryptMgr.InitEncryptKey();

        Assert.False(EncryptMgr.IsEncryptAsset());
    }

    [Fact]
    public void Scrambling_passes_paths_through_unless_it_and_encryption_are_both_on()
    {
        EncryptMgr.SetIsEncryptPath(true);
        Assert.Equal("BundleCache/x.lua", EncryptMgr.GetEncryptPath("BundleCache/x.lua"));

        UseKey();
        EncryptMgr.SetIsEncryptPath(false);
        Assert.Equal("BundleCache/x.lua", EncryptMgr.GetEncryptPath("BundleCache/x.lua"));
    }

    [Fact]
    public void Names_get_the_word_that_their_ciphered_bytes_pick_and_short_names_themselves()
    {
        UseScrambling();

        // The ciphered bytes of "BundleCache" sum to 72 + 256 * 79 + 65536 * 79 over its first four bytes and
        // 77 + 256 * 98 + 65536 * 79 over the next four: the third byte of the name is every group's high part.
        var bundleCache = WordLibrary.GetEnWord(10_400_149) + "_BundleCache";
        var data = WordLibrary.GetEnWord(5_592_397) + "_data";

        Assert.Equal("lua_lua", EncryptMgr.GetEncryptPath("lua"));
        Assert.Equal("ab_ab", EncryptMgr.GetEncryptPath("ab"));
        Assert.Equal("/" + bundleCache, EncryptMgr.GetEncryptPath("/BundleCache/"));
        Assert.Equal($"{bundleCache}/lua_lua/{data}", EncryptMgr.GetEncryptPath("BundleCache/lua/data"));
    }

    [Fact]
    public void Scrambling_is_the_same_name_by_name_and_the_maps_lead_back_to_the_original()
    {
        UseScrambling();

        var whole = EncryptMgr.GetEncryptPath("DecryptLuaCache/LuaAssetBundle/ui-0a1b");
        var parts = string.Join('/',
            EncryptMgr.GetEncryptPath("DecryptLuaCache"),
            EncryptMgr.GetEncryptPath("LuaAssetBundle/ui-0a1b"));

        Assert.Equal(whole, parts);
        Assert.Equal(whole, EncryptMgr.GetEncryptPath("DecryptLuaCache/LuaAssetBundle/ui-0a1b"));
        Assert.Equal("DecryptLuaCache/LuaAssetBundle/ui-0a1b", EncryptMgr.encrpytPathSetN2O[whole]);
        Assert.Equal(whole, EncryptMgr.encrpytPathMapO2N["DecryptLuaCache/LuaAssetBundle/ui-0a1b"]);
    }

    [Fact]
    public void Two_paths_that_scramble_alike_log_the_collision_and_the_first_keeps_the_way_back()
    {
        UseScrambling();
        using var log = new LogCapture();

        var single = EncryptMgr.GetEncryptPath("collide/here");
        var doubled = EncryptMgr.GetEncryptPath("collide//here");

        Assert.Equal(single, doubled);
        var error = Assert.Single(log.OfKind(LogKind.Error));
        var expected = $"[EncryptMgr]GetEncryptPath calc new path error! collide//here {single} collide/here";
        Assert.Equal(expected, error.Text);
        Assert.Equal("collide/here", EncryptMgr.encrpytPathSetN2O[single]);
    }

    [Fact]
    public void Packaged_files_are_read_from_the_first_run_copies_only_while_scrambling_and_encryption_are_on()
    {
        Assert.Equal(packageFolder, EncryptMgr.GetEncryptStreamPath());
        UseKey();
        Assert.Equal(packageFolder, EncryptMgr.GetEncryptStreamPath());

        EncryptMgr.SetIsEncryptPath(true);

        Assert.Equal(dataFolder + "/CacheBundle", EncryptMgr.GetEncryptStreamPath());
    }

    [Fact]
    public void Reads_the_deciphered_first_run_copy_of_a_packaged_file_and_nothing_while_encryption_is_off()
    {
        const string manifest = "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua";
        WriteCiphered(Path.Combine(dataFolder, "CacheBundle", manifest), "return { bundleInfos = {} } -- é");
        var packaged = packageFolder + "/" + manifest;

        Assert.Equal("", EncryptMgr.ReadEncryptFile(packaged));

        UseKey();
        using var log = new LogCapture();

        Assert.Equal("return { bundleInfos = {} } -- é", EncryptMgr.ReadEncryptFile(packaged));
        Assert.Equal("", EncryptMgr.ReadEncryptFile(packageFolder + "/AssetBundle/missing.lua"));
        var warning = Assert.Single(log.OfKind(LogKind.Warning));
        Assert.Equal($"unkown file in streaming path:{dataFolder}/CacheBundle/AssetBundle/missing.lua", warning.Text);
    }

    [Fact]
    public void Deciphers_a_bundle_once_and_reuses_the_copy()
    {
        var source = Path.Combine(packageFolder, "lua-ui-0a1b");
        var target = Path.Combine(dataFolder, "DecryptLuaCache", "lua", "ui-0a1b");
        WriteCiphered(source, "first");

        Assert.False(EncryptMgr.DecryptAssetBundle(source, target));
        UseKey();
        Assert.False(EncryptMgr.DecryptAssetBundle(source + "-missing", target));

        Assert.True(EncryptMgr.DecryptAssetBundle(source, target));
        WriteCiphered(source, "second");
        Assert.True(EncryptMgr.DecryptAssetBundle(source, target));

        Assert.Equal("first", File.ReadAllText(target));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_copy_is_not_taken_for_the_copy()
    {
        var source = Path.Combine(packageFolder, "lua-main-9f");
        var target = Path.Combine(dataFolder, "DecryptLuaCache", "lua", "main-9f");
        WriteCiphered(source, "the whole bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(AtomicFileTemporary(target), "the wh");
        UseKey();

        Assert.True(EncryptMgr.DecryptAssetBundle(source, target));

        Assert.Equal("the whole bundle", File.ReadAllText(target));
        Assert.Equal(["main-9f"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Deciphers_a_channel_asset_under_its_path_relative_to_the_package()
    {
        var source = packageFolder + "/AgentAssets/loading_bg.png";
        WriteCiphered(source, "picture");
        UseKey();

        var target = EncryptMgr.DecryptAgentAssets(source);

        Assert.Equal($"{dataFolder}/AgentAssets//AgentAssets/loading_bg.png", target);
        Assert.Equal("picture", File.ReadAllText(target));
        Assert.Equal(target, EncryptMgr.DecryptAgentAssets(source));
    }

    [Fact]
    public void Refuses_a_channel_asset_outside_the_package_missing_or_while_encryption_is_off()
    {
        var inside = packageFolder + "/AgentAssets/logo.png";
        var outside = Path.Combine(dataFolder, "logo.png");
        WriteCiphered(inside, "logo");
        WriteCiphered(outside, "logo");

        Assert.Equal("", EncryptMgr.DecryptAgentAssets(inside));
        UseKey();
        Assert.Equal("", EncryptMgr.DecryptAgentAssets(outside));
        Assert.Equal("", EncryptMgr.DecryptAgentAssets(packageFolder + "/AgentAssets/none.png"));

        // Through the package's path and out again: the copy would land beside the data folder's other files.
        var climbing = $"{packageFolder}/../{Path.GetFileName(dataFolder)}/logo.png";
        Assert.Equal("", EncryptMgr.DecryptAgentAssets(climbing));
        Assert.Equal(["logo.png"], Directory.GetFileSystemEntries(dataFolder).Select(Path.GetFileName));
    }

    private static void UseKey()
    {
        EncryptMgr.ChannelKeySource = () => KeyText;
        EncryptMgr.InitEncryptKey();
    }

    private static void UseScrambling()
    {
        UseKey();
        EncryptMgr.SetIsEncryptPath(true);
    }

    private static string AtomicFileTemporary(string path) => Corvane.Engine.Platform.AtomicFile.TemporaryPathOf(path);

    private static void WriteCiphered(string path, string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] ^= key[i % key.Length];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
