using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// Changes a graphic's vertices after it fills them: each component of the graphic's object that implements it runs,
/// in component order, disabled ones too, which then decide for themselves whether to act.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertices);
}

/// <summary>
/// Gives a graphic another material to draw with: each one on the graphic's object is asked in component order when
/// its material is marked dirty, the first with the graphic's material, each next with what the one before gave.
/// </summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}

/// <summary>Lets a point through to its graphic or not, on top of the graphic's own rectangle test.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>
/// Something that a rectangular mask clips and culls: a graphic, or a component that draws in its own way and takes
/// the clip rectangle (in the root canvas's space) itself.
/// </summary>
public interface IClippable
{
    RectTransform RectTransform { get; }

    /// <summary>Looks again for the rectangular mask above.</summary>
    void RecalculateClipping();

    /// <summary>The clip rectangle in the root canvas's space, and whether one applies at all.</summary>
    void SetClipRect(Rect clipRect, bool validRect);

    /// <summary>Hides the clippable when it lies wholly outside a valid <paramref name="clipRect"/>.</summary>
    void Cull(Rect clipRect, bool validRect);
}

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
