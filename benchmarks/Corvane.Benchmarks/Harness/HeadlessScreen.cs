using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Hosting;

namespace Corvane.Benchmarks.Harness;

/// <summary>
/// A headless window with its graphics device, on which the rendered pairs draw: bare loops straight through the
/// device, engine frames through an engine and its renderer once <see cref="StartEngine"/> has made them.
/// </summary>
internal sealed class HeadlessScreen : IDisposable
{
    public HeadlessScreen(int width, int height)
    {
        Window = new SdlWindow(new WindowOptions { Headless = true, Width = width, Height = height });
        Device = new GraphicsDevice(Window);
    }

    public SdlWindow Window { get; }

    public GraphicsDevice Device { get; }

    /// <summary>The engine, at 60 fixed frames a second; null until <see cref="StartEngine"/>.</summary>
    public EngineHost? Host { get; private set; }

    public SceneRenderer? Renderer { get; private set; }

    public void StartEngine()
    {
        Host = new EngineHost(new EngineOptions { Window = Window, FixedFrameStep = 1f / 60f });
        Renderer = new SceneRenderer(Host, Device);
    }

    /// <summary>Runs an engine frame and waits for the GPU to finish it, so that its whole cost falls in the frame.</summary>
    public void RunFrame()
    {
        Host!.RunFrame();
        Device.Gl.Finish();
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        Host?.Dispose();
        Device.Dispose();
        Window.Dispose();
    }
}
