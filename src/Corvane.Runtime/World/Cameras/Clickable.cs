using Corvane.Engine.Physics;

namespace Corvane.Runtime.World.Cameras;

/// <summary>Marks the colliders of one part of a clickable entity and ties them to their <see cref="ClickableObject"/>.</summary>
[Script("Corvane")]
public sealed class Clickable : Component
{
    /// <summary>The owner of this clickable object.</summary>
    [Stored] private ClickableObject? owner;

    private Collider[] colliders = [];
    private LinkedListNode<Clickable>? node;

    [Script] public ClickableObject? Owner { get => owner; set => owner = value; }

    public void SetClickable(bool enabled)
    {
        foreach (var collider in colliders)
        {
            if (!collider.IsMissing)
                collider.Enabled = enabled;
        }
    }

    protected override void OnCreate()
    {
        colliders = [.. SceneObject.GetAll<Collider>()];
        if (owner is { IsMissing: false } entity)
            node = entity.AddClickable(this);
    }

    protected override void OnDestroy()
    {
        if (owner is { IsMissing: false } entity && node is not null)
            entity.RemoveClickable(node);
        node = null;
    }
}
