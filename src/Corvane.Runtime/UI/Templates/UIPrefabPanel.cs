namespace Corvane.Runtime.UI.Templates;

/// <summary>Names the panel object of a template for the scripts; it does nothing itself.</summary>
[Script("Game")]
public sealed class UIPrefabPanel : Component
{
    [Stored] public SceneObject? panel;
}
