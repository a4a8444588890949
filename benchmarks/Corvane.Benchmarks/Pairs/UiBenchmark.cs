using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The UI's share of a frame for a canvas of 1,000 images that does not change, against a bare walk of the same
/// tree that reads each object's world matrix: the least that noticing a change takes. The canvas must rebuild
/// nothing and allocate nothing.
/// </summary>
[Bar(4.0)]
public class UiBenchmark
{
    private const int count = 1000;

    private EngineHost? host;
    private Canvas? canvas;

    [GlobalSetup]
    public void SetUp()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        canvas = new SceneObject("Canvas").Add<Canvas>();
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject($"Image {i}");
            var rect = obj.Add<RectTransform>();
            rect.SetParent(canvas.Transform, keepWorldPose: false);
            rect.AnchoredPosition = new Vector2(i % 40 * 20, i / 40 * 20);
            rect.SizeDelta = new Vector2(18, 18);
            obj.Add<Image>().Color = new Color(i % 3 / 2f, 0.5f, 1f);
        }

        CanvasUpdates.RunNow();
        CanvasUpdates.RunNow();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        var builds = canvas!.Batch.Builds;
        host?.Dispose();
        host = null;
        if (builds != 1)
            throw new InvalidOperationException($"An unchanged canvas was built {builds} times.");
    }

    [Benchmark(Baseline = true)]
    public float WalkTree()
    {
        var sum = 0f;
        var root = canvas!.Transform;
        for (var i = 0; i < root.ChildCount; i++)
            sum += root.GetChild(i).LocalToWorld.M41;
        return sum;
    }

    [Benchmark]
    [AllocatesNothing]
    public int UnchangedCanvas()
    {
        CanvasUpdates.RunNow();
        return canvas!.Batch.PartCount;
    }
}
