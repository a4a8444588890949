namespace Corvane.Runtime.World.Cameras;

/// <summary>A camera that draws its depth texture while the depth registry has a request open.</summary>
[Script("Corvane")]
public sealed class DepthCamera : Component
{
    /// <summary>Whether the camera is to draw its depth texture.</summary>
    public bool IsOpenDepth { get; private set; }

    /// <summary>
    /// Keeps the switch. The renderer makes no depth textures of its own yet; effects that read depth ask this.
    /// </summary>
    public void SetIsOpenDepth(bool open) => IsOpenDepth = open;

    protected override void OnEnable()
    {
        CameraDepthMgr.Instance.Add(this);
        SetIsOpenDepth(CameraDepthMgr.Instance.IsOpenCameraDepth);
    }

    protected override void OnDisable() => CameraDepthMgr.Instance.Remove(this);
}
