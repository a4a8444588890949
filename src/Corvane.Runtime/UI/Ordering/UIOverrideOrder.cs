using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.UI.Ordering;

/// <summary>
/// Gives a nested canvas its sorting order within its panel's group: the canvas overrides sorting at the order it is
/// handed, so it uses that order and the one after it. With <c>isSupportClip</c> it also passes the rectangular
/// mask above it on to the graphics below it.
/// </summary>
[Script("Corvane")]
public sealed class UIOverrideOrder : Component, IOverrideOrder, IClippable
{
    [Stored] private bool isSupportClip;

    private Canvas? groupCanvas;
    private MaskLink lastMask;
    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform ??= (RectTransform)Transform;

    [Script] public SceneObject? GetTarget() => this.IsMissing ? null : SceneObject;

    [Script]
    public void SetOverrideOrder(int order, int orderInterval, int maxOrder, ref int incOrder)
    {
        incOrder = 0;
        if (Get<Canvas>() is not { } canvas)
            return;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = Math.Min(order, maxOrder);
        incOrder = 1;
    }

    /// <summary>Leaves its group and joins the group of the panel it stands in now, if any.</summary>
    [Script]
    public void ResetRootCanvas()
    {
        var groups = OverrideOrderGroupMgr.Instance;
        groups.RemoveFromGroup(groupCanvas, this);
        groupCanvas = null;
        if (SceneObject.GetInParent<CanvasScaler>(includeInactive: true) is not null)
            groupCanvas = groups.AddToGroup(this);
    }

    public void RecalculateClipping()
    {
    }

    public void Cull(Rect clipRect, bool validRect)
    {
    }

    public void SetClipRect(Rect clipRect, bool validRect)
    {
        if (!isSupportClip)
            return;
        var graphics = ListPool<Graphic>.Get();
        try
        {
            SceneObject.GetAllInChildren(graphics);
            foreach (var graphic in graphics)
            {
                if (graphic.IsActiveAndEnabled)
                    graphic.SetClipRect(clipRect, validRect);
            }
        }
        finally
        {
            ListPool<Graphic>.Release(graphics);
        }
    }

    protected override void OnStart() => groupCanvas = OverrideOrderGroupMgr.Instance.AddToGroup(this);

    protected override void OnEnable() => RegisterClip();

    protected override void OnDisable() => UnregisterClip();

    protected override void OnDestroy()
    {
        OverrideOrderGroupMgr.Instance.RemoveFromGroup(groupCanvas, this);
        groupCanvas = null;
    }

    protected override void OnParentChanged()
    {
        ResetRootCanvas();
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        RegisterClip();
    }

    private void RegisterClip()
    {
        if (isSupportClip)
            lastMask.Follow(this, this);
    }

    private void UnregisterClip()
    {
        if (!isSupportClip)
            return;
        SetClipRect(default, false);
        lastMask.Leave(this);
    }
}
