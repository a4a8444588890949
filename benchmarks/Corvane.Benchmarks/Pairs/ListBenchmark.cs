using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Controls.Recycling;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A scrolling frame of a recycling list of 100,000 rows against one of 100 rows, each scrolled along the same path
/// through its first rows: the cost of a frame must not grow with the list's length, and once warm no new cells are
/// made. (Cells that come and go rebuild the canvas's mesh, which copies its vertices into new arrays.)
/// </summary>
[Bar(1.2)]
public class ListBenchmark
{
    private const float RowHeight = 30f;
    private const float ViewHeight = 300f;

    private EngineHost? host;
    private Rows? shortList;
    private Rows? longList;

    [GlobalSetup]
    public void SetUp()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        shortList = new Rows(100, 0f);
        longList = new Rows(100_000, 400f);
        for (var i = 0; i < 200; i++)
        {
            shortList.Step();
            longList.Step();
        }

        shortList.Warm();
        longList.Warm();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host?.Dispose();
        host = null;
        foreach (var list in new[] { shortList!, longList! })
        {
            if (list.Made != list.MadeWhenWarm)
                throw new InvalidOperationException($"A warm list made {list.Made - list.MadeWhenWarm} new cells.");
        }
    }

    [Benchmark(Baseline = true)]
    public int ShortList() => shortList!.Step();

    [Benchmark]
    public int LongList() => longList!.Step();

    /// <summary>A list on its own canvas, and the back-and-forth path along which a frame scrolls it.</summary>
    private sealed class Rows : IScrollerDelegate
    {
        private readonly int count;
        private readonly HashSet<ScrollerCellView> cells = [];
        private readonly RecyclingScroller scroller;
        private readonly ScrollerCellView template;
        private float position;
        private float step = 7f;

        public Rows(int count, float x)
        {
            this.count = count;
            var canvas = new SceneObject("Canvas").Add<Canvas>();
            var list = Rect(canvas, x, 0, 300, ViewHeight);
            var scroll = list.SceneObject.Add<ScrollRect>();
            scroll.Content = Rect(scroll, 0, 0, 300, ViewHeight);
            scroll.Horizontal = false;
            scroller = list.SceneObject.Add<RecyclingScroller>();
            template = Rect(canvas, 0, 0, 300, RowHeight).SceneObject.Add<ScrollerCellView>();
            var label = Rect(template, 4, 4, 200, RowHeight - 8).SceneObject.Add<Image>();
            label.Color = new Color(0.3f, 0.6f, 0.9f);
            template.SceneObject.SetActive(false);
            scroller.Delegate = this;
            scroller.ReloadData();
            CanvasUpdates.RunNow();
        }

        public int Made => cells.Count;

        public int MadeWhenWarm { get; private set; }

        public void Warm() => MadeWhenWarm = Made;

        /// <summary>One frame: the list scrolls on, hands out and takes back cells, and its canvas rebuilds.</summary>
        public int Step()
        {
            position += step;
            if (position is > 2400f or < 0f)
                step = -step;
            scroller.ScrollPosition = position;
            CanvasUpdates.RunNow();
            return scroller.StartDataIndex;
        }

        public int GetNumberOfCells(RecyclingScroller scroller) => count;

        public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) => RowHeight;

        public ScrollerCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
        {
            var cell = scroller.GetCellView(template);
            cells.Add(cell);
            return cell;
        }

        private static RectTransform Rect(Component parent, float x, float y, float width, float height)
        {
            var rect = new SceneObject("Rect").Add<RectTransform>();
            rect.SetParent(parent.Transform, keepWorldPose: false);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(x, y);
            rect.SizeDelta = new Vector2(width, height);
            return rect;
        }
    }
}
