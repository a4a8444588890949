using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.PostProcessing.Effects;

namespace Corvane.Runtime.Tests.Render.PostProcessing;

/// <summary>What the post-processing stack does to rendered pixels.</summary>
public sealed class PostProcessingPixelTests
{
    private const int centreX = RenderScene.Width / 2;
    private const int centreY = RenderScene.Height / 2;

    [GraphicsFact]
    public void With_nothing_active_or_default_grading_the_picture_is_unchanged_and_upright()
    {
        using var log = new LogCapture();
        using var stage = new PostStage();
        PostStage.Quad(RenderScene.Unlit(Color.Red), new Vector3(-0.6f, 0.4f, 2f));
        PostStage.Quad(RenderScene.Unlit(new Color(0.2f, 0.7f, 0.4f)), new Vector3(0.5f, -0.5f, 2f), 0.6f);
        stage.Layer.Enabled = false;
        var plain = stage.Frame();

        stage.Layer.Enabled = true;
        var nothingActive = stage.Frame();
        stage.Effect<QvColorGrading>();
        var defaultGrading = stage.Frame();

        Assert.Empty(log.OfKind(LogKind.Error));
        Assert.Equal(0, PostStage.Difference(plain, nothingActive).Largest);
        Assert.InRange(PostStage.Difference(plain, defaultGrading).Largest, 0, 2);
    }
}
