/*
 * Boots a scripted game whose Lua function Load reports resource loads to the runtime GUI, and
 * checks what the recorder counts, keeps and saves. Loads count only between Start and Stop, and
 * Save writes the table into the assets folder named in the settings, a temporary folder made for
 * each test.
 */
using System.Text;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools;

/// <summary>The resource recorder: loads the scripts report, counted per bundle, and the table it saves.</summary>
public sealed class ResourceRecorderTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("corvane-assets-").FullName;
    private readonly ScriptedGame game;

    public ResourceRecorderTests()
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // folder.
        var settings = $$"""{ "product": "Scripted", "version": "1", "devtools": { "assetsFolder": "{{assets}}" } }""";
        game = new ScriptedGame(settings);
        game.Write("lua/lib/startup.lua", """
            level = 7
            function GetMainRoleLevel() return level end
            function Load(bundle, asset) Corvane.RuntimeGUIMgr.Instance:OnLoadObject(bundle, asset, nil) end
            """);
        game.Boot(() => RuntimeGUIMgr.Instance.ForceOpenGUI());
    }

    public void Dispose()
    {
        // The game is shut down before its assets folder is deleted. Deleting a missing folder
        // throws, so a test that removes it must put it back.
        game.Dispose();
        Directory.Delete(assets, recursive: true);
    }

    [Fact]
    public void Three_loads_from_one_bundle_save_as_one_line_ending_in_a_comma_after_the_byte_order_mark()
    {
        RuntimeGUIMgr.Instance.ShowResourceRecorderWindow();
        ResourceRecorderRuntimeGUI.Start();
        game.Engine!.Advance(3.4f);
        // The level is 7 at the first load and 9 at the later ones. The last two calls lack a
        // bundle or an asset name and must leave no record.
        game.Lua.DoString("""
            Load("ui/hud", "bag") level = 9 Load("ui/hud", "shop") Load("ui/hud", "map")
            Load("", "empty") Load("ui/none", "")
            """);
        ResourceRecorderRuntimeGUI.Save();

        var record = Assert.Single(ResourceRecorderRuntimeGUI.Recordings);
        var firstUse = record.FirstUseTimeStamp;
        // Level and first use stay those of the first load, while the count and the asset name
        // follow the last. The time is taken from the record itself, so the range check below is
        // what tests it.
        Assert.Equal(new ResourceRecorderRuntimeGUI.Info("ui/hud", 7, firstUse, 3, "map"), record);
        Assert.InRange(firstUse, 3, 4);
        // Each recent entry keeps the count as it was at its own load, rather than the final 3.
        Assert.Equal([1, 2, 3], ResourceRecorderRuntimeGUI.LastResources.Select(r => r.UseCount));

        var bytes = File.ReadAllBytes(Path.Combine(assets, "Resource Recordings.csv"));
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        var nl = System.Environment.NewLine;
        // The asset name is not saved; the row just ends in a comma after the count.
        Assert.Equal($"BundleName,Level,FirstUseTimeStamp,UseCount{nl}ui/hud,7,{firstUse},3,{nl}",
            Encoding.UTF8.GetString(bytes[3..]));
    }

    [Fact]
    public void The_recent_list_keeps_the_last_fifteen_loads_and_stopping_stops_the_counting()
    {
        ResourceRecorderRuntimeGUI.Start();
        // Sixteen bundles are one more than the recent list holds, so b1 drops out of it, while
        // the recordings keep all sixteen.
        game.Lua.DoString("for i = 1, 16 do Load('b' .. i, 'a') end");
        ResourceRecorderRuntimeGUI.Stop();
        // If this load were still counted, b1 would have a use count of 2.
        game.Lua.DoString("Load('b1', 'a')");

        Assert.Equal(15, ResourceRecorderRuntimeGUI.LastResources.Count);
        Assert.Equal("b2", ResourceRecorderRuntimeGUI.LastResources.First().BundleName);
        Assert.Equal(16, ResourceRecorderRuntimeGUI.Recordings.Count);
        Assert.All(ResourceRecorderRuntimeGUI.Recordings, r => Assert.Equal(1, r.UseCount));
    }

    [Fact]
    public void Saving_into_a_missing_folder_is_logged_and_writes_nothing()
    {
        Directory.Delete(assets, recursive: true);

        ResourceRecorderRuntimeGUI.Save();
        game.Engine!.Frame();

        Assert.Contains(game.Errors(), e => e.StartsWith("[ResourceRecorder] cannot save", StringComparison.Ordinal));
        Assert.False(Directory.Exists(assets));
        // Dispose deletes this folder and would throw if it were missing.
        Directory.CreateDirectory(assets);
    }
}
