namespace Corvane.Engine.UI.Events;

/// <summary>
/// Sends an event of one kind to objects: to every enabled handler component of one object with
/// <see cref="Execute{T}"/>, never further; or to the first object from there up that has a handler, with
/// <see cref="ExecuteHierarchy{T}"/>. Callable from inside a handler.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler =
        static (h, e) => h.OnPointerEnter((PointerEventData)e);

    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler =
        static (h, e) => h.OnPointerExit((PointerEventData)e);

    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler =
        static (h, e) => h.OnPointerDown((PointerEventData)e);

    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler =
        static (h, e) => h.OnPointerUp((PointerEventData)e);

    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler =
        static (h, e) => h.OnPointerClick((PointerEventData)e);

    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag =
        static (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);

    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler =
        static (h, e) => h.OnBeginDrag((PointerEventData)e);

    public static readonly Action<IDragHandler, BaseEventData> DragHandler =
        static (h, e) => h.OnDrag((PointerEventData)e);

    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler =
        static (h, e) => h.OnEndDrag((PointerEventData)e);

    public static readonly Action<IDropHandler, BaseEventData> DropHandler =
        static (h, e) => h.OnDrop((PointerEventData)e);

    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler =
        static (h, e) => h.OnScroll((PointerEventData)e);

    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler =
        static (h, e) => h.OnUpdateSelected(e);

    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = static (h, e) => h.OnSelect(e);

    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = static (h, e) => h.OnDeselect(e);

    public static readonly Action<IMoveHandler, BaseEventData> MoveHandler =
        static (h, e) => h.OnMove((AxisEventData)e);

    public static readonly Action<ISubmitHandler, BaseEventData> SubmitHandler = static (h, e) => h.OnSubmit(e);

    public static readonly Action<ICancelHandler, BaseEventData> CancelHandler = static (h, e) => h.OnCancel(e);

    // Handlers may send events themselves, so each send takes its own list.
    private static readonly Stack<List<IEventSystemHandler>> lists = new();

    /// <summary>
    /// Runs <paramref name="functor"/> on every enabled component of <paramref name="target"/> that handles
    /// <typeparamref name="T"/>, in component order; true when there was one. A handler that throws is logged and
    /// the others still run.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
            return false;
        var handlers = lists.Count > 0 ? lists.Pop() : [];
        try
        {
            foreach (var component in target.Components)
            {
                if (component is T && component.IsActiveAndEnabled)
                    handlers.Add((IEventSystemHandler)component);
            }

            foreach (var handler in handlers)
            {
                if (handler is Component { IsActiveAndEnabled: false })
                    continue;
                try
                {
                    functor((T)handler, eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e, handler as Component);
                }
            }

            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            lists.Push(handlers);
        }
    }

    /// <summary>Sends to the first object from <paramref name="root"/> up that handles it; that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData,
        Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        return target is not null && Execute(target, eventData, functor) ? target : null;
    }

    /// <summary>Whether the object has an enabled handler of the kind.</summary>
    public static bool CanHandleEvent<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
            return false;
        foreach (var component in target.Components)
        {
            if (component is T && component.IsActiveAndEnabled)
                return true;
        }

        return false;
    }

    /// <summary>The first object from <paramref name="root"/> up that handles the kind, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || root.IsDestroyed)
            return null;
        for (var t = root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject))
                return t.SceneObject;
        }

        return null;
    }
}
