/*
 * Checks the memory census of TextureWindow and the reports that GameRoot makes from it. Cycle
 * steps the census by hand, while Advance runs frames in which the root steps it if collection is
 * switched on. Reports come back as text files under ReportFolder or as error entries in the
 * captured log. Each test gets its own booted game and data folder, but the census is reached
 * through static members, so tests compare against a count taken first.
 */
using System.Text.RegularExpressions;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.DevTools.Memory;

namespace Corvane.Runtime.Tests.Core.Host;

/// <summary>The memory census that the root object steps, and the memory reports that it writes from it.</summary>
public sealed class MemoryReportTests : IDisposable
{
    private readonly ScriptedGame game = new();

    /// <summary>
    /// The stub answers "count" with 3072, which Lua gives in kilobytes, so a report must show 3072
    /// / 1024 = 3.0MB of Lua memory.
    /// </summary>
    public MemoryReportTests() => game.Write("lua/lib/startup.lua", """
        function Collectgarbage(option) return option == "count" and 3072 or 0 end
        """).Boot();

    private string ReportFolder => Path.Combine(game.DataFolder, "MemoryInfo");

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_census_counts_one_kind_a_step_and_starts_a_new_cycle_a_second_after_the_last()
    {
        var first = new Texture2D(16, 16, mipChain: false);
        Cycle();
        var (count, bytes) = (Textures(), TextureBytes());

        var second = new Texture2D(16, 16, mipChain: false);
        Cycle();
        // No time has passed since the first cycle ended, so these six steps count nothing and the
        // second texture stays unseen.
        var withinTheSecond = (Textures(), TextureBytes());
        game.Engine!.Advance(1.1f);
        Cycle();

        // Other textures may be live in the process, so the first count has only a lower bound;
        // the exact check is the difference that the second texture makes.
        Assert.True(count >= 1 && bytes >= first.ByteSize, $"{count} textures of {bytes} bytes");
        Assert.Equal((count, bytes), withinTheSecond);
        Assert.Equal((count + 1, bytes + second.ByteSize), (Textures(), TextureBytes()));
        GC.KeepAlive(first);
    }

    [Fact]
    public void The_root_steps_the_census_and_its_frame_rate_only_while_switched_on()
    {
        // The census counts every live object of the process, and earlier tests leave garbage that a collection in
        // the middle of this one would take out of the count.
        TestGarbage.Collect();

        // The window, once it draws, lies on a blocker of three scene objects of its own.
        Assert.NotNull(TextureWindow.Block);
        Cycle();
        var before = TextureWindow.Count(TextureWindow.Tag.GameObject);
        var made = new SceneObject("Counted");
        // Long enough for a new cycle to be due, so an unchanged count shows that the root did not
        // step the census, not that it was too early.
        game.Engine!.Advance(1.1f);
        var switchedOff = TextureWindow.Count(TextureWindow.Tag.GameObject);

        GameRoot.SetIsCollectGraphicMem(true);
        game.Engine.Advance(1.1f);

        Assert.Equal(before, switchedOff);
        Assert.Equal(before + 1, TextureWindow.Count(TextureWindow.Tag.GameObject));
        Assert.InRange(TextureWindow.FPS, (int)(1 / TestEngine.DefaultStep) - 2, (int)(1 / TestEngine.DefaultStep));
        // Nothing else uses the object after its creation, so this keeps it reachable until the
        // last count is read.
        GC.KeepAlive(made);
    }

