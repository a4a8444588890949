/*
 * Switches the graphics under a panel to a given grey material, or clears their material again,
 * and remembers which state it is in. The graphics are gathered anew at each change into a pooled
 * list, so one added later keeps its look until the next change.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Containers;
using Corvane.Runtime.Render;

namespace Corvane.Runtime.UI.Embedding;

/// <summary>Turns the graphics of a panel grey with a material and back, leaving the effects inside it alone.</summary>
[Script("Corvane")]
public sealed class UIGrey : Component
{
    private bool isGrey;

    [Script] public bool GetIsGrey() => isGrey;

    [Script]
    public void SetIsGrey(bool isGrey, Material? greyMaterial)
    {
        // Greying without a material is refused before the state changes, so a later call with one
        // still works. A different material passed while already grey has no effect.
        if (isGrey == this.isGrey || (isGrey && greyMaterial is null))
            return;
        this.isGrey = isGrey;
        var graphics = ListPool<Graphic>.Get();
        try
        {
            SceneObject.GetAllInChildren(graphics, includeInactive: true);
            foreach (var graphic in graphics)
            {
                // Any one of type, tag or layer is enough to leave a graphic out.
                if (graphic is UIEffect || graphic.SceneObject.CompareTag("UIEffect") || IsEffectLayer(graphic.SceneObject.Layer))
                    continue;
                graphic.Material = isGrey ? greyMaterial! : null!;
            }
        }
        finally
        {
            ListPool<Graphic>.Release(graphics);
        }
    }

    private static bool IsEffectLayer(int layer) => layer == GameLayers.UIEffect1 || layer == GameLayers.UI3DEffect;
}
