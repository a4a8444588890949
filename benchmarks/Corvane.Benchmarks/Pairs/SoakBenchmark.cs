using System.Diagnostics;
using Corvane.Benchmarks.Games;
using Corvane.Benchmarks.Harness;
using Corvane.Desktop.Launch;
using Corvane.Engine.Graphics.Device;
using Corvane.Runtime.Core.Host;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The sample played for a long while, headless: 100 rounds, each a reload of the map, a restart of the game and
/// 200 frames of play with the role walking its route of taps, 20,000 frames in all (a few more when the map takes
/// longer than that to come back from its reload, as the levels are read only once it has). What the process holds
/// at the end must be level with what it held after the first ten rounds, which filled every cache and pool there is
/// to fill: live engine objects, GL objects, open files, the managed heap after a full collection, and the Lua heap
/// after one. The open files leave out the files of loaded assemblies, which the runtime holds for the rest of the
/// process from an assembly's first use: an assembly that a rare sound first needs late in the run is no leak.
/// <para>
/// Each level is read at the same point of a round, once play has run its frames since the restart: after the
/// finalizers have run and released what they carry, with a frame for the releases that they hand to the main
/// thread. The allowances are what honest noise needs and no more: whatever leaks once a round grows by 90 over the
/// 90 rounds compared, so engine and GL objects may differ by less than that (effects, shots and footprints in flight
/// when the level is read), open files by 2 (the runtime's own handles, opened on demand), and the heaps by a
/// share that one small object a round would exceed: 2% of the managed heap and 5% of the Lua heap, whose state is
/// new at each restart and read at the same frame after it.
/// The soak's own records are not counted: a reading takes the managed heap before it makes its lists, and the list
/// of the tenth round's objects waits on disk until the end.
/// </para>
/// <para>
/// Each round ends with a line of its frames and its time: a full soak takes an hour or more on a software
/// rasteriser, and most of a round's frames are the sign-in and the map's two loads, not the play.
/// </para>
/// <para>
/// "--quick" runs 20 rounds of 100 frames, for a fast check; its allowances are cut to the rounds that it compares.
/// Rounds much shorter than that read some levels while the map's scene is still loading.
/// </para>
/// </summary>
[Bar(1.0)]
[OwnProcess]
internal sealed class SoakBenchmark : IMeasuredPair
{
    private const int Rounds = 100;
    private const int FramesPerRound = 200;
    private const int QuickRounds = 20;
    private const int QuickFramesPerRound = 100;
    private const int SettledRounds = 10;
    private const float StepSeconds = 1f / 60f;

    /// <summary>
    /// The frames that the start or a restart may take before the scripts run; a soak or a round that needs more has
    /// failed.
    /// </summary>
    private const int RestartPatience = 600;

    /// <summary>
    /// Reloads the map through its own reload, in a coroutine, once play began and its first load is done, and says
    /// when the map is up again.
    /// </summary>
    private const string ReloadMap = """
        local map = require("game.map")
        local events = require("game.events")
        local done = false
        SoakReloaded = false
        events.on("playing", function()
          if not done then
            done = true
            coroutine.start(function()
              map.reload()
              SoakReloaded = true
            end)
          end
        end)
        """;

    private const string LuaKilobytes = """
        function SoakLuaKilobytes()
          collectgarbage("collect")
          collectgarbage("collect")
          return collectgarbage("count")
        end
        """;

    private readonly TapRoute route = new(framesBetweenTaps: 90);
    private int roundCount;
    private int roundFrames;
    private int round;
    private int frameInRound;
    private int restartedFrames = -1;
    private int scriptlessFrames;
    private readonly string settledKindsFile =
        Path.Combine(Path.GetTempPath(), $"corvane-soak-{Environment.ProcessId}-{Guid.NewGuid():N}.kinds");

    /// <summary>How long the round has taken so far, all its frames and its time, for its line of progress.</summary>
    private readonly Stopwatch roundClock = new();
    private int roundFramesAll;

    private Levels? settled;
    private string[] settledKinds = [];
    private Levels? last;
    private Exception? failure;

