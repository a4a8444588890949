namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The base of a plain component that owns a share of its object's effect key (the blur, the grey); mesh effects
/// that are fronts too run the same steps through <see cref="UIEffectFronts"/>.
/// </summary>
public abstract class UIEffectFront : Component, IUIEffectFront
{
    /// <summary>The object's effect component, found or added on the first refresh.</summary>
    [Stored] private UIMaterialEffect? materialEffect;

    /// <summary>The object's effect component, once a refresh has found or added it.</summary>
    protected UIMaterialEffect? MaterialEffect => materialEffect;

    /// <summary>Pushes this front's fields into the key.</summary>
    [Script]
    public void Refresh() => UIEffectFronts.Refresh(this, ref materialEffect);

    void IUIEffectFront.WriteKey(ref UIEffectMaterialKey key) => Write(ref key);

    /// <summary>Writes <paramref name="front"/>'s fields into a copy of the key, sets it and marks the graphic.</summary>
    protected static void Apply(UIMaterialEffect effect, UIEffectFront front) => UIEffectFronts.Apply(effect, front);

    /// <summary>Overwrites this front's own fields of <paramref name="key"/>.</summary>
    protected abstract void Write(ref UIEffectMaterialKey key);
}
