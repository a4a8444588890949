using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>The stock particle shaders against what lies behind them, with soft particles off and on.</summary>
public sealed class SoftParticleTests
{
    private static readonly Color32 green = new(0, 255, 0, 255);

    // A standing particle quad 4 ahead, from 2 below the eye to the eye's height, half sunk in ground 1 below the eye:
    // at this depth 10 pixels a unit, so the ground meets it at row 14 of the frame. Two rows up, the ground behind it
    // lies about 1 unit farther; eight rows up, many.
    private const int NearGroundRow = 16, HighRow = 22;

    [GraphicsTheory]
    [InlineData("Corvane/Particles/Alpha Blended", false, 0)]
    [InlineData("Corvane/Particles/Alpha Blended", true, 0)]
    [InlineData("Corvane/Particles/Alpha Blended", true, 4)]
    [InlineData("Corvane/Particles/Additive", false, 0)]
    [InlineData("Corvane/Particles/Additive", true, 0)]
    public void A_soft_particle_fades_where_it_crosses_the_ground_and_a_hard_one_cuts_it(
        string shader, bool soft, int samples)
    {
        using var scene = new RenderScene();
        var ground = RenderScene.Add(PrimitiveMeshes.Plane(), RenderScene.Unlit(Color.Green), new Vector3(0, -1, 10));
        ground.Transform.LocalScale = new Vector3(4, 1, 4);
        var particle = new Material(Shader.Find(shader)!);
        particle.SetColor("_TintColor", Color.Red);

        // Faded over 4 units.
        particle.SetFloat("_InvFade", 0.25f);
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), particle, new Vector3(0, -1, 4));
        quad.Transform.LocalScale = new Vector3(2, 2, 1);
        QualitySettings.SoftParticles = soft;
        QualitySettings.AntiAliasing = samples;

        scene.Host.RunFrame();

        var column = RenderScene.Width / 2;
        var nearGround = scene.Pixel(column, NearGroundRow);
        var high = scene.Pixel(column, HighRow);
        Assert.True(high.R > 240, $"{high}");
        Assert.Equal(soft, nearGround.R < 200);
        Assert.True(nearGround.G > 100 || !soft, $"{nearGround} does not show the ground through the faded particle");
        Assert.True(RenderScene.Near(green, scene.Pixel(column, NearGroundRow - 5)), "the ground hides what is below it");
    }
}
