using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// The registry of depth cameras, with a count of open requests for depth: while any request is open, every
/// registered camera draws its depth texture.
/// </summary>
public sealed class CameraDepthMgr : Singleton<CameraDepthMgr>
{
    private readonly HashSet<DepthCamera> depthCameraSet = [];
    private int count;

    public bool IsOpenCameraDepth => count > 0;

    public void OpenCameraDepth()
    {
        count++;
        NotifyCamera(count > 0);
    }

    /// <summary>Closes a request; more closes than opens drive the count below 0, which keeps depth off.</summary>
    public void CloseCameraDepth()
    {
        count--;
        NotifyCamera(count > 0);
    }

    public void UpdateStatus() => NotifyCamera(count > 0);

    public void Add(DepthCamera camera) => depthCameraSet.Add(camera);

    public void Remove(DepthCamera camera) => depthCameraSet.Remove(camera);

    public void NotifyCamera(bool isOn)
    {
        foreach (var camera in depthCameraSet)
            camera.SetIsOpenDepth(isOn);
    }

    /// <summary>A restart forgets the cameras; the count of requests lives on.</summary>
    public void OnGameStop() => depthCameraSet.Clear();
}
