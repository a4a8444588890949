using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Engine.Scenes;

/// <summary>
/// Where an object is: position, rotation and scale relative to its parent, and its place among its siblings. World
/// values are worked out on demand and kept until something above changes.
/// </summary>
[Script]
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Declared before the matrices, so that it lies on the lines of the pose: UI placed in world space reads it with
    // the position at every move.
    private Quaternion worldRotation = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private int childrenVersion;
    private bool dirty;

    /// <summary>
    /// The world rotation is stale: the transform or one above it turned, or moved under another parent. A move or a
    /// scale leaves it as it was, so a transform that only moves keeps it while its matrix is made again.
    /// </summary>
    private bool turned;

    /// <summary>The inverse is made when first asked for after a change, as most transforms are never asked.</summary>
    private bool inverseStale;

    /// <summary>
    /// The local position was set from outside since <see cref="DeriveFromLocalPosition"/> last ran: what a subclass
    /// derives from it, such as a rectangle's offsets, is worked out when it is read rather than at every set.
    /// </summary>
    private protected bool localPositionSet;

    [Script]
    public Transform? Parent => parent;

    /// <summary>The topmost transform above this one, or this one.</summary>
    [Script]
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public IReadOnlyList<Transform> Children => children;

    [Script(Leaf = true)]
    public int ChildCount => children.Count;

    /// <summary>Counts changes of the local pose, so that watchers can tell whether anything moved.</summary>
    public int Version { get; private set; }

    /// <summary>Counts changes of the list of children: one came, left or moved among its siblings.</summary>
    internal int ChildrenVersion => childrenVersion;

    [Script(Leaf = true)]
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            localPositionSet = true;
            Changed();
        }
    }

    [Script(Leaf = true)]
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Turned();
        }
    }

    [Script(Leaf = true)]
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    [Script(Leaf = true)]
    public Vector3 Position
    {
        // A root's world position is its local one, and a moved child's its local one through its parent's matrix,
        // the figure its own matrix would hold, with no need to build that.
        get => parent is null ? localPosition
            : dirty ? Vector3.Transform(localPosition, parent.LocalToWorld)
            : localToWorld.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    [Script(Leaf = true)]
    public Quaternion Rotation
    {
        get
        {
            if (turned)
                RecomputeRotation();
            return worldRotation;
        }
        set => LocalRotation = parent is null
            ? value
            : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>
    /// The scale in world space, signed: the world matrix with the world rotation taken out. Exact when no parent is
    /// scaled unevenly under a rotation.
    /// </summary>
    [Script(Leaf = true)]
    public Vector3 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            var unrotated = m * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));
            return new Vector3(unrotated.M11, unrotated.M22, unrotated.M33);
        }
    }

    /// <summary>Local to world, for row vectors: <c>Vector3.Transform(local, LocalToWorld)</c>.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>World to local, kept until the transform or one above it changes: children placed in world space ask it.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (inverseStale)
                RecomputeInverse();
            return worldToLocal;
        }
    }

    [Script(Leaf = true)]
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    [Script(Leaf = true)]
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    [Script(Leaf = true)]
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    [Script]
    public Transform GetChild(int index) => children[index];

    [Script]
    public int SiblingIndex
    {
        get => parent is null ? RootList()?.IndexOf(this) ?? 0 : parent.children.IndexOf(this);
        set
        {
            var list = parent?.children ?? RootList();
            if (list is null)
                return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            if (parent is not null)
                parent.ChildrenChanged();
            parent?.OnChildrenChanged();
        }
    }

    [Script]
    public void SetAsFirstSibling() => SiblingIndex = 0;

    [Script]
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves the object under <paramref name="newParent"/>, or to the root of its scene for null. With
    /// <paramref name="keepWorldPose"/> it stays where it is in the world; otherwise its local pose is kept.
    /// </summary>
    [Script]
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
            return;
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                Log.Error($"Cannot put {Name} under its own child {newParent!.Name}.", this);
                return;
            }
        }

        var worldPosition = Position;
        var worldRotationBefore = Rotation;
        var worldScale = LossyScale;
        var scene = SceneObject.Scene;

        // What derives from a local position set earlier is worked out against the parent it was set under.
        SettleLocalPosition();
        DetachFromParent();
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.ChildrenChanged();
            SceneObject.RootScene = null;
        }
        else if (scene is not null)
        {
            scene.AddRoot(SceneObject);
        }

        if (keepWorldPose)
            PlaceInWorld(worldPosition, worldRotationBefore, worldScale);
        else
            Turned();

        if (World.Current is { } world && !SceneObject.Dormant)
            world.ParentChanged(this);
        else
            RefreshActive(newParent?.SceneObject.ActiveInHierarchy ?? true);
        OnParentChanged(keepWorldPose);
        newParent?.OnChildrenChanged();
    }

    /// <summary>A descendant by path, such as "Arm/Hand", or null.</summary>
    [Script]
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var child in t.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
                return null;
            t = next;
        }

        return t;
    }

    [Script]
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    [Script(Leaf = true)]
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    [Script(Leaf = true)]
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A local vector to world space, scale included but not position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    [Script(Leaf = true)]
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    [Script(Leaf = true)]
    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    [Script(Leaf = true)]
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        localPositionSet = true;
        Turned();
    }

    [Script]
    public void Translate(Vector3 offset, bool inWorld = false) =>
        Position += inWorld ? offset : TransformDirection(offset);

    /// <summary>Turns the object by <paramref name="rotation"/>, about its own axes or the world's.</summary>
    [Script]
    public void Rotate(Quaternion rotation, bool inWorld = false) =>
        Rotation = inWorld ? rotation * Rotation : Rotation * rotation;

    /// <summary>Moves the object without the notice that a set from outside gives, for subclasses that place it.</summary>
    private protected void PlaceLocally(Vector3 position)
    {
        localPosition = position;
        Changed();
    }

    /// <summary>
    /// Works out what derives from a local position set from outside, such as a rectangle's offsets, and clears
    /// <see cref="localPositionSet"/>. Runs before anything that it is derived against changes, or the position itself
    /// by another road.
    /// </summary>
    private protected virtual void DeriveFromLocalPosition() => localPositionSet = false;

    /// <summary><see cref="DeriveFromLocalPosition"/>, when a set from outside is still unsettled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected void SettleLocalPosition()
    {
        if (localPositionSet)
            DeriveFromLocalPosition();
    }

    /// <summary>After the object moved under another parent.</summary>
    private protected virtual void OnParentChanged(bool keptWorldPose)
    {
    }

    /// <summary>After a child came, left or changed its place among its siblings.</summary>
    private protected virtual void OnChildrenChanged()
    {
    }

    internal void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        parent = other.parent;
        children.AddRange(other.children);
        ChildrenChanged();
        foreach (var child in children)
        {
            // A rectangle child's offsets were set against the parent it had, which may be no rectangle.
            child.SettleLocalPosition();
            child.parent = this;
        }
        if (parent is not null)
        {
            parent.children[parent.children.IndexOf(other)] = this;
            parent.ChildrenChanged();
        }
        else if (other.SceneObject.RootScene?.RootTransforms is { } roots && roots.IndexOf(other) is >= 0 and var at)
        {
            roots[at] = this;
        }

        other.children.Clear();
        other.ChildrenChanged();
        other.parent = null;
        Turned();
    }

    /// <summary>
    /// Fetches the list of children (<see cref="CacheHint"/>), for a walk that is about to mark this transform and
    /// everything below it as moved; the transform itself should have been fetched first.
    /// </summary>
    internal void FetchChildList() => CacheHint.Fetch(children, 1);

    /// <summary>Fetches the start of the children's array, once the list has been fetched.</summary>
    internal void FetchChildArray()
    {
        var span = CollectionsMarshal.AsSpan(children);
        if (!span.IsEmpty)
            CacheHint.Fetch(ref span[0]);
    }

    /// <summary>Recomputes whether each object from here down is active, given whether the parent is.</summary>
    internal void RefreshActive(bool parentActive)
    {
        var obj = SceneObject;
        obj.ActiveInHierarchy = parentActive && obj.ActiveSelf;
        foreach (var child in children)
            child.RefreshActive(obj.ActiveInHierarchy);
    }

    internal void DetachFromParent()
    {
        if (parent is not null)
        {
            var old = parent;
            parent.children.Remove(this);
            parent.ChildrenChanged();
            parent = null;
            old.OnChildrenChanged();
        }
        else
        {
            SceneObject.RootScene?.RemoveRoot(SceneObject);
        }
    }

    private List<Transform>? RootList() => SceneObject.RootScene?.RootTransforms;

    private void PlaceInWorld(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = rotation;
            localScale = scale;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent.LossyScale;
            localScale = new Vector3(
                parentScale.X == 0 ? 0 : scale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : scale.Z / parentScale.Z);
        }

        Turned();
    }

    /// <summary>Sets the whole local pose as one change, as the animation players write their bones.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        SettleLocalPosition();
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Turned();
    }

    /// <summary>
    /// Sets the whole local pose and works out the world matrix at once, as the animation players write the bones
    /// they pose, from the top down, while each bone is still in the cache. With <paramref name="childrenPosedNext"/>
    /// every child is a bone that the same pass poses after this one, which works out its own matrix again, so the
    /// children are not marked as moved.
    /// </summary>
    internal void Pose(Vector3 position, Quaternion rotation, Vector3 scale, bool childrenPosedNext)
    {
        SettleLocalPosition();
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Version++;
        if (childrenPosedNext)
            (dirty, turned) = (true, true);
        else
            MarkDirty(turn: true);
        Refresh();
    }

    /// <summary>A child came, left or moved among its siblings; or this transform took another's children.</summary>
    private void ChildrenChanged()
    {
        childrenVersion++;
        SceneShape.Changed();
    }

    /// <summary>The local position or scale changed: the world rotation stays as it was.</summary>
    private void Changed()
    {
        Version++;
        MarkDirty(turn: false);
    }

    /// <summary>The local rotation changed, or the whole pose, or the parent.</summary>
    private void Turned()
    {
        Version++;
        MarkDirty(turn: true);
    }

    private void MarkDirty(bool turn)
    {
        // A dirty transform's descendants are all dirty already, and a turned one's all turned, since they are only
        // cleaned after their parent.
        if (dirty && (turned || !turn))
            return;
        dirty = true;
        turned |= turn;
        foreach (var child in CollectionsMarshal.AsSpan(children))
            child.MarkDirty(turn);
    }

    /// <summary>
    /// Brings the world matrix up to date. Read far more often than it is made, so the check of a clean transform is
    /// inlined into every reader whatever the profile of the run says, and only a dirty one calls out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (dirty)
            Recompute();
    }

    private void Recompute()
    {
        // Row vectors: scale first, then rotate, then move; then whatever the parent does. Scaling first scales the
        // rotation's rows, which is cheaper than multiplying by a scale matrix.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.X *= localScale.X;
        local.Y *= localScale.Y;
        local.Z *= localScale.Z;
        local.Translation = localPosition;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = parent.Rotation * localRotation;
        }

        dirty = false;
        turned = false;
        inverseStale = true;
    }

    /// <summary>Out of line, so that a reader of the kept inverse does not carry the inversion's scratch matrix.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RecomputeInverse()
    {
        worldToLocal = Matrix4x4.Invert(localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        inverseStale = false;
    }

    private void RecomputeRotation()
    {
        worldRotation = parent is null ? localRotation : parent.Rotation * localRotation;
        turned = false;
    }
}
