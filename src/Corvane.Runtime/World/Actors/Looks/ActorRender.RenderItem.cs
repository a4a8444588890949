using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.World.Actors.Looks;

public sealed partial class ActorRender
{
    /// <summary>One renderer of an actor model with its material variants, by quality.</summary>
    [Script("Corvane", AllMembers = true)]
    public struct RenderItem
    {
        /// <summary>The renderer this item drives; may be empty.</summary>
        [Stored] public Renderer? renderer;

        /// <summary>The physically based variant, which skin changes show.</summary>
        [Stored] public Material? pbrMaterial;

        /// <summary>The variant of the UI quality.</summary>
        [Stored] public Material? uiMaterial;

        /// <summary>The variant of the PBR and high qualities; its instancing flag decides instancing at every quality.</summary>
        [Stored] public Material? highMaterial;

        /// <summary>The variant of the low quality.</summary>
        [Stored] public Material? lowMaterial;

        /// <summary>An extra material drawn second at every quality but the low one.</summary>
        [Stored] public Material? effectMaterial1;

        /// <summary>The item never goes to the shadow-casting layer.</summary>
        [Stored] public bool notCastShadow;
    }
}