    public IEnumerable<Verdict> Measure(MeasureOptions options)
    {
        roundCount = options.Quick ? QuickRounds : Rounds;
        roundFrames = options.Quick ? QuickFramesPerRound : FramesPerRound;
        try
        {
            roundClock.Start();
            SamplePackage.Play(new WindowSize(640, 360), StepSeconds, null, OnFrameEnded);
            settledKinds = settled is null ? [] : File.ReadAllLines(settledKindsFile);
        }
        finally
        {
            File.Delete(settledKindsFile);
        }

        if (failure is not null)
            throw new InvalidOperationException("The soak stopped.", failure);
        if (settled is null || last is null)
            throw new InvalidOperationException($"The soak ran {round} rounds of {roundCount}.");

        var compared = roundCount - SettledRounds;
        Console.WriteLine($"bench: {round} rounds of {roundFrames} frames; after {SettledRounds}: {settled}; at the end: {last}");
        yield return Level("EngineObjects", last.EngineObjects, settled.EngineObjects, compared - 1.0, VerdictUnit.Count);
        yield return Level("GlObjects", last.GlObjects, settled.GlObjects, compared - 1.0, VerdictUnit.Count);
        if (last.EngineObjects > settled.EngineObjects)
        {
            Console.WriteLine($"bench: engine objects more at the end than after {SettledRounds}: " +
                              string.Join(", ", More(settledKinds, last.ObjectKinds, kind => kind).Take(20)));
        }

        if (last.OpenFiles > settled.OpenFiles)
            Console.WriteLine($"bench: open at the end and not after {SettledRounds}: {string.Join(", ", NewFiles(settled, last))}");
        yield return Level("OpenFiles", last.OpenFiles, settled.OpenFiles, 2, VerdictUnit.Count);
        yield return Level("ManagedHeap", last.ManagedBytes, settled.ManagedBytes, 0.02 * settled.ManagedBytes,
            VerdictUnit.Bytes);
        yield return Level("LuaHeap", last.LuaBytes, settled.LuaBytes, 0.05 * settled.LuaBytes, VerdictUnit.Bytes);
    }

    private static Verdict Level(string name, double end, double after, double allowance, VerdictUnit unit) =>
        new($"{nameof(SoakBenchmark)}.{name}", end, after, after > 0 ? (after + allowance) / after : 1.0,
            AllocationChecked: false, BytesPerOperation: null, unit);

    private void OnFrameEnded(EngineHost host, int frame)
    {
        if (frame == 1)
            route.Drive(host);
        try
        {
            Step(host);
        }
        catch (Exception e)
        {
            failure = e;
            host.RequestQuit();
        }
    }

    /// <summary>
    /// A round: once the scripts run, the map is reloaded and play runs its frames; then the levels are read (at the
    /// end of the tenth and the last round), the game restarts, and the next round waits for its new scripts.
    /// </summary>
    private void Step(EngineHost host)
    {
        roundFramesAll++;
        if (restartedFrames >= 0)
        {
            if (GameRoot.Instance?.Looper is not { IsMissing: false, HasUpdated: true })
            {
                if (++restartedFrames > RestartPatience)
                    throw new InvalidOperationException($"Round {round + 1}: the scripts did not run again after a restart.");
                return;
            }

            restartedFrames = -1;
            frameInRound = 0;
        }
        else if (GameRoot.Instance?.Looper is not { IsMissing: false, HasUpdated: true })
        {
            // As after a restart, scripts that do not run (at the start, or stopped in a round) fail the soak: it
            // would otherwise run frames for as long as the process is left to.
            if (++scriptlessFrames > RestartPatience)
                throw new InvalidOperationException($"Round {round + 1}: the scripts did not run.");
            return;
        }

        scriptlessFrames = 0;

        if (frameInRound == 0)
            Scripts().DoString(ReloadMap, "soak");
        if (++frameInRound < roundFrames)
            return;

        // The levels are read with the map up again, however long its two loads took on a busy machine.
        if (!Reloaded())
        {
            if (frameInRound > roundFrames + RestartPatience)
                throw new InvalidOperationException($"Round {round + 1}: the map did not come back after its reload.");
            return;
        }

        round++;
        Console.WriteLine($"bench: round {round} of {roundCount}: {roundFramesAll} frames in " +
                          $"{roundClock.Elapsed.TotalSeconds:0.0} s");
        roundFramesAll = 0;
        roundClock.Restart();
        if (round == SettledRounds)
        {
            // The tenth round's objects by kind wait on disk: held in memory, they would count in the last reading
            // of the managed heap, some 190 kB of it, which is no leak of the game's.
            var levels = Read(host);
            File.WriteAllLines(settledKindsFile, levels.ObjectKinds);
            settled = levels with { ObjectKinds = [] };
        }

        if (round == roundCount)
        {
            last = Read(host);
            host.RequestQuit();
            return;
        }

        GameRoot.Instance!.Restart();
        restartedFrames = 0;
    }

