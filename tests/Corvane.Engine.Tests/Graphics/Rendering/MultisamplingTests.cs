/*
 * Counts blended pixels along the edges of a tilted red quad to tell whether a frame was drawn
 * with several samples per pixel. Each test builds a RenderScene, adds the quad through Tilted,
 * sets QualitySettings.AntiAliasing, runs frames and passes the resulting pixels to CountBetween.
 * Unlit red on a plain background has just two colours, so a third can only come from blending at
 * an edge. ReadsImage captures what an image effect receives, which shows whether the samples were
 * resolved before the effect ran.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>The quality settings' anti-aliasing, on the screen and on camera targets, headless.</summary>
public sealed class MultisamplingTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    /// <summary>
    /// Zero samples must leave no blended pixel at all, while 2 and 4 must leave at least one. The
    /// exact number depends on the driver and is not tested.
    /// </summary>
    [GraphicsTheory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Anti_aliasing_gives_a_diagonal_edge_on_the_screen_intermediate_colours_where_none_leaves_a_staircase(
        int samples, bool smooth)
    {
        using var scene = new RenderScene();
        Tilted();
        QualitySettings.AntiAliasing = samples;

        scene.Host.RunFrame();

        Assert.Equal(smooth, CountBetween(scene.Pixels()) > 0);
    }

    [GraphicsFact]
    public void A_camera_target_is_resolved_before_its_image_effect_reads_it_and_the_setting_changes_live()
    {
        using var scene = new RenderScene();
        Tilted();
        var target = new RenderTexture(RenderScene.Width, RenderScene.Height);
        scene.Camera.TargetTexture = target;
        var effect = scene.Camera.SceneObject.Add<ReadsImage>();

        QualitySettings.AntiAliasing = 4;
        scene.Host.RunFrame();
        // Counted before the next frame, which overwrites both the captured image and the target.
        var smooth = (CountBetween(effect.Read), CountBetween(RenderScene.TargetPixels(target)));
        QualitySettings.AntiAliasing = 0;
        scene.Host.RunFrame();
        // Read still holds the smooth image until the effect runs again, so a zero here also shows
        // that the effect ran in the second frame.
        var hard = (CountBetween(effect.Read), CountBetween(RenderScene.TargetPixels(target)));

        Assert.True(smooth.Item1 > 0 && smooth.Item2 > 0, $"{smooth}");
        Assert.Equal((0, 0), hard);
    }

    /// <summary>
    /// The depth of the target must suit the multi-sampled drawing, also when the target is made
    /// with 0 depth bits. Errors in the log reveal a mismatch that the pixels alone might not show.
    /// </summary>
    [GraphicsTheory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(24)]
    public void A_camera_target_of_any_depth_draws_multi_sampled_without_a_device_fault(int depthBits)
    {
        using var log = new LogCapture();
        using var scene = new RenderScene();
        Tilted();
        var target = new RenderTexture(RenderScene.Width, RenderScene.Height, depthBits);
        scene.Camera.TargetTexture = target;

        QualitySettings.AntiAliasing = 4;
        scene.Host.RunFrames(2);

        Assert.Empty(log.OfKind(LogKind.Error));
        Assert.True(CountBetween(RenderScene.TargetPixels(target)) > 0);
    }

    [GraphicsFact]
    public void Samples_beyond_the_driver_are_clamped_to_what_it_gives_and_logged_once()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene();
        Tilted();
        QualitySettings.AntiAliasing = 8;

        // Three frames, so that a warning repeated per frame would be counted three times.
        scene.Host.RunFrames(3);

        var warnings = log.OfKind(LogKind.Warning).Count(e => e.Text.Contains("Anti-aliasing", StringComparison.Ordinal));
        // A driver with at most 4 samples gives one warning and still smooth edges; one with 8 or
        // more gives no warning.
        Assert.Equal(scene.Device.MaxSamples >= 8 ? 0 : 1, warnings);
        Assert.Equal(scene.Device.MaxSamples >= 2, CountBetween(scene.Pixels()) > 0);
    }

    /// <summary>A red quad turned a little about the view axis, so that its edges cross the pixel grid aslant.</summary>
    private static void Tilted()
    {
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        quad.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        quad.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
    }

    /// <summary>Pixels that are neither the quad's red nor the background: blends along an edge.</summary>
    private static int CountBetween(IEnumerable<Color32> pixels)
    {
        // Near is used instead of equality so that small rounding differences do not count as
        // blends.
        var background = (Color32)RenderScene.Background;
        return pixels.Count(p => !RenderScene.Near(red, p) && !RenderScene.Near(background, p));
    }

    /// <summary>An image effect that keeps what it was given to read, then passes it on.</summary>
    private sealed class ReadsImage : Component
    {
        public Color32[] Read { get; private set; } = [];

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Reads the source before passing it on, so the capture is the effect's input and not
            // its result.
            Read = RenderScene.TargetPixels(source);
            Drawing.Blit(source, destination);
        }
    }
}
