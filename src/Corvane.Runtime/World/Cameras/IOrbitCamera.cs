namespace Corvane.Runtime.World.Cameras;

/// <summary>A camera rig that drags turn and pinches zoom.</summary>
public interface IOrbitCamera
{
    /// <summary>A drag, in pixels: y tilts, x turns.</summary>
    void Swipe(float x, float y);

    /// <summary>A pinch, in pixels of change between the fingers: apart brings the camera closer.</summary>
    void Pinch(float delta);
}
