using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Engine.UI.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The canvases' share of the frame, after deferred destroys: scalers and screen sizes, cross-fades, layout, then
/// each sorting canvas looks over its tree (order, masks, groups), the dirty graphics rebuild, and the batches of
/// canvases where anything changed are made again. The overlay canvases draw after every camera.
/// </summary>
public static class CanvasUpdates
{
    private static readonly List<Canvas> canvases = [];
    private static readonly List<CanvasScaler> scalers = [];
    private static readonly List<Graphic> dirtyGraphics = [];
    private static readonly HashSet<Graphic> dirtySet = [];
    private static readonly List<Graphic> rebuiltGeometry = [];
    private static readonly List<Canvas> overlays = [];
    private static readonly List<FadeState> fades = [];
    private static readonly Action<SceneRenderer> drawOverlays = DrawOverlays;
    private static EngineHost? host;
    private static int hierarchyVersion;
    private static int seenVersion = -1;
    private static Vector2? windowless;

    /// <summary>True while layout groups and fitters place rectangles.</summary>
    public static bool IsRebuildingLayout { get; private set; }

    /// <summary>True while dirty graphics fill their vertices and pick their materials.</summary>
    public static bool IsRebuildingGraphics { get; private set; }

    /// <summary>Raised when a canvas group's interactable flag changed, for selectables to look again.</summary>
    internal static event Action? InteractionChanged;

    /// <summary>Runs the whole update now, as the frame would, so that code can read the results straight away.</summary>
    public static void RunNow()
    {
        Attach();
        Run();
    }

    internal static IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// The screen's size in pixels. Without a window it comes from the settings, which do not change, so it is read
    /// once per engine rather than looked up every frame.
    /// </summary>
    internal static Vector2 ScreenPixels
    {
        get
        {
            if (EngineHost.Current?.Window is { } window)
                return new Vector2(window.Width, window.Height);
            if (windowless is { } size && host == EngineHost.Current)
                return size;
            var read = new Vector2(Screen.Width, Screen.Height);
            if (host == EngineHost.Current)
                windowless = read;
            return read;
        }
    }

    internal static void Add(Canvas canvas)
    {
        Attach();
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
        RenderLists.ListDrawers.Remove(canvas.Batch);
        RenderLists.ListDrawers.Add(canvas.Batch);
        HierarchyChanged();
    }

    internal static void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        RenderLists.ListDrawers.Remove(canvas.Batch);
        HierarchyChanged();
    }

    internal static void Add(CanvasScaler scaler)
    {
        Attach();
        if (!scalers.Contains(scaler))
            scalers.Add(scaler);
    }

    internal static void Remove(CanvasScaler scaler) => scalers.Remove(scaler);

    internal static void GraphicDirty(Graphic graphic)
    {
        if (dirtySet.Add(graphic))
            dirtyGraphics.Add(graphic);
    }

    internal static void HierarchyChanged() => hierarchyVersion++;

    internal static void MasksChanged() => hierarchyVersion++;

    internal static void GroupsChanged() => InteractionChanged?.Invoke();

    internal static void Fade(Graphic graphic, Color from, Color to, float duration, bool unscaled)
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

    /// <summary>Joins the running engine's frame the first time a canvas or graphic needs it, and again for a new engine.</summary>
    private static void Attach()
    {
        if (EngineHost.Current is not { } current || current == host)
            return;
        host = current;
        windowless = null;
        dirtyGraphics.Clear();
        dirtySet.Clear();
        fades.Clear();
        canvases.RemoveAll(static c => c.IsMissing);
        scalers.RemoveAll(static s => s.IsMissing);
        current.AddSystem(FramePhase.Layout, Run, order: 100);
        if (!RenderLists.Overlays.Contains(drawOverlays))
            RenderLists.Overlays.Add(drawOverlays);
    }

    [PerFrame]
    private static void Run()
    {
        for (var i = 0; i < scalers.Count; i++)
            scalers[i].Apply();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (seenVersion != hierarchyVersion)
                canvases[i].RefreshParent();
            canvases[i].FitScreen();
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
        for (var i = 0; i < canvases.Count; i++)
        {
            var batch = canvases[i].Batch;
            if (canvases[i].IsSortingCanvas && batch.NeedsWalk(hierarchyVersion, dirtyBeyondVertices))
                batch.Walk(hierarchyVersion);
        }

        RebuildGraphics();

        // A canvas that was not walked has the same tree and places as at its last build: at most some graphics'
        // vertices changed, which it writes in place, unless they no longer fit and it must be built whole.
        for (var i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].IsSortingCanvas)
                continue;
            var batch = canvases[i].Batch;
            if (rebuiltGeometry.Count > 0 && !batch.Patch(rebuiltGeometry))
                batch.Walk(hierarchyVersion);
            batch.BuildIfChanged();
        }

        rebuiltGeometry.Clear();
    }

    /// <summary>Whether a dirty graphic needs more than its vertices written again: a new material, or a first look.</summary>
    private static bool DirtyBeyondVertices()
    {
        for (var i = 0; i < dirtyGraphics.Count; i++)
        {
            var graphic = dirtyGraphics[i];
            if (graphic.MaterialDirty || graphic.Depth < 0)
                return true;
        }

        return false;
    }

    private static void RebuildGraphics()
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

    private static void StepFades()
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
    private static void DrawOverlays(SceneRenderer renderer)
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
