using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The UI's share of a frame for a canvas of 1,000 images and texts that does not change, against a bare walk of the same
/// tree that reads each object's world matrix: the least that noticing a change takes. The canvas must rebuild
/// nothing, allocate nothing, and draw once per run of graphics that share a material and a texture.
/// </summary>
[Bar(4.0)]
public class UiBenchmark
{
    private UiCanvas? ui;
    private int builtBefore;

    [GlobalSetup]
    public void SetUp()
    {
        ui = new UiCanvas();
        builtBefore = ui.Canvas.Batch.Builds;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        var (builds, parts, runs) = (ui!.Canvas.Batch.Builds - builtBefore, ui.Canvas.Batch.PartCount, ui.Runs);
        ui.Dispose();
        if (builds != 0)
            throw new InvalidOperationException($"An unchanged canvas was built {builds} times.");
        if (parts != runs)
            throw new InvalidOperationException($"The canvas draws {parts} times for {runs} runs of material and texture.");
    }

    [Benchmark(Baseline = true)]
    public float WalkTree()
    {
        var sum = 0f;
        var root = ui!.Canvas.Transform;
        for (var i = 0; i < root.ChildCount; i++)
            sum += root.GetChild(i).LocalToWorld.M41;
        return sum;
    }

    [Benchmark]
    [AllocatesNothing]
    public int UnchangedCanvas()
    {
        CanvasUpdates.RunNow();
        return ui!.Canvas.Batch.PartCount;
    }
}

/// <summary>
/// One graphic of the 1,000 changing its colour, or one label its count, against every graphic of the canvas
/// rebuilding: either change must cost at most a twentieth of that, and allocate nothing.
/// </summary>
[Bar(0.05)]
public class UiChangeBenchmark
{
    private UiCanvas? ui;
    private bool flip;

    [GlobalSetup]
    public void SetUp() => ui = new UiCanvas();

    [GlobalCleanup]
    public void CleanUp() => ui?.Dispose();

    [Benchmark(Baseline = true)]
    public int RebuildCanvas()
    {
        foreach (var graphic in ui!.Graphics)
            graphic.SetVerticesDirty();
        CanvasUpdates.RunNow();
        return ui.Canvas.Batch.Builds;
    }

    [Benchmark]
    [AllocatesNothing]
    public int ChangeOneGraphic()
    {
        flip = !flip;
        ui!.Graphics[500].Color = flip ? new Color(1f, 0.2f, 0.2f) : new Color(0.2f, 1f, 0.2f);
        CanvasUpdates.RunNow();
        return ui.Canvas.Batch.Patches;
    }

    [Benchmark]
    [AllocatesNothing]
    public int ChangeOneText()
    {
        flip = !flip;
        ui!.Counter.Content = flip ? UiCanvas.CounterTexts[0] : UiCanvas.CounterTexts[1];
        CanvasUpdates.RunNow();
        return ui.Canvas.Batch.Patches;
    }
}

/// <summary>
/// A canvas of 1,000 small graphics in 40 columns, in blocks of 100 that take turns between plain images, raw images
/// of one texture, buttons (an image and its label), images of a material of their own and labels alone, so that the
/// batch has runs to keep apart. The labels mix Latin and Chinese, plain and bold, and one of them is a counter.
/// </summary>
internal sealed class UiCanvas : IDisposable
{
    /// <summary>The two values the counter label takes in turn: equal in length, as a score or a clock ticks.</summary>
    public static readonly string[] CounterTexts = ["Gold 1204", "Gold 1205"];

    private const int Count = 1000;
    private const int Block = 100;
    private const int CounterIndex = 450;

    private static readonly string[] labels = ["Quest", "任务", "<b>Bag</b>", "背包 3/40", "Lv. 27", "设置"];

    private readonly EngineHost host = new(new EngineOptions { FixedFrameStep = 1f / 60f });

    public UiCanvas()
    {
        Canvas = new SceneObject("Canvas").Add<Canvas>();
        var texture = new Texture2D(4, 4);
        var material = new Material(Graphic.DefaultGraphicMaterial) { Name = "Own" };
        for (var i = 0; i < Count; i++)
        {
            var obj = new SceneObject($"Graphic {i}");
            var rect = obj.Add<RectTransform>();
            rect.SetParent(Canvas.Transform, keepWorldPose: false);
            rect.AnchoredPosition = new Vector2(i % 40 * 20, i / 40 * 20);
            rect.SizeDelta = new Vector2(18, 18);
            Graphic graphic = (i / Block % 5, i % 2) switch
            {
                (1, _) => obj.Add<RawImage>(),
                (2, 1) or (4, _) => obj.Add<Text>(),
                _ => obj.Add<Image>(),
            };
            if (graphic is RawImage raw)
                raw.Texture = texture;
            if (graphic is Text label)
            {
                label.FontSize = 12;
                label.HorizontalOverflow = HorizontalWrapMode.Overflow;
                label.VerticalOverflow = VerticalWrapMode.Overflow;
                label.Content = i == CounterIndex ? CounterTexts[0] : $"{labels[i % labels.Length]} {i}";
            }

            if (i / Block % 5 == 3)
                graphic.Material = material;
            graphic.Color = new Color(i % 3 / 2f, 0.5f, 1f);
            Graphics.Add(graphic);
        }

        Counter = (Text)Graphics[CounterIndex];

        // The counter's other value is drawn once here, so that its glyphs are in the font's texture before timing.
        Counter.Content = CounterTexts[1];
        CanvasUpdates.RunNow();
        Counter.Content = CounterTexts[0];
        CanvasUpdates.RunNow();
        CanvasUpdates.RunNow();

        // The texts' texture is known only once their glyphs are in it.
        (Material?, Texture?) last = (null, null);
        foreach (var graphic in Graphics)
        {
            var key = (graphic.Material, graphic.MainTexture);
            if (key != last)
                Runs++;
            last = key;
        }
    }

    public Canvas Canvas { get; }

    public List<Graphic> Graphics { get; } = [];

    /// <summary>The label that shows a changing count.</summary>
    public Text Counter { get; }

    /// <summary>How many runs of one material and one texture the graphics make in tree order.</summary>
    public int Runs { get; }

    public void Dispose() => host.Dispose();
}
