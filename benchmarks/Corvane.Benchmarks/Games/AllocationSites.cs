namespace Corvane.Benchmarks.Games;

/// <summary>
/// Where in the frame the main thread allocates: the engine's frame is cut at the start of each of its phases, and
/// what is allocated between two cuts is put down to the steps that run there. It tells whoever mends an allocation
/// where to look; the phases' own systems are among those steps.
/// </summary>
internal sealed class AllocationSites
{
    /// <summary>What runs up to each cut, in frame order: the cuts at the phases, then the end of the frame.</summary>
    private static readonly (FramePhase? Phase, string Steps)[] cuts =
    [
        (FramePhase.Input, "window events"),
        (FramePhase.FixedStep, "input systems, hand-offs, starts, fixed updates"),
        (FramePhase.AfterUpdate, "physics, updates, routines"),
        (FramePhase.Animation, "tweens"),
        (FramePhase.Layout, "animators, particles, late updates, destroys"),
        (FramePhase.Render, "layout and mesh rebuilds"),
        (FramePhase.EndOfFrame, "cameras, canvases, immediate GUI"),
        (null, "end-of-frame routines and systems, present"),
    ];

    private readonly long[] bytes = new long[cuts.Length];
    private readonly long[] frameBytes = new long[cuts.Length];
    private long last;

    /// <summary>Cuts the host's frames from now on.</summary>
    public void Watch(EngineHost host)
    {
        for (var i = 0; i < cuts.Length; i++)
        {
            if (cuts[i].Phase is { } phase)
            {
                var cut = i;
                host.AddSystem(phase, () => Cut(cut), int.MinValue);
            }
        }

        last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// The last cut of a frame: call it once the frame has ended. What the frame allocated, step by step, stays for
    /// <see cref="LastFrame"/> until the next frame's first cut.
    /// </summary>
    public void EndFrame() => Cut(cuts.Length - 1);

    /// <summary>The sets of steps that allocated in the frame that ended last, with their bytes.</summary>
    public string LastFrame() =>
        string.Join("; ", cuts.Select((cut, i) => (cut.Steps, Bytes: frameBytes[i]))
            .Where(cut => cut.Bytes > 0).Select(cut => $"{cut.Bytes} B in {cut.Steps}"));

    /// <summary>Forgets what was allocated so far, as measuring starts.</summary>
    public void Clear()
    {
        Array.Clear(bytes);
        last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>A line for each set of steps that allocated, with its bytes per frame over the frames given.</summary>
    public IEnumerable<string> Report(int frames)
    {
        for (var i = 0; i < cuts.Length; i++)
        {
            if (bytes[i] > 0)
                yield return $"{bytes[i] / (double)frames,10:0.0} B/frame  {cuts[i].Steps}";
        }
    }

    private void Cut(int cut)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (cut == 0)
            Array.Clear(frameBytes);
        bytes[cut] += now - last;
        frameBytes[cut] += now - last;
        last = now;
    }
}
