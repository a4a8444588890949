namespace Corvane.Engine.UI.Layout;

/// <summary>
/// Rebuilds the layouts marked dirty once a frame, from the topmost group that contains each mark: every element of
/// the tree measures its width (children first), the controllers place widths (parents first), then the same for
/// heights. Marks made while a rebuild runs are dropped, since the rebuild is placing those very rectangles.
/// </summary>
[Script]
public static class LayoutRebuilder
{
    /// <summary>Scratch lists of one rebuild; they are empty between rebuilds, so one pair serves every engine.</summary>
    private static readonly List<ILayoutElement> elements = [];
    private static readonly List<ILayoutController> controllers = [];

    /// <summary>The running engine's marked layouts, by their topmost rectangle.</summary>
    private static DirtyRoots Roots => EngineModules.Current.Get<DirtyRoots>();

    /// <summary>Marks the layout that <paramref name="rect"/> takes part in for this frame's rebuild.</summary>
    [Script]
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rect.IsDestroyed || CanvasUpdates.IsRebuildingLayout)
            return;
        var root = rect;
        for (var parent = rect.Parent as RectTransform; parent is not null && HasGroup(parent);
             parent = parent.Parent as RectTransform)
            root = parent;
        if (!HasController(root) && !HasGroup(root))
        {
            // Nothing lays this one out, but a group above may measure it.
            if (rect.Parent is RectTransform above && HasGroup(above))
                root = above;
            else
                return;
        }

        var roots = Roots;
        if (!roots.Contains(root))
            roots.Add(root);
    }

    /// <summary>Lays out <paramref name="rect"/>'s tree now.</summary>
    [Script]
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Rebuild(rect);

    internal static void RebuildAll()
    {
        var roots = Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsMissing && roots[i].SceneObject.ActiveInHierarchy)
                Rebuild(roots[i]);
        }

        roots.Clear();
    }

    private static void Rebuild(RectTransform rect)
    {
        Measure(rect, 0);
        Place(rect, 0);
        Measure(rect, 1);
        Place(rect, 1);
    }

    /// <summary>Children measure before their parents, which read them.</summary>
    private static void Measure(Transform transform, int axis)
    {
        if (!transform.SceneObject.ActiveInHierarchy)
            return;
        for (var i = 0; i < transform.ChildCount; i++)
            Measure(transform.GetChild(i), axis);
        var start = elements.Count;
        transform.SceneObject.GetAll(elements);
        for (var i = start; i < elements.Count; i++)
        {
            if (elements[i] is Component { IsActiveAndEnabled: false })
                continue;
            if (axis == 0)
                elements[i].CalculateLayoutInputHorizontal();
            else
                elements[i].CalculateLayoutInputVertical();
        }

        elements.RemoveRange(start, elements.Count - start);
    }

    /// <summary>Parents place before their children, whose sizes they set; an object's own fitter before its group.</summary>
    private static void Place(Transform transform, int axis)
    {
        if (!transform.SceneObject.ActiveInHierarchy || transform is not RectTransform)
            return;
        var start = controllers.Count;
        transform.SceneObject.GetAll(controllers);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = start; i < controllers.Count; i++)
            {
                var controller = controllers[i];
                if (controller is Component { IsActiveAndEnabled: false } || (controller is ILayoutSelfController) != (pass == 0))
                    continue;
                if (axis == 0)
                    controller.SetLayoutHorizontal();
                else
                    controller.SetLayoutVertical();
            }
        }

        controllers.RemoveRange(start, controllers.Count - start);
        for (var i = 0; i < transform.ChildCount; i++)
            Place(transform.GetChild(i), axis);
    }

    private static bool HasGroup(RectTransform rect)
    {
        foreach (var component in rect.SceneObject.Components)
        {
            if (component is ILayoutGroup && component.IsActiveAndEnabled)
                return true;
        }

        return false;
    }

    private static bool HasController(RectTransform rect)
    {
        foreach (var component in rect.SceneObject.Components)
        {
            if (component is ILayoutController && component.IsActiveAndEnabled)
                return true;
        }

        return false;
    }

    private sealed class DirtyRoots : List<RectTransform>;
}
