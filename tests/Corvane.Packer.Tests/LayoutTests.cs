/*
 * Packs the sample sources, with additions in some tests, and checks the result from the side of
 * its readers. Bundles are found through the manifest, which gives each name a hash that completes
 * the file name, and Lua bundles through a separate manifest written in Lua. Other tests compare
 * the optional server folder with the package byte for byte, using snapshots keyed by relative
 * path. LuaBundleHash reads hashes out of the Lua manifest for the tests here that need them.
 */
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.UI.Fonts;

namespace Corvane.Packer.Tests;

/// <summary>What a package holds, and what its readers find in it.</summary>
public sealed class LayoutTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly SourceFolder sources = new();

    public void Dispose()
    {
        sources.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void Lists_every_packaged_file_in_plain_ascii_with_line_feeds()
    {
        Assert.True(sources.Pack().Succeeded);

        var bytes = File.ReadAllBytes(Path.Combine(sources.Package, "file_list.txt"));
        // The upper bound excludes bytes from 7F on, so a byte order mark fails as well, and so
        // does a carriage return.
        Assert.All(bytes, b => Assert.True(b is >= 0x20 and < 0x7f or (byte)'\n'));
        var listed = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var onDisk = SourceFolder.Snapshot(sources.Package).Keys.Where(static p => p.StartsWith("AssetBundle/"));
        // The comparison is ordered: the list must follow the key order of the snapshot and name
        // no file that is missing on disk.
        Assert.Equal(onDisk, listed);
        // Bundle files carry a hash after a hyphen. The names without one are the fixed ones,
        // which a reader can open before it knows any hash.
        Assert.Equal(
            ["AssetBundle/LuaAssetBundle/LuaAssetBundle.lua", "AssetBundle/manifest", "AssetBundle/version.txt"],
            listed.Where(static p => !p.Contains('-')));
        Assert.Equal("1.2.3", File.ReadAllText(Path.Combine(sources.Package, "AssetBundle/version.txt")));
        Assert.Equal(SourceFolder.Settings, File.ReadAllText(Path.Combine(sources.Package, "settings.json")));
    }

    [Fact]
    public void The_manifest_names_each_bundle_file_by_its_hash_with_its_dependencies()
    {
        Assert.True(sources.Pack().Succeeded);

        var manifest = sources.OpenManifest();
        Assert.Equal(["art", "data", "templates"], manifest.GetAllBundles());
        // The dependency comes from the hero template, whose badge refers to an icon in the art
        // bundle.
        Assert.Equal(["art"], manifest.GetDirectDependencies("templates"));
        Assert.Empty(manifest.GetDirectDependencies("art"));
        foreach (var name in manifest.GetAllBundles())
        {
            var file = $"AssetBundle/{name}-{manifest.GetBundleHash(name)}";
            // The hash in a file's name is that of the finished file, so it can be checked from
            // the bytes on disk alone.
            Assert.Equal(manifest.GetBundleHash(name), BundleHash.OfFile(Path.Combine(sources.Package, file)));
        }

        var art = sources.Open(manifest, "art");
        // The sample's .png is no real picture and loads as text. It is asked for here without its
        // extension and below with it, and both find the asset.
        Assert.Equal("\x89PNG not really", art.LoadAsset<TextAsset>("art/icons/sword")!.Text);
        Assert.Equal(["art/icons/sword.png"], art.GetAllAssetNames());

        var templates = sources.Open(manifest, "templates");
        var hero = templates.LoadAsset<Template>("templates/hero")!;
        // Asks for the same object and not just equal text: the template's reference must resolve
        // to what the open art bundle hands out, without a second copy.
        Assert.Same(art.LoadAsset<TextAsset>("art/icons/sword.png"), hero.Root.Get<Badge>()!.Icon);

        var data = sources.Open(manifest, "data");
        Assert.Equal(2f, data.LoadAsset<Tuning>("data/tuning")!.Speed);
        Assert.Equal("{ \"items\": [ \"sword\" ] }", data.LoadAsset<TextAsset>("data/items.json")!.Text);
    }

    [Fact]
    public void Fonts_are_packed_to_load_as_fonts()
    {
        // The test needs the DejaVu Sans font installed, as its bytes serve as the source file.
        using (var face = SkiaSharp.SKTypeface.FromFamilyName("DejaVu Sans"))
        using (var stream = face.OpenStream(out _))
        {
            var bytes = new byte[stream.Length];
            stream.Read(bytes, bytes.Length);
            File.WriteAllBytes(Path.Combine(sources.Sources, "art/title.ttf"), bytes);
        }

        Assert.True(sources.Pack().Succeeded);

        var manifest = sources.OpenManifest();
        var art = sources.Open(manifest, "art");
        var font = art.LoadAsset<Font>("title");
        Assert.Equal("DejaVu Sans", font?.FamilyName);
        // The type asked for matters: the same name gives null when the asset is wanted as text.
        Assert.Null(art.LoadAsset<TextAsset>("title"));
    }

    [Fact]
    public void Sounds_are_packed_as_clips()
    {
        var wav = Path.Combine(sources.Sources, "sounds", "chime.wav");
        // The sample has no sounds folder, and WriteAllBytes does not create one. As a new
        // top-level folder it becomes a bundle called "sounds".
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        File.WriteAllBytes(wav, SoundFixtures.Wav(SoundFixtures.SineSamples(0.25f)));
        Assert.True(sources.Pack().Succeeded);

        var manifest = sources.OpenManifest();
        var sounds = sources.Open(manifest, "sounds");

        var clip = sounds.LoadAsset<Corvane.Engine.Audio.AudioClip>("chime")!;
        // The wave holds a quarter of a second, and the length may differ by a millisecond.
        Assert.Equal(0.25f, clip.Length, 0.001f);
    }

    [Fact]
    public void The_lua_manifest_names_each_lua_bundle_and_the_sources_it_holds()
    {
        Assert.True(sources.Pack().Succeeded);

        var manifest = File.ReadAllText(Path.Combine(sources.Package, "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua"));
        var lib = LuaBundleHash(manifest, "lua/lib");
        // Lua sources are listed under another path than their own: lua/lib/startup.lua becomes
        // Assets/Game/LuaBundle/lib/startup.lua.bytes. Inside the bundle the same path is used in
        // lower case.
        Assert.Contains("\"Assets/Game/LuaBundle/lib/startup.lua.bytes\",", manifest);
        Assert.Contains("\"Assets/Game/LuaBundle/ui/main.lua.bytes\",", manifest);

        var bundle = sources.Open($"AssetBundle/LuaAssetBundle/lua/lib-{lib}");
        Assert.Equal("lua/lib", bundle.Name);
        var startup = bundle.LoadAsset<TextAsset>("assets/game/luabundle/lib/startup.lua.bytes")!;
        Assert.Equal("local ui = require('ui.main')\nui.open()\n", startup.Text);
    }

    [Fact]
    public void Writes_what_a_static_server_serves()
    {
        var server = sources.PathOf("server");
        Assert.True(sources.Pack(server: server).Succeeded);

        var served = SourceFolder.Snapshot(server);
        var package = SourceFolder.Snapshot(sources.Package);
        var manifest = sources.OpenManifest();
        var info = new List<string>();
        foreach (var name in manifest.GetAllBundles().Append("manifest"))
        {
            // The server has bundles under their bare names, while the package adds the hash. The
            // manifest has no hash in either place.
            var packaged = name == "manifest"
                ? "AssetBundle/manifest"
                : $"AssetBundle/{name}-{manifest.GetBundleHash(name)}";
            Assert.Equal(package[packaged], served[name]);
            info.Add($"{name} {served[name].Length}");
        }

        var listed = Encoding.ASCII.GetString(served["file_info.txt"]).Split('\n');
        // The list is sorted by ordinal comparison with the manifest's line among the others. The
        // empty last item stands for the line feed that ends the file.
        Assert.Equal([.. info.Order(StringComparer.Ordinal), ""], listed);
        Assert.Equal(package["AssetBundle/version.txt"], served["version.txt"]);
        var luaManifest = Encoding.UTF8.GetString(served["LuaAssetBundle/LuaAssetBundle.lua"]);
        Assert.True(served.ContainsKey($"LuaAssetBundle/lua/ui-{LuaBundleHash(luaManifest, "lua/ui")}"));
    }

    [Fact]
    public void A_folder_with_a_bundle_marker_is_a_bundle_named_by_its_path_below_its_parents_bundle()
    {
        // Without a marker, files go to the bundle of the nearest marked folder above them, or
        // else to that of the top-level folder. So near.json stays in "scenes" and rock.json goes
        // to Valley_Main, while the nested marker takes bat.json out into a bundle of its own.
        sources.Write("scenes/top.json", "{}");
        sources.Write("scenes/map/near.json", "{}");
        sources.Write("scenes/map/Valley_Main/.bundle", "");
        sources.Write("scenes/map/Valley_Main/Ground.json", """{ "ground": 1 }""");
        sources.Write("scenes/map/Valley_Main/props/rock.json", "{}");
        sources.Write("scenes/map/Valley_Main/props/cave/.bundle", "");
        sources.Write("scenes/map/Valley_Main/props/cave/bat.json", "{}");
        // This folder is a Lua bundle already, so the marker must change nothing.
        sources.Write("lua/ui/.bundle", "");

        var packed = sources.Pack();

        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
        var manifest = sources.OpenManifest();
        Assert.Equal(
            ["art", "data", "scenes", "scenes/map/valley_main", "scenes/map/valley_main/props/cave", "templates"],
            manifest.GetAllBundles());
        Assert.Equal(["scenes/map/near.json", "scenes/top.json"], sources.Open(manifest, "scenes").GetAllAssetNames());
        var valley = sources.Open(manifest, "scenes/map/valley_main");
        Assert.Equal("scenes/map/valley_main", valley.Name);
        Assert.Equal(
            ["scenes/map/valley_main/ground.json", "scenes/map/valley_main/props/rock.json"],
            valley.GetAllAssetNames());
        Assert.Equal("{ \"ground\": 1 }", valley.LoadAsset<TextAsset>("scenes/map/valley_main/ground")!.Text);
        Assert.Equal(["scenes/map/valley_main/props/cave/bat.json"],
            sources.Open(manifest, "scenes/map/valley_main/props/cave").GetAllAssetNames());
        var lua = File.ReadAllText(Path.Combine(sources.Package, "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua"));
        // The result is not needed: the call itself fails the test if the bundle is not listed.
        LuaBundleHash(lua, "lua/ui");
    }

    [Fact]
    public void The_server_folder_holds_the_developer_tools_lists_and_bare_named_copies()
    {
        sources.Write("scenes/top.json", "{}");
        sources.Write("scenes/map/valley/.bundle", "");
        sources.Write("scenes/map/valley/ground.json", "{}");
        var server = sources.PathOf("server");
        Assert.True(sources.Pack(server: server).Succeeded);

        var served = SourceFolder.Snapshot(server);
        var package = SourceFolder.Snapshot(sources.Package);
        var manifest = sources.OpenManifest();
        var assets = manifest.GetAllBundles().Select(n => $"{n} {manifest.GetBundleHash(n)}");
        Assert.Equal([.. assets, ""], Encoding.ASCII.GetString(served["md5_list.txt"]).Split('\n'));
        // In the server folder AssetBundle is a file, a copy of the manifest, whereas in the
        // package it is a folder.
        Assert.Equal(package["AssetBundle/manifest"], served["AssetBundle"]);
        var copy = Bundle.LoadFromFile(Path.Combine(server, "AssetBundle"))!;
        Assert.Equal(manifest.GetAllBundles(), copy.LoadAsset<BundleManifest>(BundleManifest.EntryPath)!.GetAllBundles());

        // "scenes" is also the folder of "scenes/map/valley", so it is served as that folder's index.
        Assert.Equal(package[$"AssetBundle/scenes-{manifest.GetBundleHash("scenes")}"], served["scenes/index.html"]);
        // No bundle lies below this one, so its bare name can be a plain file.
        Assert.Equal(package[$"AssetBundle/scenes/map/valley-{manifest.GetBundleHash("scenes/map/valley")}"],
            served["scenes/map/valley"]);

        var luaManifest = Encoding.UTF8.GetString(served["LuaAssetBundle/LuaAssetBundle.lua"]);
        string[] lua = ["lua/lib", "lua/ui"];
        Assert.Equal([.. lua.Select(n => $"{n} {LuaBundleHash(luaManifest, n)}"), ""],
            Encoding.ASCII.GetString(served["LuaAssetBundle/lua_md5_list.txt"]).Split('\n'));
        // Each Lua bundle is served twice with the same bytes, under its hashed name and its bare
        // one.
        foreach (var name in lua)
            Assert.Equal(served[$"LuaAssetBundle/{name}-{LuaBundleHash(luaManifest, name)}"], served[$"LuaAssetBundle/{name}"]);

        var list = Encoding.UTF8.GetString(served["AssetBundle.lua"]);
        foreach (var name in manifest.GetAllBundles())
            Assert.Contains($"[\"{name}\"] = {{ hash = \"{manifest.GetBundleHash(name)}\" }},", list);
        Assert.StartsWith("-- ", list);
        Assert.Contains("return {\n  bundleInfos = {\n", list);

        var stamp = Encoding.ASCII.GetString(served["auto_build_time.txt"]);
        Assert.Matches("^[0-9a-f]{64}$", stamp);
        // Changed content must give a new stamp when the same server folder is packed again.
        sources.Write("data/items.json", """{ "items": [ "axe" ] }""");
        Assert.True(sources.Pack(server: server).Succeeded);
        Assert.NotEqual(stamp, File.ReadAllText(Path.Combine(server, "auto_build_time.txt")));
    }

    /// <summary>The hash that the Lua manifest gives for a bundle.</summary>
    internal static string LuaBundleHash(string manifest, string bundle)
    {
        // The brackets and quotes are part of the search, so "lua/ui" cannot match a longer name
        // that begins with it.
        var entry = manifest.IndexOf($"[\"{bundle}\"]", StringComparison.Ordinal);
        Assert.True(entry >= 0, $"the Lua manifest lists no {bundle}");
        // Takes the first hash after the bundle's key, so the key must come before its hash in the
        // manifest. An entry with hash = "ab12" gives ab12.
        var start = manifest.IndexOf("hash = \"", entry, StringComparison.Ordinal) + "hash = \"".Length;
        return manifest[start..manifest.IndexOf('"', start)];
    }

    [Fact]
    public void A_stand_in_server_beside_the_game_is_neither_checked_nor_packed()
    {
        // Both files are broken on purpose: if either were checked, the pack would fail.
        sources.Write("server/server.lua", "this is not (Lua");
        sources.Write("server/world.json", "{ broken");

        var packed = sources.Pack();

        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
        var manifest = sources.OpenManifest();
        Assert.Equal(["art", "data", "templates"], manifest.GetAllBundles());
        Assert.DoesNotContain(SourceFolder.Snapshot(sources.Package).Keys, static p => p.Contains("server"));
    }
}
