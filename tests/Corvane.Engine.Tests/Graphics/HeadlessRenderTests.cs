/*
 * Drives SdlWindow and GraphicsDevice without a display and checks what comes out: raw pixels, a
 * saved screenshot, and the window's events and clipboard. OpenWindow makes the small window for
 * each test, and the device is built on it, so it is declared second and disposed first. Drawing
 * needs no scene here, since clears with and without a scissor rectangle make the picture.
 */
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Input;
using SkiaSharp;

namespace Corvane.Engine.Tests.Graphics;

/// <summary>Renders through a real headless window and reads the pixels back.</summary>
public sealed class HeadlessRenderTests
{
    private const int Width = 64;
    private const int Height = 48;

    [GraphicsFact]
    public void Clears_the_back_buffer_and_reads_it_back()
    {
        using var window = OpenWindow();
        using var device = new GraphicsDevice(window);

        device.SetViewport(0, 0, window.Width, window.Height);
        device.Clear(1f, 0.5f, 0.25f);
        var pixels = device.ReadBackBuffer();

        Assert.Equal(Width * Height * 4, pixels.Length);
        // A channel of 0.5 becomes 127.5 of 255, which may be stored as 127 or 128, hence the
        // comparison within one step.
        Assert.All(pixels.Chunk(4), pixel => AssertNear([255, 128, 64, 255], pixel));
        Assert.StartsWith("OpenGL ", device.Description);
    }

    [GraphicsFact]
    public void A_screenshot_is_saved_upright_just_before_the_frame_is_shown()
    {
        using var window = OpenWindow();
        using var device = new GraphicsDevice(window);
        var path = Path.Combine(Path.GetTempPath(), $"corvane-shot-{Guid.NewGuid():N}.png");
        var presented = 0;
        // The handler runs inside Present, while the finished frame can still be read, and the
        // counter shows that it ran once.
        window.Presenting += () =>
        {
            presented++;
            device.SaveScreenshot(path);
        };

        // Red over the whole frame, then green over the bottom quarter only.
        device.Clear(1f, 0f, 0f);
        // The scissor's y counts from the bottom as in OpenGL, so 0 to 12 of the 48 rows are the
        // lowest ones. The clear that follows touches only those.
        device.SetScissor(new RectInt(0, 0, Width, Height / 4));
        device.Clear(0f, 1f, 0f);
        device.ClearScissor();
        window.Present();

        try
        {
            using var image = SKBitmap.Decode(path);
            Assert.Equal(1, presented);
            Assert.Equal((Width, Height), (image.Width, image.Height));
            Assert.Equal(SKColors.Red, image.GetPixel(Width / 2, 0));
            // Image rows count from the top, so the green must be in the last row; in an
            // upside-down file it would be in row 0. SKColors.Lime is full green (0, 255, 0),
            // whereas SKColors.Green is a darker one.
            Assert.Equal(SKColors.Lime, image.GetPixel(Width / 2, Height - 1));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [GraphicsFact]
    public void A_headless_window_pumps_events_and_keeps_a_clipboard()
    {
        using var window = OpenWindow();
        var input = new InputDevices();

        window.PumpEvents(input, new IgnoredEvents());
        window.Clipboard = "copied 复制";

        Assert.False(window.HasDisplay);
        Assert.False(input.MousePresent);
        Assert.Equal("copied 复制", window.Clipboard);
    }

    private static SdlWindow OpenWindow() =>
        new(new WindowOptions { Headless = true, Width = Width, Height = Height, Title = "Corvane test" });

    private static void AssertNear(byte[] expected, byte[] actual)
    {
        // The bounds are computed as int, so an expected 255 gives 254 to 256 and does not wrap
        // round.
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(actual[i], expected[i] - 1, expected[i] + 1);
    }

    private sealed class IgnoredEvents : IWindowEvents
    {
        public void FocusChanged(bool focused)
        {
        }

        public void PauseChanged(bool paused)
        {
        }

        public void Resized(int width, int height)
        {
        }

        public void QuitRequested()
        {
        }

        public void LowMemory()
        {
        }
    }
}
