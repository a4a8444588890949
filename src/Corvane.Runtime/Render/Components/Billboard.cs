using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Components;

/// <summary>
/// Turns its object to face the camera, freely or upright: each frame towards its own camera or the main one, and
/// again for each camera that is about to draw it, so that every view sees it face-on.
/// </summary>
[Script("Corvane")]
public sealed class Billboard : Component
{
    /// <summary>Shorter than this, the facing direction is no direction and the object keeps its rotation.</summary>
    private const float NoDirection = 1e-5f;

    /// <summary>Where the object faces without a camera.</summary>
    private static readonly Vector3 withoutCamera = new(1f, 1f, 1f);

    [Stored] private Axis axis;

    /// <summary>The camera faced in the per-frame update; none for the main camera.</summary>
    [Stored] private Camera? cam;

    /// <summary>Set, the per-frame update leaves the object alone until a camera is about to draw it.</summary>
    [Stored] private bool isInRenderer;

    /// <summary>How the object turns.</summary>
    public enum Axis
    {
        /// <summary>Upright: only the camera's heading counts.</summary>
        up = 0,

        /// <summary>Freely, parallel to the view plane.</summary>
        billboard = 1,
    }

    [PerFrame]
    protected override void OnUpdate()
    {
        if (!isInRenderer)
            Face(cam.IsMissing ? Camera.Main : cam);
    }

    [PerFrame]
    protected override void OnWillRenderObject()
    {
        isInRenderer = false;
        Face(Camera.Current);
    }

    /// <summary>The object's forward for a camera: against the camera's view, flattened when upright.</summary>
    [PerFrame]
    private void Face(Camera? camera)
    {
        var direction = withoutCamera;
        if (!camera.IsMissing)
        {
            direction = camera!.Transform.Forward;
            if (axis == Axis.up)
                direction.Y = 0f;
            var length = direction.Length();
            direction = length <= NoDirection ? Vector3.Zero : -direction / length;
        }

        if (direction.LengthSquared() <= NoDirection * NoDirection)
            return;
        Transform.Rotation = Quaternion.LookRotation(Vector3.Normalize(direction));
    }
}
