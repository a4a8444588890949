/*
 * Renders small scenes through a PostStage and compares pixels taken before and after an effect is
 * added to its profile. The plain frame has to be taken first, because Effect switches the new
 * settings on at once and they stay in the profile. Pixels are indexed as y times the width plus
 * x, with row 0 at the bottom. Disposing the stage throws if an error was logged, so a broken
 * shader fails a test even when its pixels pass.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.PostProcessing.Effects;

namespace Corvane.Runtime.Tests.Render.PostProcessing;

/// <summary>What the post-processing stack does to rendered pixels.</summary>
public sealed class PostProcessingPixelTests
{
    private const int CenterX = RenderScene.Width / 2;
    private const int CenterY = RenderScene.Height / 2;

    [GraphicsFact]
    public void With_nothing_active_or_default_grading_the_picture_is_unchanged_and_upright()
    {
        using var stage = new PostStage();
        // The two quads differ in colour, size and place, so a flipped or mirrored picture could
        // not match the plain one.
        PostStage.Quad(RenderScene.Unlit(Color.Red), new Vector3(-0.6f, 0.4f, 2f));
        PostStage.Quad(RenderScene.Unlit(new Color(0.2f, 0.7f, 0.4f)), new Vector3(0.5f, -0.5f, 2f), 0.6f);
        stage.Layer.Enabled = false;
        var plain = stage.Frame();

        stage.Layer.Enabled = true;
        var nothingActive = stage.Frame();
        stage.Effect<QvColorGrading>();
        var defaultGrading = stage.Frame();

        Assert.Equal(0, PostStage.Difference(plain, nothingActive).Largest);
        // Grading passes the picture through its own conversion, so a rounding difference of up to
        // 2 in 255 is accepted here, while an idle stack has to match exactly.
        Assert.InRange(PostStage.Difference(plain, defaultGrading).Largest, 0, 2);
    }

    [GraphicsFact]
    public void Saturation_minus_100_greys_the_picture()
    {
        using var stage = new PostStage();
        PostStage.Quad(RenderScene.Unlit(Color.Red), new Vector3(0f, 0f, 2f), 3f);
        stage.Effect<QvColorGrading>().saturation.Override(-100f);

        stage.Frame();
        var grey = stage.Frame()[CenterY * RenderScene.Width + CenterX];

        // Red carries about 0.21 of luminance, and 0.21 x 255 is about 54, well inside the range.
        Assert.InRange(grey.R, 40, 70);
        Assert.True(Math.Abs(grey.R - grey.G) <= 2 && Math.Abs(grey.G - grey.B) <= 2, grey.ToString());
    }

    [GraphicsFact]
    public void A_bright_spot_bleeds_into_its_dark_surroundings()
    {
        using var stage = new PostStage();
        PostStage.Quad(RenderScene.Unlit(Color.White), new Vector3(0f, 0f, 2f), 0.3f);
        var plain = stage.Frame();
        var bloom = stage.Effect<QvBloom>();
        bloom.intensity.Override(10f);
        bloom.threshold.Override(0.5f);

        stage.Frame();
        var bled = stage.Frame();

        // Three pixels right of the spot's edge, where the plain picture shows only the background.
        var beside = CenterY * RenderScene.Width + CenterX + 6;
        // The corner pixel stands for the bare background. It has to equal the probed pixel before
        // the effect, or the gain below could come from the spot itself.
        Assert.Equal(plain[0], plain[beside]);
        Assert.True(bled[beside].R > plain[beside].R + 10, $"{plain[beside]} -> {bled[beside]}");
        Assert.Equal(plain[0].R, bled[0].R);
    }

    [GraphicsFact]
    public void An_object_at_the_focus_distance_stays_sharp_while_a_far_one_blurs()
    {
        using var stage = new PostStage();
        var checker = PostStage.Checker();
        PostStage.Quad(checker, new Vector3(-1.4f, 0f, 5f), 2.5f);
        // Ten times the distance, offset and size of the near quad: 14 / 50 equals 1.4 / 5, so
        // both look equally large and lie mirrored about the centre. Any difference in sharpness
        // then comes from depth.
        PostStage.Quad(checker, new Vector3(14f, 0f, 50f), 25f);
        var plain = stage.Frame();
        var depthOfField = stage.Effect<QvDepthOfField>();
        depthOfField.focusDistance.Override(5f);
        depthOfField.aperture.Override(0.5f);
        depthOfField.focalLength.Override(100f);

        stage.Frame();
        var focused = stage.Frame();

        var (nearX, farX) = (CenterX - 18, CenterX + 18);
        Assert.True(PostStage.Contrast(plain, farX, CenterY, 3) > 200);
        Assert.True(PostStage.Contrast(focused, nearX, CenterY, 3) > 200);
        // Black and white cells give a contrast near 255, and blur mixes them towards grey, which
        // narrows the spread.
        Assert.True(PostStage.Contrast(focused, farX, CenterY, 3) < PostStage.Contrast(plain, farX, CenterY, 3) / 2);
        // The test does not set this mode itself. The effect needs scene depth, and the stack
        // requests it from the camera.
        Assert.Equal(DepthTextureMode.Depth, stage.Scene.Camera.DepthTextureMode);
    }

    /// <summary>
    /// 0.01 and 0.9 are the bounds themselves and leave the picture untouched, so both comparisons
    /// are strict.
    /// </summary>
    [GraphicsTheory]
    [InlineData(0.5f, true)]
    [InlineData(0.01f, false)]
    [InlineData(0.9f, false)]
    public void The_wave_distorts_only_strictly_between_its_bounds(float strength, bool distorts)
    {
        using var stage = new PostStage();
        PostStage.Quad(PostStage.Checker(), new Vector3(0f, 0f, 2f), 3f);
        var plain = stage.Frame();
        stage.Effect<QvWave>().waveStrength.Override(strength);

        stage.Frame();
        var (_, count) = PostStage.Difference(plain, stage.Frame());

        if (distorts)
            Assert.True(count > 50, $"{count} pixels moved");
        else
            Assert.Equal(0, count);
    }
}
