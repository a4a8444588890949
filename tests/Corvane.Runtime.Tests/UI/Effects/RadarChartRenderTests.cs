using Corvane.Engine.UI;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The radar chart as drawn: its skeleton and value polygon over each other.</summary>
public sealed class RadarChartRenderTests
{
    [GraphicsFact]
    public void The_chart_draws_its_spokes_frame_and_value_fan_in_its_colours()
    {
        using var scene = new RenderScene();
        var overlay = UiParts.Overlay();

        // A square of 40 pixels about (32, 24): four spokes, a frame 4 pixels thick, and a half-size value diamond.
        Made(overlay, "RadarChartLine",
            """{"color": [1, 1, 1, 1], "verticesCount": 4, "lineWidth": 0.1, "drawMajorGrid": false}""");
        Made(overlay, "RadarChartPolygon",
            """{"color": [1, 0, 0, 1], "verticesCount": 4, "volumes": [0.5, 0.5, 0.5, 0.5]}""");
        scene.Host.RunFrame();

        Assert.Equal(new Color32(255, 0, 0, 255), scene.Pixel(28, 27));
        Assert.Equal(new Color32(255, 255, 255, 255), scene.Pixel(32, 40));
        Assert.Equal(new Color32(255, 255, 255, 255), scene.Pixel(42, 34));
        Assert.Equal((Color32)RenderScene.Background, scene.Pixel(38, 30));
        Assert.Equal((Color32)RenderScene.Background, scene.Pixel(14, 6));
    }

    private static SceneObject Made(Canvas parent, string kind, string fields) =>
        EffectParts.Made(parent, 32, 24, 40, 40, $$"""{"type": "{{kind}}", "fields": {{fields}}}""", 0.5f, 0.5f);
}
