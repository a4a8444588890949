using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Services.Web;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.Services.Bridges;

/// <summary>Screenshots of a drawn frame: red below, green above, so that an upside-down capture shows.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private const int Width = 64;
    private const int Height = 48;

    private readonly string data = Path.Combine(Path.GetTempPath(), "corvane-shot-" + Guid.NewGuid().ToString("N"));
    private readonly SdlWindow? window;
    private readonly GraphicsDevice? device;
    private readonly EngineHost host;
    private readonly SceneRenderer? renderer;

    public ScreenshotTests()
    {
        Directory.CreateDirectory(data);
        if (GraphicsFactAttribute.Available)
        {
            window = new SdlWindow(new WindowOptions { Headless = true, Width = Width, Height = Height });
            device = new GraphicsDevice(window);
        }

        host = new EngineHost(new EngineOptions { Window = window, FixedFrameStep = 0.02f, DataFolder = data });
        if (device is not null)
            renderer = new SceneRenderer(host, device);
        Camera(Color.Red, new Rect(0f, 0f, 1f, 1f), 0f);
        Camera(Color.Green, new Rect(0f, 0.5f, 1f, 0.5f), 1f);
    }

    public void Dispose()
    {
        renderer?.Dispose();
        host.Dispose();
        device?.Dispose();
        window?.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [GraphicsTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_texture_screenshot_holds_the_finished_frame_upright(bool convertJpg)
    {
        Texture2D? shot = null;
        var called = false;

        ScriptUtil.Screenshot(t => (shot, called) = (t, true), 1, convertJpg);
        host.RunFrames(2);

        Assert.True(called);
        Assert.Equal((Width, Height), (shot!.Width, shot.Height));
        AssertUpright(shot);
    }

    [GraphicsFact]
    public void A_file_screenshot_is_written_under_the_persistent_folder_and_reported_by_its_relative_name()
    {
        (bool Success, string Text)? result = null;

        ScriptUtil.Screenshot(Path.Combine(data, "shots", "a.png"), (ok, text) => result = (ok, text), 1);
        host.RunFrames(3);

        Assert.Equal((true, "shots/a.png"), result);
        var file = new Texture2D(1, 1);
        Assert.True(file.LoadImage(File.ReadAllBytes(Path.Combine(data, "shots", "a.png"))));
        AssertUpright(file);
    }

    private static void AssertUpright(Texture2D shot)
    {
        var bottom = shot.GetPixel32(Width / 2, 2);
        var top = shot.GetPixel32(Width / 2, Height - 3);
        Assert.True(bottom.R > 200 && bottom.G < 60, $"bottom {bottom}");
        Assert.True(top.G > 200 && top.R < 60, $"top {top}");
    }

    private static void Camera(Color background, Rect rect, float depth)
    {
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.BackgroundColor = background;
        camera.Rect = rect;
        camera.Depth = depth;
    }
}
