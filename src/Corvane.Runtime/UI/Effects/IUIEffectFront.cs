namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// A component that owns a share of its object's effect key, such as the blur or the inner bevel; its refresh runs
/// the steps of <see cref="UIEffectFronts"/>.
/// </summary>
public interface IUIEffectFront
{
    /// <summary>Overwrites this front's own fields of <paramref name="key"/> and nothing else.</summary>
    void WriteKey(ref UIEffectMaterialKey key);
}
