using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.UI;

/// <summary>
/// One engine's canvases and their share of the frame, after deferred destroys: scalers and screen sizes,
/// cross-fades, layout, then each sorting canvas looks over its tree (order, masks, groups), the dirty graphics
/// rebuild, and the batches of canvases where anything changed are made again. The overlay canvases draw after every
/// camera. The engine makes it as it starts; it joins the frame with the first canvas or graphic that needs it.
/// </summary>
/// <remarks>
/// A canvas with no screen to fit and nothing drawn below it, as a canvas that only sorts what may come below it, has
/// nothing to do in a frame in which the hierarchy stayed as it was and no graphic needs more than its vertices: the
/// passes of such a frame visit only the others (<see cref="busy"/>).
/// </remarks>
internal sealed class CanvasFrame
{
    private readonly EngineHost host;
    private readonly List<Canvas> canvases = [];
    private readonly List<CanvasScaler> scalers = [];
    private readonly List<Graphic> dirtyGraphics = [];
    private readonly HashSet<Graphic> dirtySet = [];
    private readonly List<Graphic> rebuiltGeometry = [];
    private readonly List<Canvas> overlays = [];
    private readonly List<FadeState> fades = [];

    /// <summary>The canvases that a quiet frame visits, listed again after each frame that visited them all.</summary>
    private readonly List<Canvas> busy = [];
    private bool busyStale = true;
    private bool joined;
    private int hierarchyVersion;
    private int seenVersion = -1;
    private Vector2? windowless;

    public CanvasFrame(EngineHost host) => this.host = host;

    /// <summary>True while layout groups and fitters place rectangles.</summary>
    public bool IsRebuildingLayout { get; private set; }

    /// <summary>True while dirty graphics fill their vertices and pick their materials.</summary>
    public bool IsRebuildingGraphics { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised when one of this engine's canvas groups changed its interactable flag.</summary>
    public event Action? InteractionChanged;

    /// <summary>Runs the whole update now, as the frame would, so that code can read the results straight away.</summary>
    public void RunNow()
    {
        Join();

        // Whatever changed without a mark, every canvas is looked at.
        busyStale = true;
        Run();
    }

    /// <summary>
    /// The screen's size in pixels. Without a window it comes from the settings, which do not change, so it is read
    /// once per engine rather than looked up every frame.
    /// </summary>
    public Vector2 ScreenPixels
    {
        get
        {
            if (host.Window is { } window)
                return new Vector2(window.Width, window.Height);
            windowless ??= new Vector2(Screen.Width, Screen.Height);
            return windowless.Value;
        }
    }

    public void Add(Canvas canvas)
    {
        Join();
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
        RenderLists.ListDrawers.Remove(canvas.Batch);
        RenderLists.ListDrawers.Add(canvas.Batch);
        busyStale = true;
        HierarchyChanged();
    }

    public void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        RenderLists.ListDrawers.Remove(canvas.Batch);
        busyStale = true;
        HierarchyChanged();
    }

    public void Add(CanvasScaler scaler)
    {
        Join();
        if (!scalers.Contains(scaler))
            scalers.Add(scaler);
    }

    public void Remove(CanvasScaler scaler) => scalers.Remove(scaler);

    public void GraphicDirty(Graphic graphic)
    {
        if (dirtySet.Add(graphic))
            dirtyGraphics.Add(graphic);
    }

    public void HierarchyChanged() => hierarchyVersion++;

    public void MasksChanged() => hierarchyVersion++;

    public void GroupsChanged() => InteractionChanged?.Invoke();

    public void Fade(Graphic graphic, Color from, Color to, float duration, bool unscaled)
    {
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            if (fades[i].Graphic == graphic)
                fades.RemoveAt(i);
        }

        if (duration <= 0f)
        {
            graphic.SetTint(to);
            return;
        }

