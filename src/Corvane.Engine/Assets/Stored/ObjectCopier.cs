namespace Corvane.Engine.Assets.Stored;

/// <summary>
/// Makes deep copies of hierarchies and data assets. Every object and component of the copy exists, with its fields
/// copied, before any of them wakes; references into the copied hierarchy lead to the copies, and references outside
/// it are kept.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>The name that a copy's root takes after its original's.</summary>
    public const string CloneSuffix = "(Clone)";

    private static readonly Stack<CopyContext> spare = new();

    public static SceneObject CopyHierarchy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation) =>
        (SceneObject)CopyHierarchy(original, original, parent, position, rotation);

    /// <summary>Copies the hierarchy of <paramref name="original"/> and gives the copy of <paramref name="wanted"/>.</summary>
    public static EngineObject CopyHierarchy(SceneObject original, EngineObject wanted, Transform? parent, Vector3? position,
        Quaternion? rotation)
    {
        var context = spare.Count > 0 ? spare.Pop() : new CopyContext();
        var pairs = context.Pairs;
        var hold = World.Current?.HoldWaking();
        try
        {
            var root = CopyObjects(original, context);
            root.Name = original.Name + CloneSuffix;
            if (parent is not null)
                root.Transform.SetParent(parent, keepWorldPose: false);
            if (position is { } p)
                root.Transform.Position = p;
            if (rotation is { } r)
                root.Transform.Rotation = r;

            foreach (var (source, copy) in pairs)
                StoredTypes.Find(source.GetType())?.CopyBoxed(source, copy, context);
            return context.CopyOf(wanted) ?? root;
        }
        finally
        {
            hold?.Dispose();
            context.Clear();
            spare.Push(context);
        }
    }

    /// <summary>A new data asset with the original's stored fields, enabled; null for an asset that cannot be made.</summary>
    public static Asset? CopyAsset(Asset original)
    {
        var description = StoredTypes.Find(original.GetType());
        if (description?.Create() is not Asset copy)
            return null;
        copy.Name = original.Name + CloneSuffix;
        description.CopyBoxed(original, copy, new CopyContext());
        (copy as DataAsset)?.Enable();
        return copy;
    }

    /// <summary>Makes the objects and components of the copy, pre-order, and maps each original to its copy.</summary>
    private static SceneObject CopyObjects(SceneObject original, CopyContext context)
    {
        var copy = new SceneObject(original.Name)
        {
            Layer = original.Layer,
            Tag = original.Tag,
        };
        if (!original.ActiveSelf)
            copy.SetActive(false);
        var from = original.Transform;
        if (from.GetType() != typeof(Transform))
            context.Pairs.Add((from, copy.Add(from.GetType())));
        copy.Transform.SetLocalPose(from.LocalPosition, from.LocalRotation);
        copy.Transform.LocalScale = from.LocalScale;
        context.Map(original, copy);
        context.Map(from, copy.Transform);

        foreach (var component in original.Components)
        {
            if (component is Transform || !component.IsLive)
                continue;
            var made = AddComponent(copy, component.GetType(), context);
            made.Enabled = component.Enabled;
            context.Map(component, made);
            context.Pairs.Add((component, made));
        }

        foreach (var child in from.Children)
            CopyObjects(child.SceneObject, context).Transform.SetParent(copy.Transform, keepWorldPose: false);
        return copy;
    }

    /// <summary>
    /// Adds a component of the type, or takes the one that a required-components rule added already and that no
    /// original has claimed yet.
    /// </summary>
    internal static Component AddComponent(SceneObject obj, Type type, CopyContext? context)
    {
        foreach (var existing in obj.Components)
        {
            if (existing.GetType() == type && (context is null || !context.IsCopy(existing)))
                return existing;
        }

        return StoredTypes.Find(type)?.AddTo(obj) ?? obj.Add(type);
    }
}
