/*
 * Checks the host's start, restart and version handling from outside, through the log and exit
 * code of a real game process. A test writes lua/lib/startup.lua, packs the sources in this
 * process with CorvaneCli, then runs the package through GameProcess; a change to the script or
 * settings takes effect only after another Pack. Runs within one test share a data folder, so
 * stored preferences, the stored version and the cached manifest carry over from one run to the
 * next, and several tests depend on that order.
 */
using System.Diagnostics;

namespace Corvane.Cli.Tests;

/// <summary>
/// What the script host does once a process, seen by running the real executable on a small package whose start
/// script makes the checks and reports a failed one with print_error.
/// </summary>
public sealed class ScriptHostTests : IDisposable
{
    /// <summary>
    /// The time limit handed to each game run, wide enough for the one that steps 1200 frames and
    /// restarts 199 times.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(240);

    /// <summary>
    /// The version here is what a first run finds; the tests on versions overwrite settings.json
    /// and pack again.
    /// </summary>
    private readonly TestPackage sources = new("""{ "product": "Host Test", "version": "1" }""");

    public void Dispose() => sources.Dispose();

    /// <summary>
    /// Each Pack in a test writes to this one folder, so packing again with another version acts as
    /// an update of the same game.
    /// </summary>
    private string Package => sources.PathOf("packed");

