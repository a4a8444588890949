using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.Components;

/// <summary>
/// Stands in for a distant object with a quad that faces the main camera and shows one of several views rendered
/// beforehand, chosen by the camera's direction around the object.
/// </summary>
[Script("Corvane")]
public sealed class ImpostorRenderer : Component
{
    /// <summary>Shorter than this, the way from the camera to the object has no direction.</summary>
    private const float NoDirection = 1e-5f;

    /// <summary>The views around the object by increasing angle, spread evenly over the full turn.</summary>
    [Stored] private Texture[]? frames;

    private Transform? targetCamera;
    private MeshRenderer? mr;

    protected override void OnStart()
    {
        targetCamera = Camera.Main?.Transform;
        mr = Get<MeshRenderer>();
    }

    [PerFrame]
    protected override void OnLateUpdate()
    {
        if (targetCamera.IsMissing)
        {
            // No main camera at the start: the first frame that has one takes it.
            targetCamera = Camera.Main?.Transform;
            if (targetCamera is null)
                return;
        }

        var away = Transform.Position - targetCamera!.Position;
        var length = away.Length();
        if (length <= NoDirection)
            return;
        var direction = away / length;
        Transform.Rotation = Quaternion.LookRotation(direction);
        ShowFrame(FrameIndex(direction, frames?.Length ?? 0));
    }

    /// <summary>
    /// The view for a direction from the camera to the object: its heading around the vertical axis in frames,
    /// rounded to the nearest with halves to the even one, and taken round into the frames.
    /// </summary>
    internal static int FrameIndex(Vector3 direction, int count)
    {
        if (count == 0)
            return -1;
        var degrees = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        var k = (int)MathF.Round(degrees / 360f * count, MidpointRounding.ToEven);
        var index = k % count;
        return index < 0 ? index + count : index;
    }

    private void ShowFrame(int index)
    {
        if (index < 0 || frames![index].IsMissing || mr.IsMissing || mr!.Material is not { } material)
            return;
        material.MainTexture = frames[index];
    }
}
