using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// The follow camera's rig: it keeps the field of view that the camera below it shows. For now it holds only that;
/// the following itself is the actors' side.
/// </summary>
[Script("Corvane")]
public sealed class CameraFollow : Component
{
    /// <summary>Degrees, vertical.</summary>
    [Stored] private float fieldOfView = 45f;

    /// <summary>A new value is kept and given to the first camera among the objects below; the same value does nothing.</summary>
    [Script]
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (value == fieldOfView)
                return;
            fieldOfView = value;
            foreach (var child in Transform.Children)
            {
                if (child.SceneObject.GetInChildren<Camera>(includeInactive: true) is { } camera)
                {
                    camera.FieldOfView = value;
                    return;
                }
            }
        }
    }
}
