/*
 * Runs scripted games against real bundles to check how Lua modules are found, verified,
 * deciphered and overridden. NewGame supplies three modules, and a test adds lib/startup.lua,
 * whose globals show afterwards what happened. Tests that tamper with a manifest or bundle call
 * Pack first, change files in the package folder or in BundleCache, and only then call Boot, which
 * acts on them. Results are read back through Eval on the game's Lua state and through the logged
 * errors.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Platform;
using Corvane.Runtime.Content.Lua;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Tests.Core.Host;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Content.Lua;

public sealed class LuaBundleLoaderTests
{
    /// <summary>
    /// Leaves its findings in the global table seen, so Eval can read them after the start. It
    /// reaches ui/main by dotted name, by path with extension and in mixed case, and tools.count in
    /// a second bundle.
    /// </summary>
    private const string Modules = """
        local main = require("ui.main")
        seen = {
          same = dofile("ui/main.lua").name == main.name and main.name == "main",
          mixed = require("UI.Main") ~= nil,
          tool = require("tools.count").add(2, 3) == 5,
        }
        """;

    /// <summary>
    /// A closing ".lua" is dropped before ".lua.bytes" is added, but only in lower case:
    /// "lib/startup.lua" gains no second extension, while "UI/Main.LUA" keeps its own and ends in
    /// "main.lua.lua.bytes". Other extensions, such as ".bytes", stay as part of the name.
    /// </summary>
    [Theory]
    [InlineData("ui/main", "assets/game/luabundle/ui/main.lua.bytes")]
    [InlineData("lib/startup.lua", "assets/game/luabundle/lib/startup.lua.bytes")]
    [InlineData("UI/Main.LUA", "assets/game/luabundle/ui/main.lua.lua.bytes")]
    [InlineData("data/blob.bytes", "assets/game/luabundle/data/blob.bytes.lua.bytes")]
    public void A_name_becomes_the_lower_case_asset_path_of_its_source(string name, string path)
    {
        Assert.Equal(path, LuaBundleLoader.GetLuaFileFullPath(name));
    }

    [Theory]
    [InlineData("""{ "version": "1" }""")]
    [InlineData("""{ "version": "1", "channel": { "encryptKey": "3, 141, 59, 26" } }""")]
    public void Modules_and_files_load_from_real_bundles_plain_and_ciphered(string settings)
    {
        using var game = NewGame(settings, "package+(1)");
        game.Write("lua/lib/startup.lua", Modules).Boot();

        // The key doubles as the assertion message, so a failure names the check that broke.
        foreach (var key in (string[])["same", "mixed", "tool"])
            Assert.True(game.Eval<bool>("seen." + key), key);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void With_a_key_a_packaged_bundle_is_read_through_its_deciphered_copy_beside_the_data()
    {
        using var game = NewGame("""{ "version": "1", "channel": { "encryptKey": "3, 141, 59, 26" } }""",
            "pack.age[x]");
        game.Write("lua/lib/startup.lua", Modules).Boot();

        var copies = Path.Combine(game.DataFolder, "DecryptLuaCache/AssetBundle/LuaAssetBundle/lua");
        // The deciphered copy keeps the packaged bundle's file name. Opening it below without
        // passing a key shows that its content is plain.
        var copy = Path.Combine(copies, Path.GetFileName(game.PackagedLuaBundle("lua/ui")));
        Assert.True(File.Exists(copy));
        Assert.NotNull(Bundle.LoadFromFile(copy));
    }

    [Fact]
    public void The_cached_manifest_runs_as_data_with_nothing_in_reach()
    {
        using var game = NewGame();
        game.Write("lua/lib/startup.lua", Modules).Pack();
        var manifest = File.ReadAllText(Path.Combine(game.PackageFolder, "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua"));
        // The added line assigns a global. If the manifest shared the game's environment, leaked
        // would be true after the start; it has to stay nil while the modules still load.
        WriteCached(game, "LuaAssetBundle/LuaAssetBundle.lua", "leaked = true\n" + manifest);

        // The cache is this version's, so the start's version check keeps it.
        game.Boot(static () => Preferences.SetString(GameRoot.PackageVersionKey, Application.Version));

        Assert.True(game.Eval<bool>("seen.tool and leaked == nil"));

        // A new loader on the same Lua state reads the changed cache. Unlike a manifest that
        // overruns its budget, this one raises an error to the caller, and the message names the
        // global it could not reach.
        WriteCached(game, "LuaAssetBundle/LuaAssetBundle.lua", "os.remove('x')\n" + manifest);
        var error = Assert.Throws<LuaScriptException>(() => new LuaBundleLoader().SetupLuaLoader(game.Lua));
        Assert.Contains("'os'", error.Message);
    }

    /// <summary>
    /// The scripts are an empty loop, a loop of a billion writes to one slot, and a tail call that
    /// never deepens the stack, so neither memory nor stack limits would end them; the instruction
    /// budget has to.
    /// </summary>
    [Theory]
    [InlineData(LuaBundleLoader.DefaultManifestBudget, "while true do end")]
    [InlineData(5000, "local t = {} for i = 1, 1e9 do t[1] = i end return t")]
    [InlineData(5000, "local function f() return f() end return f()")]
    public void A_cached_manifest_that_runs_past_its_budget_is_logged_and_removed_and_the_packaged_one_used(
        int budget, string endless)
    {
        using var game = NewGame($$"""{ "version": "1", "content": { "luaManifestBudget": {{budget}} } }""");
        game.Write("lua/lib/startup.lua", Modules).Pack();
        WriteCached(game, "LuaAssetBundle/LuaAssetBundle.lua", endless);

        game.Boot();

        Assert.True(game.Eval<bool>("seen.tool"));
        var error = Assert.Single(game.Errors());
        Assert.Contains($"ran past its budget of {budget} instructions (content.luaManifestBudget)", error);
        Assert.Contains("it is removed, and the packaged one used", error);
        // With the file gone, a later start does not run into the same manifest again.
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "BundleCache/LuaAssetBundle/LuaAssetBundle.lua")));
    }

    [Fact]
    public void A_packaged_manifest_that_runs_past_its_budget_fails_the_start()
    {
        using var game = NewGame("""{ "version": "1", "content": { "luaManifestBudget": 5000 } }""");
        game.Write("lua/lib/startup.lua", "started = true").Pack();
        var packaged = Path.Combine(game.PackageFolder, "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua");
        // The genuine manifest follows the loop, so its content stays valid and the budget alone
        // can stop it. There is no further manifest to fall back on, so startup.lua must not run.
        File.WriteAllText(packaged, "while true do end\n" + File.ReadAllText(packaged));

        game.Boot();

        Assert.False(game.Eval<bool>("started == true"));
        Assert.Contains(game.Errors(), e => e.Contains("ran past its budget of 5000 instructions"));
    }

    [Fact]
    public void The_manifests_budget_binds_the_manifest_alone_and_never_the_games_own_long_runs()
    {
        using var game = NewGame("""{ "version": "1", "content": { "luaManifestBudget": 5000 } }""");
        // The compiler is turned off because LuaJIT skips instruction hooks in compiled code,
        // which would hide a limit left behind. Each count takes 100000 rounds, far over the
        // budget of 5000, once in a coroutine and once outside. If the coroutine were stopped, sum
        // would hold an error message and finished would be false.
        game.Write("lua/lib/startup.lua", """
            jit.off()
            local function count(n) local sum = 0 for i = 1, n do sum = sum + i end return sum end
            local thread = coroutine.create(count)
            local _, sum = coroutine.resume(thread, 100000)
            finished = count(100000) == sum
            """).Pack();

        game.Boot();

        Assert.True(game.Eval<bool>("finished == true"));
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_manifest_entry_that_climbs_out_of_the_bundle_folder_is_skipped_and_logged()
    {
        using var game = NewGame();
        // The global escaped becomes true only if the outside module both loads and runs; a failed
        // require leaves it false.
        game.Write("lua/lib/startup.lua", "escaped = pcall(require, 'outside') and outside_ran").Pack();
        var writer = new BundleWriter("lua/outside");
        writer.AddText(LuaBundleLoader.GetLuaFileFullPath("outside"), "outside_ran = true"u8);
        var bundle = writer.ToArray();
        var hash = BundleHash.Of(bundle).ToString();
        // From BundleCache/LuaAssetBundle, "lua/../../../outside" resolves to the data folder,
        // where this bundle is planted. It is a real bundle with a matching hash, so its location
        // is the one reason to refuse it.
        File.WriteAllBytes(Path.Combine(game.DataFolder, "outside-" + hash), bundle);
        Directory.CreateDirectory(Path.Combine(game.DataFolder, "BundleCache/LuaAssetBundle/lua"));
        var packaged = Path.Combine(game.PackageFolder, "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua");
        var climbing = $$"""
            ["lua/../../../outside"] = { hash = "{{hash}}", deps = { "assets/game/luabundle/outside.lua.bytes" } },
            """;
        // The entry goes in directly after the opening of bundleInfos. Replace changes nothing if
        // the packer writes that line differently, and the log assertions below would then fail.
        File.WriteAllText(packaged, File.ReadAllText(packaged).Replace("bundleInfos = {\n", "bundleInfos = {\n" + climbing));

        game.Boot();

        Assert.False(game.Eval<bool>("escaped == true"));
        Assert.Contains(game.Errors(), e => e.Contains("outside its folder: LuaAssetBundle/lua/../../../outside-"));
        Assert.Contains(game.Errors(), e => e.Contains("bundle is not existed"));
    }

    [Fact]
    public void A_downloaded_bundle_whose_bytes_miss_its_hash_is_refused_and_logged()
    {
        using var game = NewGame();
        game.Write("lua/lib/startup.lua", Modules).Pack();
        var packaged = game.PackagedLuaBundle("lua/ui");
        var bytes = File.ReadAllBytes(packaged);
        // Inverting the last byte keeps the length and the file name, so the mismatch shows only
        // when the content is hashed.
        bytes[^1] ^= 0xFF;
        WriteCached(game, "LuaAssetBundle/lua/" + Path.GetFileName(packaged), bytes);

        game.Boot();

        Assert.Contains(game.Errors(), e => e.Contains("has the hash") && e.Contains(Path.GetFileName(packaged)));
        Assert.Contains(game.Errors(), e => e.Contains("ui.main"));
    }

    [Fact]
    public void A_bundle_unloaded_behind_the_loaders_back_fails_until_pruned()
    {
        using var game = NewGame();
        // This opens the lua/tools bundle but leaves tools.extra unloaded. Requiring tools.count
        // again would be answered from Lua's table of loaded modules and never reach the closed
        // bundle.
        game.Write("lua/lib/startup.lua", "require('tools.count')").Boot();
        Bundle.UnloadAll(unloadAllObjects: true);

        Assert.Throws<LuaScriptException>(() => game.Lua.DoString("require('tools.extra')"));
        Assert.Contains(game.Errors(), e => e.StartsWith("[lua] [LuaBundleLoader] bundle is failed!"));

        // Pruning lets the loader open the bundle again. The failed require stored no module, so
        // the same call can now succeed.
        game.Root.PruneLuaBundles();
        game.Lua.DoString("assert(require('tools.extra') == 'extra')");
    }

    [Fact]
    public void An_overridden_source_reads_from_the_other_bundle_and_neither_stays_open()
    {
        using var game = NewGame();
        // The empty startup requires nothing, so ui.main is not yet among Lua's loaded modules and
        // the require below has to go through the loader.
        game.Write("lua/lib/startup.lua", "").Boot();
        var tools = Path.Combine(game.PackageFolder, "AssetBundle/LuaAssetBundle/lua",
            Path.GetFileName(game.PackagedLuaBundle("lua/tools")));

        // Bundles open from memory once their hash is checked, so they are told by name; earlier games may hold some.
        static int OpenTools() => Bundle.GetAllLoaded().Count(b => b.Name == "lua/tools" && !b.IsUnloaded);
        var open = OpenTools();
        game.Root.OverrideLuaBundle("ui/main", tools);

        // The tools bundle holds no ui/main, so this failure proves the override was followed
        // instead of the manifest.
        Assert.Throws<LuaScriptException>(() => game.Lua.DoString("require('ui.main')"));
        Assert.Contains(game.Errors(), e => e.Contains("can not load asset fomr bundle"));
        game.Lua.DoString("assert(require('tools.count').add(1, 1) == 2)");
        Assert.Equal(open, OpenTools());
    }

    /// <summary>
    /// Returns the game unpacked, so that a test can add its startup script before Pack or Boot;
    /// the caller disposes it. Both tools modules land in one bundle, lua/tools, which the
    /// unloading test relies on.
    /// </summary>
    private static ScriptedGame NewGame(string settings = """{ "version": "1" }""", string package = "package")
    {
        var game = new ScriptedGame(settings, package);
        game.Write("lua/ui/main.lua", "return { name = 'main' }");
        game.Write("lua/tools/count.lua", "return { add = function(a, b) return a + b end }");
        game.Write("lua/tools/extra.lua", "return 'extra'");
        return game;
    }

    private static void WriteCached(ScriptedGame game, string path, string text) =>
        WriteCached(game, path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Paths are relative to BundleCache and mirror the layout below the package's AssetBundle
    /// folder. An existing file is overwritten.
    /// </summary>
    private static void WriteCached(ScriptedGame game, string path, byte[] bytes)
    {
        var full = Path.Combine(game.DataFolder, "BundleCache", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
