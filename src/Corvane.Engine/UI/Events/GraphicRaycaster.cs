using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Events;

/// <summary>
/// Hits the graphics of its own canvas (not those of canvases inside it, which need casters of their own): the ray
/// cast targets whose rectangle, padded, holds the point and whose own test agrees, even with an empty mesh.
/// </summary>
[Script]
[Requires(typeof(Canvas))]
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Leaves out graphics turned away from the viewer.</summary>
    [Stored] private bool ignoreReversedGraphics = true;

    [Script] public bool IgnoreReversedGraphics { get => ignoreReversedGraphics; set => ignoreReversedGraphics = value; }

    private Canvas? Canvas => Get<Canvas>();

    public override Camera? EventCamera => Canvas is { } canvas && !canvas.IsOverlay ? canvas.RootCanvas.ScreenCamera
        ?? canvas.RootCanvas.WorldCamera ?? Camera.Main : null;

    /// <summary>Overlay canvases rank by their sorting order above everything seen through a camera.</summary>
    public override int SortOrderPriority => Canvas is { IsOverlay: true } canvas ? canvas.SortingOrder : int.MinValue;

    public override int RenderOrderPriority => Canvas is { IsOverlay: true } ? 1 : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (Canvas is not { IsActiveAndEnabled: true } canvas)
            return;
        var camera = EventCamera;
        var point = eventData.Position;
        if (camera is not null && !camera.PixelRect.Contains(point))
            return;
        var ray = RectTransformUtility.ScreenPointToRay(camera, point);
        var viewForward = camera?.Transform.Forward ?? Vector3.UnitZ;
        var entries = canvas.SortingCanvas.Batch.Entries;
        var order = canvas.SortingOrder;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var graphic = entry.Graphic;
            if (entry.Unmask || graphic.IsMissing || !graphic.RaycastTarget || graphic.Culled || graphic.Depth < 0
                || graphic.Canvas != canvas)
                continue;
            var rect = graphic.RectTransform;
            var facing = Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rect.Rotation), viewForward);
            if (ignoreReversedGraphics && facing < 0f)
                continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(rect, point, camera, graphic.RaycastPadding)
                || !graphic.Raycast(point, camera))
                continue;
            RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, point, camera, out var world);
            var distance = camera is null ? 0f : Vector3.Dot(world - ray.Origin, ray.Direction);
            results.Add(new RaycastResult(graphic.SceneObject, this, distance, 0, graphic.Depth, order, world, point));
        }
    }
}
