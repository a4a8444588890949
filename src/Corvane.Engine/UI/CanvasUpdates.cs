using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI;

/// <summary>
/// The canvases' share of the frame, over the running engine's <see cref="CanvasFrame"/>: scalers and screen sizes,
/// cross-fades, layout, then each sorting canvas looks over its tree (order, masks, groups), the dirty graphics
/// rebuild, and the batches of canvases where anything changed are made again. The overlay canvases draw after every
/// camera. With no engine running, nothing is kept.
/// </summary>
public static class CanvasUpdates
{
    /// <summary>Joins the renderer's overlays once a process, and draws the running engine's overlay canvases.</summary>
    private static readonly Action<SceneRenderer> drawOverlays = static renderer => Frame?.DrawOverlays(renderer);

    /// <summary>True while layout groups and fitters place rectangles.</summary>
    public static bool IsRebuildingLayout => Frame?.IsRebuildingLayout ?? false;

    /// <summary>True while dirty graphics fill their vertices and pick their materials.</summary>
    public static bool IsRebuildingGraphics => Frame?.IsRebuildingGraphics ?? false;

    /// <summary>
    /// Raised when a canvas group's interactable flag changed, for the running engine's selectables to look again.
    /// With no engine running, nobody joins.
    /// </summary>
    internal static event Action? InteractionChanged
    {
        add
        {
            if (Frame is { } frame)
                frame.InteractionChanged += value;
        }
        remove
        {
            if (Frame is { } frame)
                frame.InteractionChanged -= value;
        }
    }

    internal static IReadOnlyList<Canvas> Canvases => Frame?.Canvases ?? [];

    /// <summary>
    /// The screen's size in pixels. Without a window it comes from the settings, which do not change, so it is read
    /// once per engine rather than looked up every frame.
    /// </summary>
    internal static Vector2 ScreenPixels => Frame?.ScreenPixels ?? new Vector2(Screen.Width, Screen.Height);

    private static CanvasFrame? Frame => EngineHost.Current?.Canvases;

    /// <summary>Runs the whole update now, as the frame would, so that code can read the results straight away.</summary>
    public static void RunNow() => Frame?.RunNow();

    internal static void Add(Canvas canvas) => Frame?.Add(canvas);

    internal static void Remove(Canvas canvas) => Frame?.Remove(canvas);

    internal static void Add(CanvasScaler scaler) => Frame?.Add(scaler);

    internal static void Remove(CanvasScaler scaler) => Frame?.Remove(scaler);

    internal static void GraphicDirty(Graphic graphic) => Frame?.GraphicDirty(graphic);

    internal static void HierarchyChanged() => Frame?.HierarchyChanged();

    internal static void MasksChanged() => Frame?.MasksChanged();

    internal static void GroupsChanged() => Frame?.GroupsChanged();

    internal static void Fade(Graphic graphic, Color from, Color to, float duration, bool unscaled) =>
        Frame?.Fade(graphic, from, to, duration, unscaled);

    internal static void JoinOverlays()
    {
        if (!RenderLists.Overlays.Contains(drawOverlays))
            RenderLists.Overlays.Add(drawOverlays);
    }
}
