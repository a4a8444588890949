using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Masks;

namespace Corvane.Runtime.UI.Ordering;

/// <summary>
/// Keeps a clippable that is no graphic registered with the nearest rectangular mask above its object, as the
/// members of a panel's order group that pass the panel's clip on do.
/// </summary>
internal struct MaskLink
{
    private RectMask2D? mask;

    /// <summary>Registers with the nearest mask above <paramref name="owner"/>, leaving the one before if it changed.</summary>
    public void Follow(Component owner, IClippable clippable)
    {
        var nearest = owner.SceneObject.GetInParent<RectMask2D>();
        if (nearest == mask)
            return;
        mask?.RemoveClippable(clippable);
        mask = nearest;
        nearest?.AddClippable(clippable);
    }

    public void Leave(IClippable clippable)
    {
        mask?.RemoveClippable(clippable);
        mask = null;
    }
}
