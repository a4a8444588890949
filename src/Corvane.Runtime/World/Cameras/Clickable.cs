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
    private bool created;

    /// <summary>The owner; a part that is already live leaves its old owner's list and joins the new one's.</summary>
    [Script]
    public ClickableObject? Owner
    {
        get => owner;
        set
        {
            if (value == owner)
                return;
            if (!created)
            {
                owner = value;
                return;
            }

            Unregister();
            owner = value;
            Register();
        }
    }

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
        created = true;
        Register();
    }

    protected override void OnDestroy() => Unregister();

    private void Register()
    {
        if (owner is { IsMissing: false } entity)
            node = entity.AddClickable(this);
    }

    private void Unregister()
    {
        if (owner is { IsMissing: false } entity && node is not null)
            entity.RemoveClickable(node);
        node = null;
    }
}
