using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The refresh of an effect front, whatever its base: find or add the object's <see cref="UIMaterialEffect"/>, copy
/// its key, write the front's own fields, set the key back and mark the graphic. Fronts never undo each other, since
/// each writes only its own fields.
/// </summary>
public static class UIEffectFronts
{
    /// <summary>Pushes <paramref name="front"/>'s fields into the key, finding or adding the effect first.</summary>
    public static void Refresh<TFront>(TFront front, ref UIMaterialEffect? effect)
        where TFront : Component, IUIEffectFront
    {
        if (effect.IsMissing)
            effect = front.GetOrAddComponent<UIMaterialEffect>();
        Apply(effect!, front);
    }

    /// <summary>Writes <paramref name="front"/>'s fields into a copy of the key, sets it and marks the graphic.</summary>
    public static void Apply(UIMaterialEffect effect, IUIEffectFront front)
    {
        var key = effect.MaterialKey;
        front.WriteKey(ref key);
        effect.MaterialKey = key;
        effect.MarkDirty();
    }
}