    [Fact]
    public void A_report_waits_a_second_of_census_while_it_is_off_and_is_written_at_once_while_it_is_on()
    {
        // With false the report goes only to its file, which is why no error is expected below;
        // the true passed for "Bag" also logs the text as an error.
        GameRoot.CollectMemoryInfo("Shop", false);
        var early = Reports("Shop");
        game.Engine!.Advance(1.1f);

        Assert.Equal(0, early);
        Assert.Equal(1, Reports("Shop"));
        Assert.False(GameRoot.IsCollectGraphicMem);
        var text = File.ReadAllText(Directory.GetFiles(ReportFolder, "Shop_*.txt").Single());
        Assert.Contains("TextureCount:", text, StringComparison.Ordinal);
        Assert.Contains("Lua内存：3.0MB", text, StringComparison.Ordinal);
        Assert.Empty(game.Errors());

        GameRoot.SetIsCollectGraphicMem(true);
        GameRoot.CollectMemoryInfo("Bag", true);
        Assert.Equal(1, Reports("Bag"));
        Assert.Single(game.Errors(), e => e.Contains("TextureCount:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_report_name_that_leaves_the_report_folder_writes_nothing_outside_it()
    {
        // With the census on, the report is attempted inside the call, so the asserts need no
        // frame in between.
        GameRoot.SetIsCollectGraphicMem(true);

        GameRoot.CollectMemoryInfo("../../Escaped", false);

        Assert.Empty(Directory.GetFiles(game.DataFolder, "Escaped_*", SearchOption.AllDirectories));
        // From data/MemoryInfo the name's two steps up lead to the parent of the data folder,
        // which the search above does not cover.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(game.DataFolder)!, "Escaped_*"));
        Assert.Single(game.Errors(), e => e.StartsWith("[CollectMemoryInfo] Fail", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_log_keeps_the_last_changes_with_a_full_census_each_and_passes_over_the_empty_scene()
    {
        var catalog = new SceneCatalog();
        foreach (var name in new[] { "town", "empytscene", "field", "cave", "castle" })
            catalog.Add(name, _ => new SceneObject(name + " ground"));
        SceneManager.AddSource(catalog);
        try
        {
            GameRoot.SetIsChangeSceneColllect(true, 3);
            foreach (var name in new[] { "town", "empytscene", "field", "cave", "castle" })
            {
                SceneManager.Load(name);
                game.Engine!.Frame();
            }

            // The load of town that follows must go unrecorded: the log still ends with cave =>
            // castle and names castle as the current scene.
            GameRoot.SetIsChangeSceneColllect(false, 3);
            SceneManager.Load("town");
            game.Engine!.Frame();
            GameRoot.PrintSceneMemoryLog(true, false);
        }
        finally
        {
            // Sources are registered on a static manager, so the catalogue is taken out even when
            // a load fails.
            SceneManager.RemoveSource(catalog);
        }

        var log = Assert.Single(game.Errors(), e => e.StartsWith("ChangeSceneMemoryLog:", StringComparison.Ordinal));
        var changes = Regex.Matches(log, @"\b\w+ => \w+$", RegexOptions.Multiline).Select(m => m.Value);
        // The limit of 3 keeps the newest three changes; the empty scene can still appear as the
        // scene that was left.
        Assert.Equal(["empytscene => field", "field => cave", "cave => castle"], changes);
        Assert.Contains("当前Scene：castle\t已进入场景时间:", log, StringComparison.Ordinal);
        Assert.Contains("GameObjectCount:", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(512, "512B")]
    [InlineData(-1024 * 1024, "-1048576B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1.0KB")]
    [InlineData(1536, "1.5KB")]
    [InlineData(1024 * 1024, "1.0MB")]
    public void Sizes_are_shown_in_bytes_kilobytes_or_megabytes(double bytes, string shown)
    {
        // Units change at 1024, so 1023 stays in bytes and 1536 / 1024 gives 1.5KB; a negative
        // size is below that limit and stays in bytes whatever its magnitude.
        Assert.Equal(shown, TextureWindow.FormatBytes(bytes));
    }

    /// <summary>Six census steps in one frame: a whole cycle, unless the last one ended less than a second ago.</summary>
    private static void Cycle()
    {
        for (var step = 0; step < 6; step++)
            TextureWindow.DoUpdate();
    }

    private static int Textures() => TextureWindow.Count(TextureWindow.Tag.Texture);

    private static long TextureBytes() => TextureWindow.Bytes(TextureWindow.Tag.Texture);

    /// <summary>
    /// The folder may not exist before the first report, which counts as none instead of throwing.
    /// </summary>
    private int Reports(string name) =>
        Directory.Exists(ReportFolder) ? Directory.GetFiles(ReportFolder, name + "_*.txt").Length : 0;
}
