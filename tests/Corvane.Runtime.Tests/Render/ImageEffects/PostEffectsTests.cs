/*
 * Exercises PostEffects, whose Enable switches also drive the component's own Enabled state, on
 * pixels drawn through a PostStage. Each picture test takes a plain frame first, then sets an
 * effect's values, switches it on and renders, and switches it off before the next is tried, so
 * that a frame shows one effect alone and can be compared with the plain one. The last test covers
 * a combine shader that fails to compile.
 */
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Maths;
using Corvane.Runtime.Render.ImageEffects;
using Corvane.Runtime.Tests.Render.PostProcessing;

namespace Corvane.Runtime.Tests.Render.ImageEffects;

/// <summary>The multi-effect image effect: its self-switching and what each effect does to rendered pixels.</summary>
public sealed class PostEffectsTests
{
    /// <summary>
    /// Frames are arrays in row order, so a pixel is row * width + column: 24 * 64 + 32 = 1568 in a
    /// 64 x 48 frame.
    /// </summary>
    private const int Center = RenderScene.Height / 2 * RenderScene.Width + RenderScene.Width / 2;
    private const int Corner = 0;

    [GraphicsFact]
    public void It_is_enabled_exactly_while_an_effect_is_on()
    {
        using var stage = new PostStage();
        var effects = stage.Scene.Camera.SceneObject.Add<PostEffects>();
        Assert.False(effects.Enabled);

        effects.EnableVignette = true;
        Assert.True(effects.Enabled);
        effects.EnableBlur = true;
        // Blur is still on, so dropping the vignette must not disable the component; only the last
        // switch to go off does.
        effects.EnableVignette = false;
        Assert.True(effects.Enabled);
        effects.EnableBlur = false;
        Assert.False(effects.Enabled);
    }

    [GraphicsFact]
    public void Each_color_effect_changes_the_picture_as_it_says()
    {
        using var stage = new PostStage();
        stage.Layer.Enabled = false;
        PostStage.Quad(RenderScene.Unlit(new Color(0.9f, 0.3f, 0.1f)), new Vector3(0f, 0f, 2f), 4f);
        var plain = stage.Frame();
        var effects = stage.Scene.Camera.SceneObject.Add<PostEffects>();

        effects.saturation = 0f;
        effects.EnableSaturation = true;
        var grey = stage.Frame()[Center];
        effects.EnableSaturation = false;

        effects.vignetteIntensity = 1f;
        effects.EnableVignette = true;
        var vignetted = stage.Frame();
        effects.EnableVignette = false;

        // A straight line from 1 down to 0 inverts red: 0.9 becomes 0.1, about 26 of 255, inside
        // the range of 20 to 40 below. The green line maps each value to itself.
        effects.redChannelCurve = new Curve(new Keyframe(0f, 1f, -1f, -1f), new Keyframe(1f, 0f, -1f, -1f));
        effects.greenChannelCurve = Curve.Linear(0f, 0f, 1f, 1f);
        effects.EnableColorCurve = true;
        var curved = stage.Frame()[Center];

        Assert.True(Math.Abs(grey.R - grey.G) <= 2 && Math.Abs(grey.G - grey.B) <= 2, grey.ToString());
        Assert.True(RenderScene.Near(plain[Center], vignetted[Center], 3));
        Assert.True(vignetted[Corner].R < plain[Corner].R - 40, $"{plain[Corner]} -> {vignetted[Corner]}");
        Assert.InRange(curved.R, 20, 40);
        Assert.InRange(curved.G, plain[Center].G - 3, plain[Center].G + 3);
    }

    [GraphicsFact]
    public void The_blur_softens_edges_and_bloom_bleeds_past_a_bright_spot()
    {
        using var stage = new PostStage();
        stage.Layer.Enabled = false;
        PostStage.Quad(PostStage.Checker(), new Vector3(0f, 0f, 2f), 1.5f);
        var plain = stage.Frame();
        var effects = stage.Scene.Camera.SceneObject.Add<PostEffects>();

        effects.BlurSpread = 10f;
        // A wave would move the edges as well, so it is held at 0 to leave softening as the only
        // change.
        effects.WaveStrength = 0f;
        effects.EnableBlur = true;
        var blurred = stage.Frame();
        effects.EnableBlur = false;

        effects.bloomThreshold = 0.3f;
        effects.bloomBlurSpread = 10f;
        effects.bloomIntensity = 2f;
        effects.EnableBloom = true;
        var bloomed = stage.Frame();

        var (x, y) = (RenderScene.Width / 2, RenderScene.Height / 2);
        Assert.True(PostStage.Contrast(blurred, x, y, 3) < PostStage.Contrast(plain, x, y, 3) / 2,
            $"{PostStage.Contrast(plain, x, y, 3)} -> {PostStage.Contrast(blurred, x, y, 3)}");
        // Seventeen columns right of the centre, past the quad's edge, where extra light can only
        // come from the bloom.
        var beside = y * RenderScene.Width + x + 17;
        Assert.True(bloomed[beside].R > plain[beside].R + 5, $"{plain[beside]} -> {bloomed[beside]}");
    }

    [GraphicsFact]
    public void A_combine_shader_that_does_not_compile_switches_the_effect_off_with_a_warning()
    {
        using var stage = new PostStage();
        var broken = Shader.Load("shader \"Test/Broken\"\npass\nglsl\nthis is not glsl\nend\n", "broken.shader");
        var owner = new SceneObject("Effects");
        // The object stays inactive until the shader is in place, because the support check has to
        // meet the broken shader when activation enables the component.
        owner.SetActive(false);
        var effects = owner.Add<PostEffects>();
        effects.combinePassShader = broken;
        effects.EnableSaturation = true;

        owner.SetActive(true);

        Assert.False(effects.Enabled);
        Assert.Contains(stage.Log.OfKind(LogKind.Warning), e => e.Text == "The system does not support the combine pass shader.");
        stage.Log.Clear();
    }
}
