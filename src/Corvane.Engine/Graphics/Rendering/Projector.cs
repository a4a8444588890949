using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Casts its material onto what lies in its frustum, as a slide projector would: after a camera's opaque draws, each
/// renderer that the camera sees, in the frustum and not on an ignored layer, is drawn again with the material. The
/// material's shader reads <c>corvane_Projector</c>, world space to the projector's clip space, to place its texture
/// (the stock "Corvane/Projector/Shadow" does). A projector does not draw for a camera on its own object, which is
/// how a projector's own camera fills the texture it casts.
/// </summary>
[Script]
public sealed class Projector : Component
{
    [Stored] private Material? material;
    [Stored] private float nearClipPlane = 0.1f;
    [Stored] private float farClipPlane = 100f;

    /// <summary>The vertical field of view, in degrees.</summary>
    [Stored] private float fieldOfView = 60f;

    /// <summary>Width over height of the frustum.</summary>
    [Stored] private float aspectRatio = 1f;

    [Stored] private bool orthographic;

    /// <summary>Half the height of an orthographic frustum, in world units.</summary>
    [Stored] private float orthographicSize = 10f;

    /// <summary>Layers it casts nothing on.</summary>
    [Stored] private LayerMask ignoreLayers;

    private readonly Plane[] planes = new Plane[Maths.Frustum.PlaneCount];

    [Script] public Material? Material { get => material; set => material = value; }

    [Script] public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    [Script] public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    [Script] public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1e-5f, 179f); }

    [Script] public float AspectRatio { get => aspectRatio; set => aspectRatio = value; }

    [Script] public bool Orthographic { get => orthographic; set => orthographic = value; }

    [Script] public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    [Script] public LayerMask IgnoreLayers { get => ignoreLayers; set => ignoreLayers = value; }

    /// <summary>World space to the projector's clip space (x, y and z from -1 to 1 inside the frustum).</summary>
    public Matrix4x4 WorldToProjector
    {
        get
        {
            var view = Matrix4x4.InverseTrs(Transform.Position, Transform.Rotation, Vector3.One);
            var aspect = aspectRatio > 0f ? aspectRatio : 1f;
            var near = Math.Max(nearClipPlane, 1e-4f);
            var far = Math.Max(farClipPlane, near + 1e-3f);
            var projection = orthographic
                ? Matrix4x4.Orthographic(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize,
                    orthographicSize, near, far)
                : Matrix4x4.Perspective(fieldOfView, aspect, near, far);
            return view * projection;
        }
    }

    /// <summary>The frustum's planes, filled afresh; valid until the next call.</summary>
    internal Plane[] Planes(in Matrix4x4 worldToProjector)
    {
        Maths.Frustum.CalculatePlanes(worldToProjector, planes);
        return planes;
    }

    protected override void OnEnable() => RenderLists.Projectors.Add(this);

    protected override void OnDisable() => RenderLists.Projectors.Remove(this);
}
