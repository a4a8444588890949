/*
 * Packs small games and checks from their logs which boot scene they open, how often it appears
 * after a restart, and whether a finished run leaves bundles loaded. The first two tests run the
 * game in this process through Invoke and listen to the static Log.MessageLogged event, so they
 * share the log and the loaded bundles with whatever else runs here, and must unsubscribe when
 * done. The third starts a child process and reads its log instead. In each, a Lua script waits
 * until its third frame and then logs what it finds.
 */
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Cli.Tests;

/// <summary>The scene that the settings' "boot.scene" names, in whole runs of a packed game in this process.</summary>
public sealed class BootSceneTests : IDisposable
{
    private readonly TestPackage sources = new("""{ "product": "Boot Test", "boot": { "scene": "scenes/boot.scene" } }""");
    /// <summary>
    /// Both writers take what the commands print; the tests here judge by exit codes and log
    /// entries instead.
    /// </summary>
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => sources.Dispose();

    [Fact]
    public void Comes_back_once_beside_the_boot_s_own_scene_after_a_restart()
    {
        Write("scenes/boot.scene", """{"objects": [{"name": "Loading Screen"}]}""");
        Write("lua/lib/startup.lua", """
            local prefs = Engine.Preferences
            local starts = prefs.GetInt("starts", 0) + 1
            prefs.SetInt("starts", starts)
            local frames = 0
            function GameUpdate()
              frames = frames + 1
              if frames ~= 3 then
                return
              end
              local screens = 0
              for s = 0, Engine.SceneManager.SceneCount - 1 do
                local roots = Engine.SceneManager.GetSceneAt(s):GetRootObjects()
                for i = 0, #roots - 1 do
                  if roots[i].Name == "Loading Screen" then screens = screens + 1 end
                end
              end
              print_log(("start %d: %d loading screens"):format(starts, screens))
              if starts == 1 then GameRoot.Instance:Restart() end
            end
            """);
        // The script restarts only when its saved count is 1, so the run goes through two starts
        // and then idles until its 120 frames are used up.
        var package = sources.PathOf("packed");
        Assert.Equal(ExitCode.Done, Invoke(["pack", "--quiet", sources.Folder, package]));

        var said = new List<string>();
        void Hear(LogEntry entry) => said.Add(entry.Text);
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when the run fails; otherwise it would go on collecting the entries of later
        // runs.
        Log.MessageLogged += Hear;
        try
        {
            Assert.Equal(ExitCode.Done, Invoke(["run", package, "--headless", "--dev", "--frames", "120",
                "--fixed-step", "0.02", "--data", sources.DataFolder]));
        }
        finally
        {
            Log.MessageLogged -= Hear;
        }

        // The script counts matching roots over all open scenes, so a boot scene loaded twice
        // would give 2 here and a lost one 0.
        Assert.Contains("[lua] start 1: 1 loading screens", said);
        Assert.Contains("[lua] start 2: 1 loading screens", said);
    }

    [Fact]
    public void Leaves_nothing_open_for_a_later_run_in_the_same_process()
    {
        Write("scenes/boot.scene", """{"objects": [{"name": "Loading Screen"}]}""");
        Write("lua/lib/startup.lua", """
            local frames = 0
            function GameUpdate()
              frames = frames + 1
              if frames == 3 then
                print_log("scripts ran")
              end
            end
            """);
        var package = sources.PathOf("packed");
        Assert.Equal(ExitCode.Done, Invoke(["pack", "--quiet", sources.Folder, package]));
        // Taken after packing and before the first run, so bundles that were already loaded do not
        // count against the runs.
        var openBefore = Bundle.GetAllLoaded().Length;

        // The package's boot scene, "boot", lies in a bundle; had the first run left that open, the second's boot
        // would find it for its own "Boot", and no root would start the scripts.
        var said = new List<string>();
        void Hear(LogEntry entry) => said.Add(entry.Text);
        Log.MessageLogged += Hear;
        try
        {
            // The count is compared after each run, so a leak is caught at the run that caused it
            // and not only at the end.
            for (var run = 0; run < 2; run++)
            {
                Assert.Equal(ExitCode.Done, Invoke(["run", package, "--headless", "--frames", "20",
                    "--fixed-step", "0.02", "--data", sources.DataFolder]));
                Assert.Equal(openBefore, Bundle.GetAllLoaded().Length);
            }
        }
        finally
        {
            Log.MessageLogged -= Hear;
        }

        // Each run has its own frame counter and logs once, at frame 3, so two runs must give
        // exactly two entries; one entry would mean that the scripts of one run never started.
        Assert.Equal(2, said.Count(static text => text == "[lua] scripts ran"));
    }

    [Fact]
    public void May_lie_in_a_nested_bundle()
    {
        // This test needs other settings than the shared sources hold, since its boot scene is the
        // valley's. The package also has a scenes/boot.scene that the settings do not name.
        using var nested = new TestPackage("""{ "product": "Boot Test", "boot": { "scene": "scenes/map/valley/Valley.scene" } }""");
        nested.WriteSource("scenes/boot.scene", """{"objects": [{"name": "Loading Screen"}]}""");
        nested.WriteSource("scenes/map/valley/.bundle", "");
        nested.WriteSource("scenes/map/valley/Valley.scene", """{"objects": [{"name": "Main", "children": [{"name": "Ground"}]}]}""");
        nested.WriteSource("lua/lib/startup.lua", """
            local frames = 0
            function GameUpdate()
              frames = frames + 1
              if frames == 3 then
                print_log("valley: " .. tostring(Engine.SceneObject.Find("Main/Ground") ~= nil))
              end
            end
            """);
        var package = nested.PathOf("packed");
        Assert.Equal(ExitCode.Done, Invoke(["pack", "--quiet", nested.Folder, package]));

        // Run as a process of its own, as a player starts the game.
        var (code, log, _) = GameProcess.Run(
            package, nested.DataFolder, "64x64", TimeSpan.FromSeconds(60), "--frames", "20");

        Assert.Equal(ExitCode.Done, code);
        // Only Valley.scene holds Main/Ground, so "true" shows that the scene from the settings
        // was opened. EndsWith leaves room for the log's prefix.
        Assert.Contains(log, static line => line.EndsWith("valley: true", StringComparison.Ordinal));
    }

    private void Write(string path, string text)
    {
        var file = Path.Combine(sources.Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private int Invoke(string[] args) => CorvaneCli.Invoke(args, output, error);
}
