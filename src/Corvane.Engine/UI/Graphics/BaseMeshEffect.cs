namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// A component whose vertices come after its graphic's own: a mesh effect. Its changes follow the graphic's
/// rebuilds; enabling, disabling or changing it marks the graphic's vertices dirty.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public abstract class BaseMeshEffect : Component, IMeshModifier
{
    /// <summary>The graphic on the same object, if any.</summary>
    [Script] public Graphic? Graphic => Get<Graphic>();

    public abstract void ModifyMesh(VertexHelper vertices);

    protected override void OnEnable() => Graphic?.SetVerticesDirty();

    protected override void OnDisable() => Graphic?.SetVerticesDirty();
}
