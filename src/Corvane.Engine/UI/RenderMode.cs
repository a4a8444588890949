namespace Corvane.Engine.UI;

/// <summary>Where a canvas draws. The numbers are stored in content.</summary>
public enum RenderMode
{
    /// <summary>Over everything, after the cameras, in pixels of the screen.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>On a plane in front of a camera, in its sorted list; with no camera, as an overlay.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the scene, drawn by every camera that sees its layer.</summary>
    WorldSpace = 2,
}
