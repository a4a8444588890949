/*
 * Checks that a camera's aspect follows the target or window it draws into. One test renders a red
 * square into targets of several shapes and measures it with RedBox; the other resizes a headless
 * window between frames and reads the camera's aspect. In both, a frame has to run after the
 * change before the result is looked at.
 */
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics;

/// <summary>A camera's picture takes the shape of the area it draws into, whatever that area's size.</summary>
public sealed class WindowAspectTests
{
    [GraphicsFact]
    public void A_square_stays_square_in_targets_of_any_shape()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0f, 0f, 3f));
        var boxes = new List<(int Width, int Height)>();
        foreach (var (width, height) in new[] { (64, 48), (128, 48), (48, 96) })
        {
            var target = new RenderTexture(width, height);
            scene.Camera.TargetTexture = target;
            scene.Host.RunFrame();
            boxes.Add(RedBox(target));
        }

        // One pixel of slack allows for edges that fall between pixels.
        Assert.All(boxes, box => Assert.InRange(box.Width - box.Height, -1, 1));
        // Both targets are 48 high, so the square must be equally tall in them: extra width shows
        // more at the sides and does not zoom the picture.
        Assert.InRange(boxes[1].Height - boxes[0].Height, -1, 1);
    }

    [GraphicsFact]
    public void A_resized_window_changes_the_main_cameras_aspect_and_one_shrunk_to_nothing_raises_no_error()
    {
        using var log = new LogCapture();
        // The device and the host take the window and the renderer takes both, so they are built
        // in this order; the using declarations dispose them in reverse.
        using var window = new SdlWindow(new WindowOptions { Headless = true, Width = 64, Height = 48, Title = "Aspect" });
        using var device = new GraphicsDevice(window);
        using var host = new EngineHost(new EngineOptions { Window = window });
        using var renderer = new SceneRenderer(host, device);
        var camera = new SceneObject("Eye").Add<Camera>();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0f, 0f, 3f));

        host.RunFrame();
        var before = camera.Aspect;
        window.SetSize(128, 48);
        host.RunFrame();
        var wide = camera.Aspect;
        // A height of 0 leaves no width-to-height ratio to work out, yet the frame must still run
        // without logging an error.
        window.SetSize(0, 0);
        host.RunFrame();

        Assert.Equal(64f / 48f, before, 0.001f);
        Assert.Equal(128f / 48f, wide, 0.001f);
        Assert.Empty(log.OfKind(LogKind.Error));
    }

    /// <summary>The width and height, in pixels, of what is red in the picture.</summary>
    private static (int Width, int Height) RedBox(RenderTexture target)
    {
        var pixels = RenderScene.TargetPixels(target);
        // The bounds start inside out, so the first red pixel sets all four. With no red at all, a
        // 64 by 48 target gives (-64, -48), which the squareness check rejects.
        int left = target.Width, right = -1, bottom = target.Height, top = -1;
        for (var y = 0; y < target.Height; y++)
        {
            for (var x = 0; x < target.Width; x++)
            {
                var pixel = pixels[y * target.Width + x];
                // A loose match for red, so slight shifts in the drawn colour still count.
                if (pixel.R < 200 || pixel.G > 50)
                    continue;
                (left, right) = (Math.Min(left, x), Math.Max(right, x));
                (bottom, top) = (Math.Min(bottom, y), Math.Max(top, y));
            }
        }

        return (right - left + 1, top - bottom + 1);
    }
}
