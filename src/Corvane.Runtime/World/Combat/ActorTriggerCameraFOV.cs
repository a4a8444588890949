using Corvane.Engine.Animations;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// A field-of-view kick's settings for its event. The event finds the main camera's follow camera and restarts its
/// own clock; the view itself is not changed.
/// </summary>
[Script("Corvane")]
public sealed class ActorTriggerCameraFOV : ActorTriggerBase
{
    /// <summary>The camera field of view change, in degrees.</summary>
    [Stored] private float filedOfView = -5f;

    /// <summary>The camera fov fade in time, in seconds.</summary>
    [Stored] private float duration = 0.5f;

    private Camera? mainCamera;
#pragma warning disable CS0414 // Kept for the kick that the settings describe; nothing reads them yet.
    private CameraFollow? cameraFollow;
    private float fadeTime;
#pragma warning restore CS0414

    [Script] public float FiledOfView => filedOfView;

    [Script] public float Duration => duration;

    public override void OnEventTriggered(Transform source, Transform? target, AnimatorStateInfo stateInfo)
    {
        mainCamera = Camera.Main;
        if (mainCamera is not { IsActiveAndEnabled: true })
            return;
        cameraFollow = mainCamera.GetInParent<CameraFollow>();
        fadeTime = 0f;
    }
}