    [Fact]
    public void Two_hundred_restarts_from_a_script_leave_one_loading_screen_flat_memory_and_each_line_once()
    {
        // The script counts its own starts in the preferences, which outlive a restart while its
        // Lua globals do not. Starts 1 to 199 each ask for a restart in their first update, and
        // start 200 stays. Memory is first read at start 20, so what the early starts load is not
        // counted; the limit of 32 * 1024 kB over the remaining 180 restarts allows about 182 kB
        // for each.
        WriteStartScript("""
            local N = 200
            local prefs = Engine.Preferences
            local starts = prefs.GetInt("starts", 0) + 1
            prefs.SetInt("starts", starts)

            local function residentKilobytes()
              local file = io.open("/proc/self/status")
              local text = file:read("*a")
              file:close()
              return tonumber(text:match("VmRSS:%s*(%d+)"))
            end

            local kept = GameRoot.Instance.SceneObject.Scene:GetRootObjects()
            local loading, roots = 0, 0
            for i = 0, #kept - 1 do
              local name = kept[i].Name
              if name == "Loading" then loading = loading + 1 elseif name == "GameRoot" then roots = roots + 1 end
            end
            if loading ~= 1 or roots ~= 1 then
              print_error(("start %d: %d loading screens and %d roots"):format(starts, loading, roots))
            end

            -- Each run leaves a timer and a listener of its closed state in the scheduler's statics.
            if starts < N then
              Corvane.Scheduler.Delay(function() print_error("a timer of a closed state ran") end, 0.1)
              Corvane.Scheduler.AddFrameListener(function() last = starts end)
            end

            if starts == 20 then
              prefs.SetInt("memory", residentKilobytes())
            elseif starts == N then
              local grown = residentKilobytes() - prefs.GetInt("memory")
              if grown > 32 * 1024 then
                print_error(("memory grew by %d kB over %d restarts"):format(grown, N - 20))
              end
              Corvane.Scheduler.Delay(function() error("probe of the log") end)
              print_log(("restarted %d times"):format(N - 1))
            end

            local frames = 0
            function GameUpdate()
              frames = frames + 1
              if starts < N and frames == 1 then GameRoot.Instance:Restart() end
            end
            """);
        Pack();

        // 1200 frames leave six for each of the 200 starts.
        var (code, log) = Run("--frames", "1200");

        Assert.Equal(0, code);
        Assert.Contains("[lua] restarted 199 times", log);
        // The first start and 199 restarts make 200; a higher count would mean that a line is
        // logged more than once for a start.
        Assert.Equal(200, Count(log, "[lua] lib/startup lua"));
        // The last start raises this error on purpose, to show that a failure inside a timer
        // reaches the log, once and with the scheduler's tag.
        var probe = Assert.Single(log, line => line.Contains("probe of the log"));
        Assert.Contains("[Scheduler][", probe);
        // The probe must be the only error line. This is how the script's own checks reach the
        // test: a print_error about loading screens, memory or a timer of a closed state would add
        // another line here.
        Assert.Equal([probe], log.Where(line => line.StartsWith("error", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_changed_package_version_deletes_the_cached_manifest_and_restarts_once()
    {
        WriteStartScript("print_log('started')");
        Pack();
        // This run stores version 1, which the later run reports as OldVersion. No manifest is
        // cached yet, and the script starts only once.
        Assert.Equal(1, Count(Run("--frames", "5").Log, "[lua] started"));
        var cached = Path.Combine(sources.DataFolder, "BundleCache/LuaAssetBundle/LuaAssetBundle.lua");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        // The manifest is put in the cache by hand so that the version change has something to
        // delete. File.Copy throws if the target exists, so this also relies on the first run not
        // having made one.
        File.Copy(Path.Combine(Package, "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua"), cached);

        File.WriteAllText(Path.Combine(sources.Folder, "settings.json"), """{ "product": "Host Test", "version": "2" }""");
        Pack();
        var (code, log) = Run("--frames", "10");

        Assert.Equal(0, code);
        Assert.Equal(2, Count(log, "[lua] started"));
        Assert.Single(log, line => line.Contains("[CheckPackageVersion]") && line.Contains("OldVersion:1 NewVersion:2"));
        Assert.False(File.Exists(cached));

        // Version 2 is stored by now, so a further run of the same package finds no change and
        // does not restart.
        var (_, again) = Run("--frames", "10");
        Assert.Equal(1, Count(again, "[lua] started"));
        Assert.DoesNotContain(again, line => line.Contains("[CheckPackageVersion]"));
    }

    [Fact]
    public void An_empty_application_version_is_logged_and_leaves_the_cached_manifest_and_the_stored_version_alone()
    {
        WriteStartScript("print_log('started')");
        // The installer is set because the expected log line ends with the product and the
        // installer, "Host Test shop".
        File.WriteAllText(Path.Combine(sources.Folder, "settings.json"),
            """{ "product": "Host Test", "version": "", "installer": "shop" }""");
        Pack();
        var cached = Path.Combine(sources.DataFolder, "BundleCache/LuaAssetBundle/LuaAssetBundle.lua");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.Copy(Path.Combine(Package, "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua"), cached);

        var (code, log) = Run("--frames", "5");

        Assert.Equal(0, code);
        Assert.Equal(1, Count(log, "[lua] started"));
        Assert.Single(log, line =>
            line.EndsWith("Application Version is null Host Test shop", StringComparison.Ordinal));
        Assert.True(File.Exists(cached));

        // Nothing was stored, so the first run with a version finds none and clears the cache.
        File.WriteAllText(
            Path.Combine(sources.Folder, "settings.json"), """{ "product": "Host Test", "version": "1" }""");
        Pack();
        var (_, versioned) = Run("--frames", "10");
        // Two starts again: the one that clears the cache and the one after its restart. The old
        // version in the log line is blank because none was stored.
        Assert.Equal(2, Count(versioned, "[lua] started"));
        Assert.Single(versioned,
            line => line.Contains("[CheckPackageVersion]") && line.Contains("OldVersion: NewVersion:1"));
    }

    [Fact]
    public void A_start_with_the_developer_gui_on_keeps_the_developer_preferences_that_a_start_without_it_deletes()
    {
        // Only start 1 defines GameUpdate, so the restart happens once: the new Lua state of start
        // 2 has no such function. Start 2 shares the process, and so the open GUI, with start 1,
        // while start 3 is a new process where the GUI is closed.
        WriteStartScript("""
            local prefs = Engine.Preferences
            local gui = Corvane.RuntimeGUIMgr.Instance
            local starts = prefs.GetInt("starts", 0) + 1
            prefs.SetInt("starts", starts)
            print_log("start " .. starts .. " gui " .. tostring(gui:IsGUIOpening())
              .. " kept " .. prefs.GetInt("is_local_windows_debug_check", 0))
            if starts == 1 then
              prefs.SetInt("is_local_windows_debug_check", 1)
              gui:ForceOpenGUI()
              function GameUpdate() GameRoot.Instance:Restart() end
            end
            """);
        Pack();

        var (_, log) = Run("--frames", "10");
        var (_, again) = Run("--frames", "5");

        // The first run gives starts 1 and 2 and the second gives start 3. The start count goes on
        // to 3 although the developer preference is back to 0, so the deletion spares other
        // preferences.
        string[] starts = [.. log.Concat(again).Where(line => line.Contains("[lua] start "))];
        Assert.Equal(3, starts.Length);
        Assert.EndsWith("start 1 gui false kept 0", starts[0]);
        Assert.EndsWith("start 2 gui true kept 1", starts[1]);
        Assert.EndsWith("start 3 gui false kept 0", starts[2]);
    }

    /// <summary>
    /// The smallest package of docs/making-a-game.md, kept in docs/examples/smallest: the page shows each of its files
    /// whole, and it packs and runs headless with no error, printing what the page says it prints.
    /// </summary>
    [Fact]
    public void The_docs_smallest_package_is_shown_whole_on_its_page_and_runs_as_the_page_says()
    {
        var docs = Path.Combine(AppContext.BaseDirectory, "docs");
        var example = Path.Combine(docs, "examples", "smallest");
        var page = File.ReadAllText(Path.Combine(docs, "making-a-game.md"));
        var files = Directory.GetFiles(example, "*", SearchOption.AllDirectories);
        // A fixed count keeps the loop from passing on an empty or partly copied folder; it has to
        // change when the example gains or loses a file.
        Assert.Equal(4, files.Length);
        foreach (var file in files)
        {
            // The text is matched together with its fences, so an excerpt on the page does not
            // pass, and each file must end with a line break for the closing fence to follow it.
            var fence = Path.GetExtension(file) == ".lua" ? "```lua\n" : "```json\n";
            var text = File.ReadAllText(file);
            Assert.True(page.Contains(fence + text + "```\n", StringComparison.Ordinal),
                $"making-a-game.md does not show {Path.GetRelativePath(example, file)} as it is");
        }

        // The example is packed in place of the test's own sources but into the same Package
        // folder, which is where Run looks.
        using (var output = new StringWriter())
        using (var error = new StringWriter())
            Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", example, Package], output, error));
        var (code, log) = Run("--frames", "60", "--strict");

        Assert.Equal(0, code);
        const string printed = "[lua] smallest: the crate stands at (0.00, 0.50, 0.00)";
        Assert.Contains(printed, page);
        Assert.Single(log, line => line.Contains(printed));
    }

    [Fact]
    public void The_first_scripted_frame_is_printed_once_and_is_the_frame_of_the_scripts_first_update()
    {
        // The global first stays nil until the first update, so the script logs one frame number
        // however many frames follow.
        WriteStartScript("""
            function GameUpdate()
              if first == nil then
                first = Engine.Time.FrameCount
                print_log("first update in frame " .. first)
              end
            end
            """);
        Pack();

        var (code, log, output) = RunWithOutput("--frames", "8", "--print-first-frame");

        Assert.Equal(0, code);
        var printed = Assert.Single(output, line => line.StartsWith("first scripted frame ", StringComparison.Ordinal));
        var updated = Assert.Single(log, line => line.Contains("[lua] first update in frame "));
        // The range cuts off the fixed words and leaves the frame number, which must also end the
        // script's own log line.
        Assert.EndsWith(printed["first scripted frame ".Length..], updated);
    }

    /// <summary>
    /// Counts lines, not occurrences: a line that holds the text twice counts once.
    /// </summary>
    private static int Count(string[] log, string text) => log.Count(line => line.Contains(text));

    private void WriteStartScript(string text)
    {
        Directory.CreateDirectory(Path.Combine(sources.Folder, "lua/lib"));
        File.WriteAllText(Path.Combine(sources.Folder, "lua/lib/startup.lua"), text);
    }

    /// <summary>
    /// Packs in the test's process rather than a new one, and fails the test at once if packing
    /// does not succeed, so that no run uses a stale package.
    /// </summary>
    private void Pack()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", sources.Folder, Package], output, error));
    }

    private (int Code, string[] Log) Run(params string[] options)
    {
        var (code, log, _) = RunWithOutput(options);
        return (code, log);
    }

    /// <summary>
    /// Besides the log this returns the lines the process printed, which Run drops because only the
    /// first-frame test needs them.
    /// </summary>
    private (int Code, string[] Log, string[] Output) RunWithOutput(params string[] options) =>
        GameProcess.Run(Package, sources.DataFolder, "64x64", patience, options);
}
