/*
 * Measures how a grass blade bends by finding its red pixels in a row near the tip and one near
 * the root, before and after obstacles are added. Meadow draws the blade, Obstacle puts a grass
 * component beside it at the same depth, and RedMiddle turns a row into a column number. Further
 * tests compare the memory allocated per frame with the obstacle on and off, and read the globals
 * of the fixed day lighting, which needs no picture.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Environment.Grass;
using Corvane.Runtime.Environment.Lighting;

namespace Corvane.Runtime.Tests.Environment.Grass;

/// <summary>
/// A tall red grass blade 3 units ahead of the camera, its root at the bottom of the picture's middle, bent by the
/// obstacles that grass obstacle components publish; and the fixed day lighting's globals.
/// </summary>
public sealed class QvGrassTests
{
    /// <summary>
    /// Rows count from the bottom of the picture, so the tip has the higher number.
    /// </summary>
    private const int TipRow = 33;
    private const int RootRow = 12;

    private static RenderScene Meadow()
    {
        var scene = new RenderScene();
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = Color.White;
        var grass = new Material(Shader.Find("Qv/QvStandardGrass")!) { Color = Color.Red };
        var blade = RenderScene.Add(PrimitiveMeshes.Quad(), grass, new Vector3(0f, 0f, 3f), "Blade");
        blade.Transform.LocalScale = new Vector3(0.2f, 2f, 1f);
        return scene;
    }

    private static QvGrass Obstacle(float x)
    {
        var walker = new SceneObject("Walker").Add<QvGrass>();
        walker.Transform.Position = new Vector3(x, 0f, 3f);
        return walker;
    }

    /// <summary>The middle of the red pixels of a row of the last frame, or -1 where there are none.</summary>
    private static float RedMiddle(RenderScene scene, int row)
    {
        // Averages the columns of the red pixels: red at 30, 31 and 32 gives 93 / 3 = 31. The cast
        // to float below keeps the fraction, which the tolerances of 0.6 pixels rely on.
        var (sum, count) = (0, 0);
        for (var x = 0; x < RenderScene.Width; x++)
        {
            if (scene.Pixel(x, row).R > 128)
                (sum, count) = (sum + x, count + 1);
        }

        return count > 0 ? (float)sum / count : -1f;
    }

    /// <summary>
    /// An obstacle on the left at -0.3 pushes the tip right (1), one on the right pushes it left
    /// (-1). With two, only the later counts: the third case goes right, and in the last the far
    /// obstacle at 5 replaces the near one, so nothing bends.
    /// </summary>
    [GraphicsTheory]
    [InlineData(new[] { -0.3f }, 1)]
    [InlineData(new[] { 0.3f }, -1)]
    [InlineData(new[] { 0.3f, -0.3f }, 1)]
    [InlineData(new[] { -0.3f, 5f }, 0)]
    public void The_blade_s_tip_bends_away_from_the_last_updated_obstacle_and_its_root_stays(float[] obstacles,
        int side)
    {
        using var scene = Meadow();
        // This frame has no obstacle yet and gives the upright blade as the reference.
        scene.Host.RunFrame();
        var (tip, root) = (RedMiddle(scene, TipRow), RedMiddle(scene, RootRow));
        Assert.True(tip > 0f && root > 0f, "the blade is drawn");

        // The order of creation matters, because the obstacle updated last is the one that bends
        // the blade.
        foreach (var x in obstacles)
            Obstacle(x);
        scene.Host.RunFrame();

        var bent = RedMiddle(scene, TipRow);
        Assert.True(bent > 0f, "the tip is still in its row");
        var moved = bent - tip;
        Assert.Equal(root, RedMiddle(scene, RootRow), 0.6f);
        if (side == 0)
            Assert.Equal(0f, moved, 0.6f);
        else
            Assert.True(moved * side > 2f, $"the tip moved {moved} pixels");
    }

    [GraphicsFact]
    public void An_obstacle_allocates_nothing_per_frame()
    {
        using var scene = Meadow();
        var walker = Obstacle(-0.4f);
        long Allocated()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                // The obstacle moves in both runs, so the cost of moving cancels out and the
                // component always has a new position to publish.
                walker.Transform.Position += new Vector3(0.001f, 0f, 0f);
                scene.Host.RunFrame();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A warm-up whose result is dropped: compiling and first-use caches allocate once and
        // would otherwise count against the first measured run.
        Allocated();
        walker.Enabled = false;
        var without = Allocated();
        walker.Enabled = true;
        var with = Allocated();

        Assert.True(with <= without, $"{with} bytes with the obstacle, {without} without");
    }

    [Fact]
    public void Fixed_day_lighting_publishes_a_light_straight_up_and_black_colours_by_default()
    {
        using var engine = new TestEngine();
        // Starts from a value other than black, so that black afterwards proves the component
        // wrote it.
        Shader.SetGlobalVector("_LightColDay", Vector4.One);
        var day = new SceneObject("Day").Add<WeatherCtrClone>();

        engine.Frame();
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), Shader.GetGlobalVector("_FakeLightDir"));
        Assert.Equal((Vector4)Color.Black, Shader.GetGlobalVector("_LightColDay"));
        Assert.Equal((Vector4)Color.Black, Shader.GetGlobalVector("_AmbientPBRDay"));

        day.m_PBRBackLightColorDay = Color.Red;
        // A later change to a field is not picked up by a frame; only the explicit reset publishes
        // it.
        engine.Frame();
        Assert.Equal((Vector4)Color.Black, Shader.GetGlobalVector("_LightCol2Day"));
        day.ResetShaderData();
        Assert.Equal((Vector4)Color.Red, Shader.GetGlobalVector("_LightCol2Day"));
    }
}
