using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// Makes its camera draw a depth texture ("_CameraDepthTexture") while the depth registry has a request open, and
/// none otherwise.
/// </summary>
[Script("Corvane")]
public sealed class DepthCamera : Component
{
    private bool isOn;
    private Camera? camera;

    /// <summary>Whether the camera is to draw its depth texture.</summary>
    public bool IsOpenDepth => isOn;

    /// <summary>Keeps the switch and applies it to the camera.</summary>
    public void SetIsOpenDepth(bool open)
    {
        isOn = open;
        UpdateStatus();
    }

    /// <summary>The camera's depth-texture mode becomes depth while on, none while off.</summary>
    public void UpdateStatus()
    {
        if (!camera.IsMissing)
            camera!.DepthTextureMode = isOn ? DepthTextureMode.Depth : DepthTextureMode.None;
    }

    protected override void OnCreate() => camera = Get<Camera>();

    protected override void OnEnable()
    {
        CameraDepthMgr.Instance.Add(this);
        SetIsOpenDepth(CameraDepthMgr.Instance.IsOpenCameraDepth);
    }

    protected override void OnDisable() => CameraDepthMgr.Instance.Remove(this);
}
