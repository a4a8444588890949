/*
 * Sets the panel keywords and properties on shipped shaders by hand and reads the effect from
 * rendered pixels. Each test draws one quad through RenderScene with a material from the Material
 * helper, then changes that same material and draws again. Comparing frames of one scene ties the
 * difference to the property that was set.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Tests.Graphics;

/// <summary>The clip rectangle, grey look and fade that 3D content inside UI panels sets on the model and particle shaders.</summary>
public sealed class PanelContentShaderTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    [GraphicsTheory]
    [InlineData("Corvane/Lit")]
    [InlineData("Corvane/Particles/Alpha Blended")]
    [InlineData("Corvane/Particles/Additive")]
    public void A_screen_clip_rectangle_keeps_only_what_lies_inside_it(string shader)
    {
        using var scene = new RenderScene();
        var material = Material(shader, red);
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 1.5f));
        scene.Host.RunFrame();
        // The pixel must be drawn before clipping starts, or its later absence would prove
        // nothing.
        Assert.True(Reddish(scene.Pixel(40, 24)), $"{shader} draws {scene.Pixel(40, 24)}");

        material.EnableKeyword("ENABLE_CLIP_RECT");
        // The rectangle covers the left half of the screen, so column 24 stays drawn and column 40
        // falls back to the background.
        material.SetVector("_ClipRect", new Vector4(0, 0, RenderScene.Width / 2f, RenderScene.Height));
        scene.Host.RunFrame();
        Assert.True(Reddish(scene.Pixel(24, 24)), $"{shader} inside: {scene.Pixel(24, 24)}");
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, scene.Pixel(40, 24)),
            $"{shader} outside: {scene.Pixel(40, 24)}");
    }

    [GraphicsFact]
    public void Particles_turn_grey_and_fade_with_the_panel()
    {
        using var scene = new RenderScene();
        var material = Material("Corvane/Particles/Alpha Blended", red);
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 1.5f));
        material.EnableKeyword("ENABLE_POST_EFFECT");
        material.SetFloat("_PostEffectType", 1f);
        var grey = scene.FramePixel(32, 24);
        // Grey means nearly equal channels, and the two steps of leeway absorb rounding.
        Assert.True(Math.Abs(grey.R - grey.G) <= 2 && Math.Abs(grey.G - grey.B) <= 2, $"grey: {grey}");

        material.SetFloat("_AlphaMultiplier", 0f);
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, scene.FramePixel(32, 24)));
    }

    /// <summary>
    /// Lighting and blending shift the exact colour between the shaders, so red only has to lead
    /// green by more than 30 and exceed blue.
    /// </summary>
    private static bool Reddish(Color32 pixel) => pixel.R > pixel.G + 30 && pixel.R > pixel.B;

    private static Material Material(string shader, Color32 color)
    {
        var material = new Material(Shader.Find(shader)!);
        material.SetColor("_Color", color);
        // The particle shaders get the colour in _TintColor as well; for Lit that property is set
        // to transparent black.
        material.SetColor("_TintColor", shader.Contains("Particles") ? color : new Color(0, 0, 0, 0));
        return material;
    }
}
