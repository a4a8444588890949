using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Masks;

/// <summary>
/// A rectangular mask: what lies below it is clipped to its rectangle (and those of rectangular masks above it), and
/// graphics wholly outside are culled. Besides the graphics it finds, it serves clippables added to it, which take
/// the rectangle, in the root canvas's space, and draw as they will.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public sealed class RectMask2D : Component
{
    private readonly List<IClippable> added = [];

    [Script] public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The rectangle it clips to last time the canvas looked, in the root canvas's space.</summary>
    [Script] public Rect CanvasRect { get; internal set; }

    internal IReadOnlyList<IClippable> Added => added;

    /// <summary>Serves a clippable that is not a graphic found below it, such as a model drawn into the canvas.</summary>
    public void AddClippable(IClippable clippable)
    {
        if (!added.Contains(clippable))
            added.Add(clippable);
        CanvasUpdates.MasksChanged();
    }

    public void RemoveClippable(IClippable clippable)
    {
        if (added.Remove(clippable))
            clippable.SetClipRect(default, false);
    }

    [Script]
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected override void OnEnable() => CanvasUpdates.MasksChanged();

    protected override void OnDisable()
    {
        foreach (var clippable in added)
            clippable.SetClipRect(default, false);
        CanvasUpdates.MasksChanged();
    }
}
