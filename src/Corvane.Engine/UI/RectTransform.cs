using Corvane.Engine.Assets;

namespace Corvane.Engine.UI;

/// <summary>
/// A transform that is a rectangle in its parent's: anchors (fractions of the parent's rectangle) and offsets from
/// them give its size, and the pivot is the point of it that sits at <see cref="AnchoredPosition"/>. Every change
/// places the object and its rectangle children at once, so a size set is readable straight away. A local position set
/// from outside gives its offsets only when they are next read or placed by, since UI that follows the world moves
/// hundreds of rectangles a frame and reads none of them.
/// </summary>
[Script]
public sealed class RectTransform : Transform, IStoredCallbacks
{
    [Stored] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Stored] private Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the point between the anchors, in the parent's units.</summary>
    [Stored] private Vector2 anchoredPosition;

    /// <summary>How much larger than the span between the anchors the rectangle is.</summary>
    [Stored] private Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The point that stays put when the rectangle is resized, as fractions of it from its bottom left.</summary>
    [Stored] private Vector2 pivot = new(0.5f, 0.5f);

    private Rect rect = new(-50f, -50f, 100f, 100f);

    /// <summary>The rectangle in its own space: its bottom left is minus the pivot's share of its size.</summary>
    [Script] public Rect Rect => rect;

    [Script]
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    [Script]
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    [Script]
    public Vector2 AnchoredPosition
    {
        get
        {
            SettleLocalPosition();
            return anchoredPosition;
        }
        set => Set(ref anchoredPosition, value);
    }

    [Script]
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    [Script]
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor.</summary>
    [Script]
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            Place();
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor.</summary>
    [Script]
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            Place();
        }
    }

    /// <summary>The pivot's position in the parent's space, with the local z kept.</summary>
    [Script]
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            SettleLocalPosition();
            anchoredPosition = new Vector2(value.X, value.Y);
            PlaceLocally(new Vector3(LocalPosition.X, LocalPosition.Y, value.Z));
            Place();
        }
    }

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent is no rectangle.</summary>
    internal Rect ParentRect => Parent is RectTransform parent ? parent.rect : default;

    /// <summary>Sets the size along one axis, keeping the anchors: 0 is horizontal, 1 vertical.</summary>
    [Script]
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        SettleLocalPosition();
        var span = ParentRect.Size * (anchorMax - anchorMin);
        if (axis == 0)
            sizeDelta.X = size - span.X;
        else
            sizeDelta.Y = size - span.Y;
        Place();
    }

    /// <summary>
    /// Pins the rectangle to one edge of its parent: anchors on that edge, <paramref name="inset"/> in from it and
    /// <paramref name="size"/> across. Edges are 0 left, 1 right, 2 top, 3 bottom.
    /// </summary>
    [Script]
    public void SetInsetAndSizeFromParentEdge(int edge, float inset, float size)
    {
        SettleLocalPosition();
        var axis = edge is 2 or 3 ? 1 : 0;
        var end = edge is 2 or 1;
        var anchor = end ? 1f : 0f;
        var offset = end ? -inset - size * (1f - Component(pivot, axis)) : inset + size * Component(pivot, axis);
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = anchor;
            sizeDelta.X = size;
            anchoredPosition.X = offset;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = anchor;
            sizeDelta.Y = size;
            anchoredPosition.Y = offset;
        }

        Place();
    }

    /// <summary>Fills <paramref name="corners"/> with the rectangle's corners in its own space: BL, TL, TR, BR.</summary>
    [Script]
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 })
        {
            Log.Error("GetLocalCorners needs an array of four.", this);
            return;
        }

        corners[0] = new Vector3(rect.XMin, rect.YMin, 0f);
        corners[1] = new Vector3(rect.XMin, rect.YMax, 0f);
        corners[2] = new Vector3(rect.XMax, rect.YMax, 0f);
        corners[3] = new Vector3(rect.XMax, rect.YMin, 0f);
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the corners in world space: 0 bottom left, 1 top left, 2 top right, 3
    /// bottom right.
    /// </summary>
    [Script]
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        if (corners is not { Length: >= 4 })
            return;
        var toWorld = LocalToWorld;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    void IStoredCallbacks.OnBeforeSerialize() => SettleLocalPosition();

    /// <summary>The offsets just read are the rectangle's, whatever position was set before.</summary>
    void IStoredCallbacks.OnAfterDeserialize()
    {
        localPositionSet = false;
        Place();
    }

    /// <summary>Puts the rectangle where its anchors and offsets say, and its rectangle children after it.</summary>
    internal void Place()
    {
        SettleLocalPosition();
        var parent = ParentRect;
        var span = parent.Size * (anchorMax - anchorMin);
        var size = span + sizeDelta;
        var reference = parent.Min + parent.Size * anchorMin + span * pivot;
        var position = reference + anchoredPosition;
        var newRect = new Rect(-pivot * size, size);
        var local = LocalPosition;
        if (local.X != position.X || local.Y != position.Y)
            PlaceLocally(new Vector3(position, local.Z));

        if (newRect == rect)
            return;

        // The children's offsets from positions set under the old rectangle are worked out against it.
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.SettleLocalPosition();
        }

        rect = newRect;
        NotifyOwner(static listener => listener.OnRectChanged());
        if (Parent is not null)
            NotifyParent();
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.Place();
        }
    }

    private protected override void DeriveFromLocalPosition()
    {
        localPositionSet = false;
        var parent = ParentRect;
        var span = parent.Size * (anchorMax - anchorMin);
        var reference = parent.Min + parent.Size * anchorMin + span * pivot;
        var local = LocalPosition;
        anchoredPosition = new Vector2(local.X, local.Y) - reference;
    }

    private protected override void OnParentChanged(bool keptWorldPose)
    {
        // The position kept in the world is a new local one, whose offsets are worked out under the new parent.
        if (keptWorldPose)
            localPositionSet = true;
        Place();
        NotifyTree(this);
    }

    private protected override void OnChildrenChanged() =>
        NotifyOwner(static listener => listener.OnChildrenChanged());

    private static float Component(Vector2 value, int axis) => axis == 0 ? value.X : value.Y;

    /// <summary>A parent's layout hears that a child's size changed.</summary>
    private void NotifyParent()
    {
        if (Parent is RectTransform parent)
            parent.NotifyOwner(static listener => listener.OnChildRectChanged());
    }

    private static void NotifyTree(Transform transform)
    {
        foreach (var component in transform.SceneObject.Components)
        {
            if (component is IRectListener listener && component.IsLive)
                listener.OnHierarchyChanged();
        }

        for (var i = 0; i < transform.ChildCount; i++)
            NotifyTree(transform.GetChild(i));
    }

    private void NotifyOwner(Action<IRectListener> notice)
    {
        if (IsDestroyed || Owner is not { } owner)
            return;
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectListener listener && components[i].IsLive)
                notice(listener);
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        // Offsets from a position set earlier are worked out against the anchors and pivot it was set with.
        SettleLocalPosition();
        field = value;
        Place();
    }
}

/// <summary>A component that hears about changes to its object's rectangle and the hierarchy around it.</summary>
internal interface IRectListener
{
    void OnRectChanged()
    {
    }

    /// <summary>A rectangle child came, went, moved among its siblings or changed size.</summary>
    void OnChildrenChanged()
    {
    }

    void OnChildRectChanged() => OnChildrenChanged();

    /// <summary>The object or one above it moved under another parent.</summary>
    void OnHierarchyChanged()
    {
    }
}
