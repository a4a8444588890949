using Corvane.Engine.Hosting;

namespace Corvane.Testing;

/// <summary>
/// A headless engine for a test: no window, and every clock advances by a fixed step per frame, so tests step
/// frames and never sleep.
/// </summary>
public sealed class TestEngine : IDisposable
{
    /// <summary>Seconds per frame unless a test asks for another step.</summary>
    public const float DefaultStep = 0.02f;

    public TestEngine(
        float step = DefaultStep, Settings? settings = null, string? dataFolder = null, string? packageFolder = null)
    {
        Host = new EngineHost(new EngineOptions
        {
            FixedFrameStep = step,
            Settings = settings ?? Settings.Empty,
            DataFolder = dataFolder ?? "",
            PackageFolder = packageFolder ?? "",
        });
    }

    public EngineHost Host { get; }

    public void Frame() => Host.RunFrame();

    public void Frames(int count) => Host.RunFrames(count);

    public void Advance(float seconds) => Host.Advance(seconds);

    public void Dispose() => Host.Dispose();
}