    private static bool Reloaded()
    {
        using var globals = Scripts().GetTable("_G")!;
        return globals.Get<bool>("SoakReloaded");
    }

    private static Corvane.Scripting.LuaState Scripts() =>
        GameRoot.Instance?.LuaState ?? throw new InvalidOperationException("The game has no Lua state.");

    private static Levels Read(EngineHost host)
    {
        Collect();
        host.RunFrame();
        Collect();
        var scripts = Scripts();
        scripts.DoString(LuaKilobytes, "soak");
        double luaKb;
        using (var measure = scripts.GetFunction("SoakLuaKilobytes")!)
            luaKb = measure.Invoke<double>();
        // The managed heap is read before anything of the reading itself is made.
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        var objects = EngineObject.FindAll<EngineObject>();
        return new Levels(
            objects.Count,
            objects.Select(Kind).ToArray(),
            GraphicsDevice.Current?.Objects.Live ?? 0,
            OpenFiles(),
            managed,
            luaKb * 1024);
    }

    /// <summary>
    /// What each open file descriptor leads to: a path, or a socket, pipe or other kind with its inode. A descriptor
    /// that another thread closes while the list is read is not counted: it was not held.
    /// </summary>
    private static string[] OpenFiles()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Select(assembly => assembly.Location)
            .ToHashSet(StringComparer.Ordinal);
        return Directory.GetFileSystemEntries("/proc/self/fd")
            .Select(fd => new FileInfo(fd).LinkTarget)
            .OfType<string>()
            .Where(target => !assemblies.Contains(target))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>
    /// The kinds of open file of which there are more after than before, with how many more: a path as it is, and a
    /// socket or pipe by its kind alone, since each has an inode of its own.
    /// </summary>
    private static IEnumerable<string> NewFiles(Levels before, Levels after)
    {
        static string Kind(string target) =>
            target.StartsWith("socket:", StringComparison.Ordinal) || target.StartsWith("pipe:", StringComparison.Ordinal)
                ? target[..target.IndexOf(':', StringComparison.Ordinal)]
                : target;

        return More(before.Files, after.Files, Kind);
    }

    /// <summary>The kinds of which a later list holds more than an earlier one, most grown first, with how many more.</summary>
    private static IEnumerable<string> More(string[] before, string[] after, Func<string, string> kind)
    {
        var earlier = before.CountBy(kind).ToDictionary();
        return after.CountBy(kind)
            .Select(group => (group.Key, More: group.Value - earlier.GetValueOrDefault(group.Key)))
            .Where(group => group.More > 0)
            .OrderByDescending(group => group.More)
            .Select(group => $"{group.More} x {group.Key}");
    }

    /// <summary>An engine object's kind for the list of those that grew: its type and its name.</summary>
    private static string Kind(EngineObject item) => $"{item.GetType().Name} \"{item.Name}\"";

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private sealed record Levels(
        int EngineObjects, string[] ObjectKinds, long GlObjects, string[] Files, long ManagedBytes, double LuaBytes)
    {
        public int OpenFiles => Files.Length;

        public override string ToString() =>
            $"{EngineObjects} engine objects, {GlObjects} GL objects, {OpenFiles} open files, " +
            $"{ManagedBytes / 1024} kB managed, {LuaBytes / 1024:0} kB Lua";
    }
}
