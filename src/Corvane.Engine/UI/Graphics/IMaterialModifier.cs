using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// Gives a graphic another material to draw with: each one on the graphic's object is asked in component order when
/// its material is marked dirty, the first with the graphic's material, each next with what the one before gave.
/// </summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
