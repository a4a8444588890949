namespace Corvane.Engine.UI;

/// <summary>
/// A component below a canvas whose drawing depends on the canvas's pixel density, as text drawn texel for pixel
/// does, and so must be rebuilt when the scale factor changes even though no rectangle moved.
/// </summary>
internal interface ICanvasScaleListener
{
    void CanvasScaleChanged();
}
