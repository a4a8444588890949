using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Xunit;

namespace Corvane.Testing;

/// <summary>
/// A headless engine for a test: no window, and every clock advances by a fixed step per frame, so tests step
/// frames and never sleep.
/// </summary>
public sealed class TestEngine : IDisposable
{
    /// <summary>Seconds per frame unless a test asks for another step.</summary>
    public const float DefaultStep = 0.02f;

    private readonly List<Action<InputDevices>> queued = [];

    public TestEngine(
        float step = DefaultStep, Settings? settings = null, string? dataFolder = null, string? packageFolder = null,
        bool development = false, Func<string, bool>? openUrl = null)
    {
        Host = new EngineHost(new EngineOptions
        {
            FixedFrameStep = step,
            Settings = settings ?? Settings.Empty,
            DataFolder = dataFolder ?? "",
            PackageFolder = packageFolder ?? "",
            Development = development,
            OpenUrl = openUrl,
        });

        // Ahead of every other input-phase system, where a window's events would have arrived.
        Host.AddSystem(FramePhase.Input, FeedQueued, order: int.MinValue);
    }

    public EngineHost Host { get; }

    /// <summary>Feeds input events in the next frame, as a window would when it reads its events.</summary>
    public void Feed(Action<InputDevices> events) => queued.Add(events);

    public void Frame() => Host.RunFrame();

    public void Frames(int count) => Host.RunFrames(count);

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, for work that other threads finish, such as files and sockets;
    /// fails the test with <paramref name="what"/> once <paramref name="seconds"/> of real time pass without it.
    /// </summary>
    public void FramesUntil(Func<bool> done, string what = "the awaited work", double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), $"timed out waiting for {what}");
            Frame();
            Thread.Yield();
        }
    }

    public void Dispose() => Host.Dispose();

    private void FeedQueued()
    {
        foreach (var events in queued)
            events(Host.Input);
        queued.Clear();
    }
}
