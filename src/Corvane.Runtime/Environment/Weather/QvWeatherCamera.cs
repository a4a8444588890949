using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// Tells the hub when its camera culls, renders and has rendered; only cameras carrying one take part in the weather.
/// The hub adds one to the main camera; other cameras get theirs in content.
/// </summary>
public sealed class QvWeatherCamera : Component
{
    private Camera? camera;

    protected override void OnCreate() => camera = Get<Camera>();

    protected override void OnPreCull()
    {
        if (QvCommandBufferManager.CameraEnable && QvCommandBufferManager.Instance is { } hub)
            hub.CameraPreCull(camera);
    }

    protected override void OnPreRender()
    {
        if (QvCommandBufferManager.CameraEnable && QvCommandBufferManager.Instance is { } hub)
            hub.CameraPreRender(camera);
    }

    protected override void OnPostRender()
    {
        if (QvCommandBufferManager.CameraEnable && QvCommandBufferManager.Instance is { } hub)
            hub.CameraPostRender(camera);
    }
}
