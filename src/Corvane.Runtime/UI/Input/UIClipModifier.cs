using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Input;

/// <summary>
/// Gives its element a copy of its material with the shader's clipping switch on. A new copy is made each time the
/// graphic asks; the one it was last given is destroyed then, since nothing else draws with it.
/// </summary>
public sealed class UIClipModifier : Component, IMaterialModifier
{
    public const string ClipKeyword = "ENABLE_UI_CLIP";

    private Material? given;

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        var copy = new Material(baseMaterial) { Name = baseMaterial.Name + " (Clip)", HideFlags = HideFlags.DontSave };
        copy.EnableKeyword(ClipKeyword);
        if (given is { IsDestroyed: false } previous && previous != baseMaterial)
            Destroy(previous);
        given = copy;
        return copy;
    }

    protected override void OnDestroy()
    {
        if (given is { IsDestroyed: false } previous)
            Destroy(previous);
        given = null;
    }
}