        fades.Add(new FadeState(graphic, from, to, duration, 0f, unscaled));
    }

    /// <summary>Joins the engine's frame the first time a canvas or graphic needs it.</summary>
    private void Join()
    {
        if (joined)
            return;
        joined = true;
        host.AddSystem(FramePhase.Layout, Run, order: 100);
        CanvasUpdates.JoinOverlays();
    }

    [PerFrame]
    private void Run()
    {
        for (var i = 0; i < scalers.Count; i++)
            scalers[i].Apply();
        var startVersion = hierarchyVersion;
        var fitting = busyStale || seenVersion != hierarchyVersion ? canvases : busy;
        for (var i = 0; i < fitting.Count; i++)
        {
            if (seenVersion != hierarchyVersion)
                fitting[i].RefreshParent();
            fitting[i].FitScreen();
        }

        StepFades();

        IsRebuildingLayout = true;
        try
        {
            LayoutRebuilder.RebuildAll();
        }
        finally
        {
            IsRebuildingLayout = false;
        }

        seenVersion = hierarchyVersion;
        var dirtyBeyondVertices = DirtyBeyondVertices();
        var walkAll = fitting == canvases || dirtyBeyondVertices || hierarchyVersion != startVersion;
        var walking = walkAll ? canvases : busy;
        for (var i = 0; i < walking.Count; i++)
        {
            var batch = walking[i].Batch;
            if (walking[i].IsSortingCanvas && batch.NeedsWalk(hierarchyVersion, dirtyBeyondVertices))
                batch.Walk(hierarchyVersion);
        }

        RebuildGraphics();

        // A canvas that was not walked has the same tree and places as at its last build: at most some graphics'
        // vertices changed, which it writes in place, unless they no longer fit and it must be built whole. A quiet
        // canvas draws no graphic to patch and was not walked, so it has nothing to build.
        var building = walkAll || rebuiltGeometry.Count > 0 ? canvases : busy;
        for (var i = 0; i < building.Count; i++)
        {
            if (!building[i].IsSortingCanvas)
                continue;
            var batch = building[i].Batch;
            if (rebuiltGeometry.Count > 0 && !batch.Patch(rebuiltGeometry))
                batch.Walk(hierarchyVersion);
            batch.BuildIfChanged();
        }

        rebuiltGeometry.Clear();
        if (building == canvases)
            ListBusy();
    }

    /// <summary>
    /// Lists the canvases that a quiet frame must still visit: those that fit a screen, and sorting ones that draw
    /// anything or were not walked at this hierarchy.
    /// </summary>
    private void ListBusy()
    {
        busy.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.FitsScreen || (canvas.IsSortingCanvas && !canvas.Batch.IsQuiet(hierarchyVersion)))
                busy.Add(canvas);
        }

        busyStale = false;
    }

    /// <summary>Whether a dirty graphic needs more than its vertices written again: a new material, or a first look.</summary>
    [PerFrame]
    private bool DirtyBeyondVertices()
    {
        for (var i = 0; i < dirtyGraphics.Count; i++)
        {
            var graphic = dirtyGraphics[i];
            if (graphic.MaterialDirty || graphic.Depth < 0)
                return true;
        }

        return false;
    }

    private void RebuildGraphics()
    {
        IsRebuildingGraphics = true;
        try
        {
            // A rebuild may mark others dirty; they join this same pass.
            for (var i = 0; i < dirtyGraphics.Count; i++)
            {
                var graphic = dirtyGraphics[i];
                dirtySet.Remove(graphic);
                if (graphic.IsMissing || !graphic.IsActiveAndEnabled)
                    continue;
                if (graphic.VerticesDirty)
                {
                    graphic.RebuildGeometry();
                    rebuiltGeometry.Add(graphic);
                }
                if (graphic.MaterialDirty)
                    graphic.RebuildMaterial();
            }
        }
        finally
        {
            dirtyGraphics.Clear();
            dirtySet.Clear();
            IsRebuildingGraphics = false;
        }
    }

    [PerFrame]
    private void StepFades()
    {
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            var fade = fades[i];
            if (fade.Graphic.IsMissing)
            {
                fades.RemoveAt(i);
                continue;
            }

            var elapsed = fade.Elapsed + (fade.Unscaled ? Time.UnscaledDelta : Time.Delta);
            var t = Math.Clamp(elapsed / fade.Duration, 0f, 1f);
            fade.Graphic.SetTint(Color.Lerp(fade.From, fade.To, t));
            if (t >= 1f)
                fades.RemoveAt(i);
            else
                fades[i] = fade with { Elapsed = elapsed };
        }
    }

    /// <summary>The overlay canvases by sorting order, each over everything before it.</summary>
    [PerFrame]
    public void DrawOverlays(SceneRenderer renderer)
    {
        overlays.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsSortingCanvas && canvas.IsActiveAndEnabled && canvas.IsOverlay)
                overlays.Add(canvas);
        }

        // Insertion sort keeps canvases of equal order in the order they were enabled, and allocates nothing.
        for (var i = 1; i < overlays.Count; i++)
        {
            var canvas = overlays[i];
            var j = i - 1;
            for (; j >= 0 && overlays[j].SortingOrder > canvas.SortingOrder; j--)
                overlays[j + 1] = overlays[j];
            overlays[j + 1] = canvas;
        }

        for (var i = 0; i < overlays.Count; i++)
            overlays[i].Batch.DrawOverlay(renderer);
        overlays.Clear();
    }

    private readonly record struct FadeState(Graphic Graphic, Color From, Color To, float Duration, float Elapsed,
        bool Unscaled);
}
