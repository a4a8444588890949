using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Gui;

/// <summary>
/// Runs the immediate-mode GUI of the running engine (its <see cref="GuiFrame"/>) once a frame, in the render phase:
/// for each input event of the frame a layout pass and then that event's pass, and last a layout and a repaint, each
/// pass calling every handler in the order they were added. What the repaint drew is drawn after the cameras and the
/// overlay canvases. A handler that leaves a pass early, or throws, costs only the rest of its own pass: the GUI's
/// state is put back and the next handler runs; an exception other than <see cref="GuiUtility.ExitGui"/> is logged
/// once for its handler.
/// </summary>
public static class GuiPasses
{
    /// <summary>Joins the renderer's overlays once a process, and draws the running engine's repaint.</summary>
    private static readonly Action<SceneRenderer> drawOverlay = static renderer => Frame?.DrawOverlay(renderer);

    /// <summary>How many passes ran in the last frame: a layout pass before each event pass, then layout and repaint.</summary>
    public static int LastFramePasses => Frame?.LastFramePasses ?? 0;

    /// <summary>How many draws the last repaint makes: one per run of texture and clip.</summary>
    public static int LastFrameDraws => Frame?.LastFrameDraws ?? 0;

    /// <summary>The list the running repaint draws into; null outside one.</summary>
    internal static GuiDrawList? DrawList => Frame?.DrawList;

    /// <summary>Whether the pointer is known to be over the window, so that hover means anything.</summary>
    internal static bool PointerPresent => Frame?.PointerPresent ?? false;

    internal static GuiFrame? Frame => EngineHost.Current?.Gui;

    /// <summary>Adds a handler that runs in every pass from the next frame on; dispose the result to remove it.</summary>
    public static IDisposable Add(Action onGui) => EngineHost.Running.Gui.Add(onGui);

    /// <summary>The GUI draws over the overlay canvases, whichever joined the overlays first.</summary>
    internal static void KeepOverlayLast()
    {
        var overlays = RenderLists.Overlays;
        if (overlays.Count > 0 && overlays[^1] == drawOverlay)
            return;
        overlays.Remove(drawOverlay);
        overlays.Add(drawOverlay);
    }
}
