namespace Corvane.Runtime.UI.Follow;

/// <summary>
/// Keeps an element at its target's position, in its own parent's space, and copies a reference object's scale;
/// while the target's object is inactive the element shrinks to nothing.
/// </summary>
[Script("Game")]
public sealed class UIAttachName : Component
{
    [Script(Name = "target")][Stored] public Transform? Target;

    /// <summary>The object whose local scale the element takes.</summary>
    [Script(Name = "parent")][Stored] public Transform? Parent;

    protected override void OnEnable() => Follow();

    [PerFrame]
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (!Target.IsMissing)
        {
            if (!Target!.SceneObject.ActiveInHierarchy)
            {
                Transform.LocalScale = Vector3.Zero;
                return;
            }

            var position = Target.Position;
            Transform.LocalPosition = Transform.Parent is { } parent ? parent.InverseTransformPoint(position) : position;
        }

        if (!Parent.IsMissing)
            Transform.LocalScale = Parent!.LocalScale;
    }
}
