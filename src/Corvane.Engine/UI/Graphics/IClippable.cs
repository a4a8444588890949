namespace Corvane.Engine.UI.Graphics;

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
