using Corvane.Engine.UI;
using Corvane.Engine.UI.Events;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// Drag and drop of UI items, told to the scripts. A dragged item takes a canvas of its own that sorts above
/// everything and follows the pointer on its rectangle's plane; at the end it goes back where it started and its canvas
/// goes. An item that accepts drops hands its drop callback the dragged item's data, whatever Lua value that is, by
/// reference, and the dragged item's object.
/// </summary>
/// <remarks>
/// The drag canvas has no ray caster, so the item under the pointer, not the dragged one, is hit and gets the drop.
/// </remarks>
[Script("Game")]
public class UIDrag : Component, IDragHandler, IBeginDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>Sorting order of the drag canvas, above every panel.</summary>
    public const int DragSortingOrder = 999999;

    [Stored] private bool isCanDrag;
    [Stored] private bool isCanDrop;

    private object? dragData;
    private Action? beginDragCallback;
    private Action? endDragCallback;
    private DropCallBackAction? dropCallback;

    /// <summary>The world position at the start of the drag; zero is none.</summary>
    private Vector3 orginalPos;

    /// <summary>Told on the drop target: the dragged item's data and its object.</summary>
    public delegate void DropCallBackAction(object? dragData, SceneObject dragGo);

    [Script] public void SetDragData(object? value) => dragData = value;

    [Script] public object? GetDragData() => dragData;

    [Script] public void SetIsCanDrag(bool value) => isCanDrag = value;

    [Script] public void SetIsCanDrop(bool value) => isCanDrop = value;

    [Script] public void ListenBeginDragCallback(Action? callback) => beginDragCallback += callback;

    [Script] public void UnListenBeginDragCallback(Action? callback) => beginDragCallback -= callback;

    [Script] public void ListenEndDragCallback(Action? callback) => endDragCallback += callback;

    [Script] public void UnListenEndDragCallback(Action? callback) => endDragCallback -= callback;

    [Script] public void ListenDropCallback(DropCallBackAction? callback) => dropCallback += callback;

    [Script] public void UnListenDropCallback(DropCallBackAction? callback) => dropCallback -= callback;

    [Script]
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isCanDrag || Transform is not RectTransform rect)
            return;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, eventData.Position,
                eventData.PressEventCamera, out var world))
            Transform.Position = world;
    }

    [Script]
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!isCanDrag)
            return;
        var canvas = Get<Canvas>() ?? SceneObject.Add<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = DragSortingOrder;
        orginalPos = Transform.Position;
        Tell(beginDragCallback);
        Log.Info("OnBeginDrag");
    }

    [Script]
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!isCanDrag)
            return;
        Resume();
        Tell(endDragCallback);
        Log.Info("OnEndDrag");
    }

    [Script]
    public virtual void OnDrop(PointerEventData eventData)
    {
        if (!isCanDrop || eventData.PointerDrag.IsMissing || eventData.PointerDrag!.Get<UIDrag>() is not { } dragged)
            return;
        if (dropCallback is { } callback)
        {
            try
            {
                callback(dragged.dragData, dragged.SceneObject);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }

        Log.Info("OnDrop");
    }

    /// <summary>Puts the item back where its drag began, and removes any canvas of its object.</summary>
    [Script]
    public void Resume()
    {
        if (orginalPos != Vector3.Zero)
            Transform.Position = orginalPos;
        if (Get<Canvas>() is { } canvas)
            Destroy(canvas);
    }

    private void Tell(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
