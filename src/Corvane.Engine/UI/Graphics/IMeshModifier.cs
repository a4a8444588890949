namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// Changes a graphic's vertices after it fills them: each component of the graphic's object that implements it runs,
/// in component order, disabled ones too, which then decide for themselves whether to act.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertices);
}
