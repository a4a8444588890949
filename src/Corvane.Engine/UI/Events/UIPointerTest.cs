using Corvane.Engine.Input.Gestures;

namespace Corvane.Engine.UI.Events;

/// <summary>
/// The gesture layer's over-UI test: a pointer is over the UI when the current event system's casters find any
/// element under it. It is asked when a finger goes down and when the wheel turns, not every frame.
/// </summary>
internal sealed class UIPointerTest : IPointerOverUI
{
    public static readonly UIPointerTest Instance = new();

    private readonly List<RaycastResult> hits = [];
    private PointerEventData? probe;

    public bool IsOverUI(int fingerIndex, Vector2 position)
    {
        if (EventSystem.Current is not { IsMissing: false } system)
            return false;
        probe ??= new PointerEventData(system);
        probe.Reset();
        probe.PointerId = fingerIndex;
        probe.Position = position;
        system.RaycastAll(probe, hits);
        var over = false;
        for (var i = 0; i < hits.Count && !over; i++)
            over = hits[i].GameObject is not null;
        hits.Clear();
        return over;
    }
}
