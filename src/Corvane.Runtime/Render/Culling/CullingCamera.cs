using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Core.Utilities;

namespace Corvane.Runtime.Render.Culling;

/// <summary>
/// Culls the wrappers that carry boxes of their own against this camera: off just before it culls, on again once
/// it has rendered.
/// </summary>
[Script("Corvane")]
[Requires(typeof(Camera))]
public sealed class CullingCamera : Component
{
    private readonly Plane[] planes = new Plane[Frustum.PlaneCount];
    private Camera? cullCamera;

    protected override void OnCreate() => cullCamera = Get<Camera>();

    protected override void OnPreCull()
    {
        // A camera with no pixels stops before it draws and never reaches its post-render hook, which would leave
        // what was switched off switched off for every camera.
        if (cullCamera.IsMissing || cullCamera!.PixelRect is { Width: < 1f } or { Height: < 1f })
            return;
        GeometryUtilityHelper.ExtractPlanes(planes, cullCamera.WorldToCameraMatrix * cullCamera.ProjectionMatrix);
        CullingManager.Instance.CullingRenderers(planes);
    }

    protected override void OnPostRender() => CullingManager.Instance.RestoreRenderers();

    /// <summary>Switched off or destroyed between its two hooks, it still gives back what it switched off.</summary>
    protected override void OnDisable() => CullingManager.Instance.RestoreRenderers();
}
