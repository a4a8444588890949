/*
 * Renders a small coloured grid through a real scene and reads pixels back to check the cell fill,
 * the outlines and hiding. The camera looks straight down, so world x runs to the right of the
 * picture and world z up it, and PixelOf turns a place on the grid into a pixel on that footing.
 * Pixels come from the last frame run, so a change to the grid needs a RunFrame before it is read.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.DevTools.Authoring;

namespace Corvane.Runtime.Tests.DevTools.Authoring;

public sealed class SceneGridDrawingTests
{
    // An orthographic camera above the middle of a 3 x 3 grid of unit cells, 2 units from the centre to the top edge.
    private const float PixelsPerUnit = RenderScene.Height / 4f;

    [GraphicsFact]
    public void The_grid_draws_its_cells_in_their_colours_under_white_outlines()
    {
        using var scene = new RenderScene();
        QualitySettings.Shadows = ShadowQuality.Disable;
        var camera = scene.Camera;
        camera.Orthographic = true;
        camera.OrthographicSize = 2f;
        camera.Transform.Position = new Vector3(1.5f, 10f, 1.5f);
        camera.Transform.Rotation = Quaternion.FromEuler(90f, 0f, 0f);
        var grid = new SceneObject("Grid").Add<TestGrid>();
        grid.CellSize = Vector2.One;
        grid.BuildData(3, 3);
        grid.Initialize();

        grid.SetCellColor(2, 0, new Color32(255, 0, 0, 255));
        scene.Host.RunFrame();

        Assert.Equal(new Color32(255, 0, 0, 255), Seen(scene, 2.5f, 0.5f));
        // Alpha is overwritten with 255 here and in the background checks, so only red, green and
        // blue count there; the red cell above is compared with its alpha.
        Assert.Equal(new Color32(128, 128, 128, 255), Seen(scene, 1.5f, 1.5f) with { A = 255 });
        Assert.Equal((Color32)RenderScene.Background, Seen(scene, 1.5f, -0.3f) with { A = 255 });
        Assert.True(BrightestAcross(scene, 1.5f) > 240, "no outline between the rows");

        grid.SetGridVisible(false);
        scene.Host.RunFrame();
        Assert.Equal((Color32)RenderScene.Background, Seen(scene, 2.5f, 0.5f) with { A = 255 });
    }

    /// <summary>
    /// The middle of the grid, (1.5, 1.5), lands on the middle pixel. The place (2.5, 0.5) in cell
    /// (2, 0) lies one unit right and one unit down from it, a quarter of the picture's height each
    /// way.
    /// </summary>
    private static (int X, int Y) PixelOf(float x, float z) =>
        ((int)(RenderScene.Width / 2 + (x - 1.5f) * PixelsPerUnit), (int)(RenderScene.Height / 2 + (z - 1.5f) * PixelsPerUnit));

    private static Color32 Seen(RenderScene scene, float x, float z)
    {
        var (px, py) = PixelOf(x, z);
        return scene.Pixel(px, py);
    }

    /// <summary>The brightest blue along a line of constant z, across the edge between rows 0 and 1 at x 1.</summary>
    private static int BrightestAcross(RenderScene scene, float z)
    {
        var (left, y) = PixelOf(0.7f, z);
        var (right, _) = PixelOf(1.3f, z);
        var best = 0;
        // Taking the lesser of red and blue holds gray at 128 and pure red at 0, so neither cell
        // colour can pass for a white outline.
        for (var x = left; x <= right; x++)
            best = Math.Max(best, Math.Min(scene.Pixel(x, y).R, scene.Pixel(x, y).B));
        return best;
    }
}
