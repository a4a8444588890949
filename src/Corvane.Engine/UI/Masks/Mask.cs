using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Masks;

/// <summary>
/// A stencil mask: the graphic on its object writes its shape into the stencil, and the graphics below it draw only
/// there. Masks nest up to eight deep, each taking one stencil bit. After the children, its shape is drawn again to
/// take its bit back out.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public sealed class Mask : Component, IMaterialModifier
{
    /// <summary>Stencil bits there are to give.</summary>
    public const int MaxDepth = 8;

    [Stored] private bool showMaskGraphic = true;

    private Material? unmask;

    /// <summary>Whether the mask's own graphic shows, or only shapes the stencil.</summary>
    [Script]
    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set
        {
            showMaskGraphic = value;
            Graphic?.SetMaterialDirty();
        }
    }

    [Script] public Graphic? Graphic => Get<Graphic>();

    [Script] public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>What its shape is drawn with after its children, to clear its stencil bit; null when it masks nothing.</summary>
    internal Material? UnmaskMaterial => IsActiveAndEnabled ? unmask : null;

    /// <summary>Whether a point lies inside the mask's rectangle.</summary>
    [Script]
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!IsActiveAndEnabled || Graphic is not { } graphic)
            return baseMaterial;
        var depth = graphic.StencilDepth;
        if (depth >= MaxDepth)
        {
            Log.Warning($"Mask \"{Name}\" lies under {MaxDepth} masks already; it masks nothing.", this);
            return baseMaterial;
        }

        var bit = 1 << depth;
        var colorMask = showMaskGraphic ? 15 : 0;
        if (depth == 0)
        {
            unmask = StencilMaterials.Get(baseMaterial, 1, StencilOperation.Zero, CompareFunction.Always, 0);
            return StencilMaterials.Get(baseMaterial, 1, StencilOperation.Replace, CompareFunction.Always, colorMask);
        }

        var below = bit - 1;
        unmask = StencilMaterials.Get(baseMaterial, below, StencilOperation.Replace, CompareFunction.Equal, 0, below,
            bit | below);
        return StencilMaterials.Get(baseMaterial, bit | below, StencilOperation.Replace, CompareFunction.Equal,
            colorMask, below, bit | below);
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    private void Changed()
    {
        Graphic?.SetMaterialDirty();
        CanvasUpdates.MasksChanged();
    }
}
