using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The base of a component that owns a share of its object's effect key: on refresh it copies the key, writes its
/// own fields and nothing else, sets the key back and marks the graphic, adding the effect component if needed.
/// </summary>
public abstract class UIEffectFront : Component
{
    private UIMaterialEffect? materialEffect;

    /// <summary>The object's effect component, once a refresh has found or added it.</summary>
    protected UIMaterialEffect? MaterialEffect => materialEffect;

    /// <summary>Pushes this front's fields into the key.</summary>
    [Script]
    public void Refresh()
    {
        if (materialEffect.IsMissing)
            materialEffect = this.GetOrAddComponent<UIMaterialEffect>();
        Apply(materialEffect!);
    }

    /// <summary>Writes <paramref name="front"/>'s fields into a copy of the key, sets it and marks the graphic.</summary>
    protected static void Apply(UIMaterialEffect effect, UIEffectFront front)
    {
        var key = effect.MaterialKey;
        front.Write(ref key);
        effect.MaterialKey = key;
        effect.MarkDirty();
    }

    /// <summary>Overwrites this front's own fields of <paramref name="key"/>.</summary>
    protected abstract void Write(ref UIEffectMaterialKey key);

    private void Apply(UIMaterialEffect effect) => Apply(effect, this);
}
