using Corvane.Engine.UI;
using Corvane.Runtime.Core.Containers;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.UI.Ordering;

/// <summary>
/// One sorting-order group per panel canvas: nested canvases, effects and 3D models inside a panel join the group of
/// its canvas, and once a frame each changed group hands its members consecutive orders in hierarchy order, from one
/// above the panel's own order to the end of the panel's interval.
/// </summary>
[Script("Corvane")]
public sealed class OverrideOrderGroupMgr : Singleton<OverrideOrderGroupMgr>
{
    private readonly Dictionary<Canvas, OverrideOrderGroupItem> overrideOrderDic = [];
    private readonly Dictionary<String_Int_Key, int> uiEffectDic = new(String_Int_Comparer.Default);
    private readonly List<Canvas> goneCanvases = [];
    private int groupCanvasOrderInterval = 60;
    private LinkedListNode<Action>? updateHandler;
    private Dictionary<Transform, IOverrideOrder>? filterDic;

    [Script] public static new OverrideOrderGroupMgr Instance => Singleton<OverrideOrderGroupMgr>.Instance;

    /// <summary>The sorting orders reserved for one panel.</summary>
    [Script] public int GroupCanvasOrderInterval => groupCanvasOrderInterval;

    [Script] public void OnGameStartup() => updateHandler ??= Scheduler.AddFrameListener(Update);

    [Script]
    public void OnGameStop()
    {
        overrideOrderDic.Clear();
        uiEffectDic.Clear();
        if (updateHandler is not null)
        {
            Scheduler.RemoveFrameListener(updateHandler);
            updateHandler = null;
        }
    }

    [Script]
    public void SetGroupCanvasOrderInterval(int interval)
    {
        if (interval > 0)
            groupCanvasOrderInterval = interval;
    }

    /// <summary>Joins the member to the group of its panel, the canvas of the nearest canvas scaler, and gives that canvas.</summary>
    [Script]
    public Canvas? AddToGroup(IOverrideOrder member)
    {
        if (member.GetTarget() is not { IsMissing: false } target)
            return null;
        var scalers = ListPool<CanvasScaler>.Get();
        try
        {
            target.GetAllInParent(scalers, includeInactive: true);
            if (scalers.Count == 0 || scalers[0].SceneObject.Get<Canvas>() is not { } canvas)
                return null;
            if (!overrideOrderDic.TryGetValue(canvas, out var group))
                overrideOrderDic[canvas] = group = new OverrideOrderGroupItem(canvas);
            group.orderSet.Add(member);
            group.isDirtry = true;
            return canvas;
        }
        finally
        {
            ListPool<CanvasScaler>.Release(scalers);
        }
    }

    [Script]
    public void RemoveFromGroup(Canvas? canvas, IOverrideOrder? member)
    {
        if (member is null || canvas is null || !overrideOrderDic.TryGetValue(canvas, out var group))
            return;
        group.orderSet.Remove(member);
        if (group.orderSet.Count == 0)
            overrideOrderDic.Remove(canvas);
        group.isDirtry = true;
    }

    [Script]
    public void SetGroupCanvasDirty(Canvas? canvas)
    {
        if (canvas is { IsMissing: false } && overrideOrderDic.TryGetValue(canvas, out var group))
            group.isDirtry = true;
    }

    /// <summary>Notices panels whose order changed, then refreshes each dirty group.</summary>
    [Script]
    [PerFrame]
    public void Update()
    {
        foreach (var group in overrideOrderDic.Values)
        {
            if (group.IsInvalid())
                continue;
            var order = group.groupCanvas.SortingOrder;
            if (group.groupOverrideOrder != order)
            {
                group.groupOverrideOrder = order;
                group.isDirtry = true;
            }
        }

        goneCanvases.Clear();
        foreach (var (canvas, group) in overrideOrderDic)
        {
            // A panel found destroyed ends the pass; the groups after it wait for the next frame.
            if (group.IsInvalid())
            {
                goneCanvases.Add(canvas);
                break;
            }

            if (!group.isDirtry)
                continue;
            group.isDirtry = false;
            var members = ListPool<IOverrideOrder>.Get();
            filterDic ??= [];
            try
            {
                Refresh(group, members);
            }
            finally
            {
                ListPool<IOverrideOrder>.Release(members);
                filterDic.Clear();
            }
        }

        foreach (var canvas in goneCanvases)
            overrideOrderDic.Remove(canvas);
    }

    private void Refresh(OverrideOrderGroupItem group, List<IOverrideOrder> members)
    {
        uiEffectDic.Clear();
        var panel = group.groupCanvas;
        panel.OverrideSorting = true;
        var baseOrder = panel.SortingOrder;
        var maxOrder = baseOrder + groupCanvasOrderInterval - 1;
        var next = baseOrder + 1;

        foreach (var member in group.orderSet)
        {
            if (member?.GetTarget() is not { IsMissing: false } target)
                continue;
            filterDic!.TryAdd(target.Transform, member);
        }

        var root = panel.Transform;
        for (var i = 0; i < root.ChildCount; i++)
            Collect(root.GetChild(i), members);

        foreach (var member in members)
        {
            var order = next;
            var repeat = false;
            String_Int_Key key = default;
            var keyed = false;
            if (member is IOrderedByName named && named.NameKeyCanvas() is { } nearest)
            {
                key = new String_Int_Key(ObjectNameMgr.Instance.GetObjectName(named.NameKeyObject), nearest.Id);
                keyed = true;
                if (uiEffectDic.TryGetValue(key, out var recorded))
                {
                    order = recorded;
                    repeat = true;
                }
            }

            var inc = 0;
            member.SetOverrideOrder(order, groupCanvasOrderInterval, maxOrder, ref inc);
            if (!repeat)
            {
                if (keyed)
                    uiEffectDic[key] = next;
                next += inc + 1;
            }

            next = Math.Min(next, maxOrder);
        }
    }

    /// <summary>Depth first, parent before children: the members whose targets lie in the panel, in drawing order.</summary>
    private void Collect(Transform transform, List<IOverrideOrder> members)
    {
        if (filterDic!.TryGetValue(transform, out var member))
            members.Add(member);
        for (var i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i), members);
    }

    private sealed class OverrideOrderGroupItem(Canvas canvas)
    {
        public readonly Canvas groupCanvas = canvas;
        public readonly HashSet<IOverrideOrder> orderSet = [];
        public int groupOverrideOrder = canvas.SortingOrder;
        public bool isDirtry;

        public bool IsInvalid() => groupCanvas.IsMissing;
    }
}

/// <summary>
/// A group member that shares its order with the earlier members of the same object name under the same nearest
/// canvas, as the effects inside a panel do.
/// </summary>
public interface IOrderedByName
{
    /// <summary>The object whose name keys the shared order.</summary>
    SceneObject NameKeyObject { get; }

    /// <summary>The nearest canvas at or above the member, inactive ones included, or none.</summary>
    Canvas? NameKeyCanvas();
}
