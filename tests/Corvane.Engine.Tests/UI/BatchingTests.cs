using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>A canvas's batches: made again only on a change, one draw per run of material and texture.</summary>
public sealed class BatchingTests
{
    [GraphicsFact]
    public void An_unchanged_canvas_rebuilds_nothing_and_any_change_rebuilds_it_once()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var images = new List<Image>();
        for (var i = 0; i < 20; i++)
            images.Add(UiFixture.Image(canvas, Color.Red, i * 3, 0, 3, 3));
        scene.Host.RunFrames(2);
        var batch = canvas.Batch;
        var builds = batch.Builds;

        scene.Host.RunFrames(5);
        Assert.Equal(builds, batch.Builds);

        images[3].Color = Color.Green;
        scene.Host.RunFrames(3);
        Assert.Equal(builds + 1, batch.Builds);

        images[4].RectTransform.AnchoredPosition += new Vector2(0, 10);
        scene.Host.RunFrame();
        Assert.Equal(builds + 2, batch.Builds);
        Assert.Equal(new Color32(0, 255, 0, 255), scene.Pixel(10, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), scene.Pixel(13, 11));
    }

    [GraphicsFact]
    public void Graphics_that_share_a_material_and_texture_draw_together_in_tree_order()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var texture = new Texture2D(2, 2);
        for (var i = 0; i < 3; i++)
            UiFixture.Image(canvas, Color.Red, i * 3, 0, 3, 3);
        scene.Host.RunFrame();
        Assert.Equal(1, canvas.Batch.PartCount);

        var raw = UiFixture.Add<RawImage>(canvas, 20, 0, 3, 3);
        raw.Texture = texture;
        UiFixture.Image(canvas, Color.Red, 30, 0, 3, 3);
        scene.Host.RunFrame();
        Assert.Equal(3, canvas.Batch.PartCount);

        var draws = scene.Renderer.DrawCalls;
        raw.SceneObject.SetActive(false);
        scene.Host.RunFrame();
        Assert.Equal(1, canvas.Batch.PartCount);
        Assert.Equal(draws - 2, scene.Renderer.DrawCalls);
    }
}

/// <summary>The canvas update of an unchanged canvas, with no window: it allocates nothing.</summary>
public sealed class UnchangedCanvasTests
{
    [Fact]
    public void An_unchanged_canvas_update_allocates_nothing()
    {
        using var engine = new TestEngine();
        var canvas = UiFixture.Overlay();
        var mask = UiFixture.Add<Engine.UI.Masks.RectMask2D>(canvas, 0, 0, 500, 500, "Mask");
        for (var i = 0; i < 50; i++)
            UiFixture.Image(mask, Color.White, i * 5, 0, 4, 4);
        engine.Frames(2);
        CanvasUpdates.RunNow();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            CanvasUpdates.RunNow();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, canvas.Batch.Builds);
    }
}
