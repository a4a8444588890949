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
        if (cullCamera.IsMissing)
            return;
        GeometryUtilityHelper.ExtractPlanes(planes, cullCamera!.WorldToCameraMatrix * cullCamera.ProjectionMatrix);
        CullingManager.Instance.CullingRenderers(planes);
    }

    protected override void OnPostRender() => CullingManager.Instance.RestoreRenderers();
}
