using Corvane.Engine.Graphics.Materials;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// Material variants of a part model by quality, kept with the part as authored data; nothing in the game reads them,
/// since a swap takes its variants from the part's actor render.
/// </summary>
public sealed partial class SkinActorRender : Component
{
    [Stored] private List<RenderItem> renderList = [];

    public List<RenderItem> RenderList => renderList;

    /// <summary>One renderer's variants: high, middle, low and UI.</summary>
    public struct RenderItem
    {
        [Stored] public Material? highMaterial;
        [Stored] public Material? midMaterial;
        [Stored] public Material? lowMaterial;
        [Stored] public Material? uiMaterial;

        /// <summary>The renderer never goes to the shadow-casting layer.</summary>
        [Stored] public bool notCastShadow;
    }
}
