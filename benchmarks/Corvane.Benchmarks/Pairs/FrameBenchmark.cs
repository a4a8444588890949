using System.Diagnostics;
using Corvane.Benchmarks.Games;
using Corvane.Benchmarks.Harness;
using Corvane.Desktop.Launch;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Audio;
using Corvane.Engine.Graphics.Device;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.Services.Network;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The sample's steady frame, headless at 1280x720 on a fixed step of 1/60 s, with the HUD up and the role walking a
/// route of ground taps (<see cref="TapRoute"/>): the time spent outside the graphics driver, against the whole
/// frame. Under software rendering the driver is most of a frame, and the rest, ours, must be at most a quarter.
/// <para>
/// A frame is timed from the end of the one before to its own end, once it has been shown. The driver's share is
/// the time that the main thread spent inside the GL calls that draw, clear, copy, upload, read back or switch
/// targets, and inside the swap (<see cref="DriverTime"/>): with a software rasteriser, that is where the drawing is
/// done or waited for. Calls that only set state are counted as ours, so the figure errs against us.
/// </para>
/// <para>
/// A frame that spawns nothing, plays nothing and receives nothing must also allocate nothing on the main thread. The
/// game plays online, against the stand-in server that <see cref="SamplePackage"/> starts, and the frames held to the
/// bar are those in which no engine object was made, no pool was asked for an instance (the footsteps' dust), no
/// asset began to load from a bundle (a sound's clip, fetched once its bundle is open, may be a frame or two behind
/// its request), no sound was asked for or started (the footsteps themselves) and no message came from the server;
/// the bytes of all frames are printed beside them. What was allocated is listed by the steps of the frame that did
/// it (<see cref="AllocationSites"/>) and by the types most sampled (<see cref="AllocatedTypes"/>).
/// </para>
/// </summary>
[Bar(0.25)]
internal sealed class FrameBenchmark : IMeasuredPair
{
    private const float Step = 1f / 60f;

    /// <summary>Frames run before measuring: the start, the loading screen, the first shader variants and glyphs.</summary>
    private const int WarmFrames = 900;

    private const int MeasuredFrames = 1800;
    private const int QuickWarmFrames = 400;
    private const int QuickMeasuredFrames = 300;

    /// <summary>Two seconds between taps: the role reaches most points before the next one.</summary>
    private const int FramesBetweenTaps = 120;

    private readonly AllocationSites sites = new();
    private readonly AllocatedTypes types = new();
    private readonly TapRoute route = new(FramesBetweenTaps);
    private int warm;
    private long frameTicks;
    private long driverTicks;
    private long allocated;
    private long lastStamp;
    private long lastDriver;
    private long lastAllocated;
    private (int Objects, long Spawns, long Loads, long Sounds, long Voices, long Messages) lastActivity;
    private int quietFrames;
    private int allocatingQuietFrames;
    private readonly List<string> allocatingQuietFrameSteps = [];
    private long quietAllocated;

    public IEnumerable<Verdict> Measure(MeasureOptions options)
    {
        warm = options.Quick ? QuickWarmFrames : WarmFrames;
        var measured = options.Quick ? QuickMeasuredFrames : MeasuredFrames;
        SamplePackage.Play(new WindowSize(1280, 720), Step, warm + measured, OnFrameEnded);

        Console.WriteLine($"bench: {measured} frames, {route.Taps} taps; driver {Nanoseconds(driverTicks) / measured / 1e6:0.00} ms " +
                          $"of {Nanoseconds(frameTicks) / measured / 1e6:0.00} ms a frame; {allocated / measured} B a frame " +
                          $"over all, {allocatingQuietFrames} of {quietFrames} frames that spawned, loaded, played " +
                          "and received nothing allocated");
        types.Stop();
        foreach (var line in sites.Report(measured))
            Console.WriteLine($"bench: allocated {line}");
        foreach (var line in allocatingQuietFrameSteps)
            Console.WriteLine($"bench: {line}");
        foreach (var line in types.Report(12))
            Console.WriteLine($"bench: sampled {line}");
        types.Dispose();

        var ours = Nanoseconds(frameTicks - driverTicks) / measured;
        var whole = Nanoseconds(frameTicks) / measured;
        var bytesPerFrame = quietFrames == 0 ? allocated : (quietAllocated + quietFrames - 1) / quietFrames;
        yield return new Verdict($"{nameof(FrameBenchmark)}.OutsideDriver", ours, whole,
            BarAttribute.Of(typeof(FrameBenchmark)), AllocationChecked: true, bytesPerFrame);
    }

    private void OnFrameEnded(EngineHost host, int frame)
    {
        if (frame == 1)
        {
            route.Drive(host);
            sites.Watch(host);
        }

        sites.EndFrame();
        var stamp = Stopwatch.GetTimestamp();
        var driver = DriverTime.Ticks;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var activity = Activity();
        if (frame > warm)
        {
            frameTicks += stamp - lastStamp;
            driverTicks += driver - lastDriver;
            allocated += bytes - lastAllocated;
            if (activity == lastActivity)
            {
                quietFrames++;
                quietAllocated += bytes - lastAllocated;
                if (bytes > lastAllocated && ++allocatingQuietFrames <= 10)
                    allocatingQuietFrameSteps.Add($"quiet frame {frame} allocated {sites.LastFrame()}");
            }
        }
        else if (frame == warm)
        {
            sites.Clear();
            types.Start();
        }

        lastActivity = activity;
        lastStamp = stamp;
        lastDriver = driver;
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Counts that move when a frame spawns, loads, plays or receives something.</summary>
    private static (int Objects, long Spawns, long Loads, long Sounds, long Voices, long Messages) Activity() =>
        (EngineObject.NewestId, GameObjectPool.Spawned, AssetLoadOperation.Begun, AudioManager.Requested,
            SourceVoice.Started, NetClient.Delivered);

    private static double Nanoseconds(long ticks) => ticks * 1e9 / Stopwatch.Frequency;
}
