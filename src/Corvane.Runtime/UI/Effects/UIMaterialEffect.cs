using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Hands its graphic the shared effect material of its key when the graphic asks its material modifiers, through
/// the graphic's own stencil step, so that an effect still honours masks. Front components (blur, grey, bevel,
/// overlay) each write their share of the key.
/// </summary>
[Script("Corvane")]
public sealed class UIMaterialEffect : Component, IMaterialModifier
{
    private Graphic? graphic;
    private UIEffectMaterialKey materialKey;
    private Material? material;

    /// <summary>
    /// The key; a different one gives back the material held for the old. Setting it does not mark the graphic:
    /// callers call <see cref="MarkDirty"/>.
    /// </summary>
    public UIEffectMaterialKey MaterialKey
    {
        get => materialKey;
        set
        {
            if (value.Equals(materialKey))
                return;
            materialKey = value;
            if (material is null)
                return;
            UIEffectMaterials.Free(material);
            material = null;
        }
    }

    /// <summary>The shared material held for the current key, or null.</summary>
    public Material? HeldMaterial => material;

    /// <summary>Tells the graphic to ask its material modifiers again.</summary>
    [Script]
    public void MarkDirty()
    {
        if (!graphic.IsMissing)
            graphic!.SetMaterialDirty();
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        var result = baseMaterial;
        if (Enabled)
        {
            material ??= UIEffectMaterials.Get(materialKey);
            if (material is { IsDestroyed: false } held)
                result = held;
        }

        // The graphic's stencil step, again on the effect material, so that masks still cut it.
        return graphic.IsMissing ? result : graphic!.GetModifiedMaterial(result);
    }

    protected override void OnCreate() => graphic = Get<Graphic>();

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();
}
