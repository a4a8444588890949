using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// What one camera's render holds while it runs. Renders nest, so these stack: a hook that renders another camera
/// pushes a frame, and when it pops, the outer one's target, viewport and globals are put back.
/// </summary>
internal sealed class CameraFrame
{
    public Camera Camera { get; set; } = null!;

    public Matrix4x4 View { get; set; }

    public Matrix4x4 Projection { get; set; }

    public Matrix4x4 ViewProjection { get; set; }

    public Rect Pixels { get; set; }

    public RenderTexture? Target { get; set; }

    /// <summary>The target that was active before this render, given back after it.</summary>
    public RenderTexture? PreviousTarget { get; set; }

    /// <summary>True while the target, which has no depth buffer of its own, holds a pooled one.</summary>
    public bool LentDepth { get; set; }

    /// <summary>True once the target is bound and the camera's globals are set, so that they need putting back.</summary>
    public bool Drawing { get; set; }

    public Plane[] Planes { get; } = new Plane[Maths.Frustum.PlaneCount];

    public List<Renderer> Visible { get; } = [];

    public List<DrawItem> Opaque { get; } = [];

    public List<DrawItem> Transparent { get; } = [];

    public void Reset()
    {
        Camera = null!;
        Target = null;
        PreviousTarget = null;
        Drawing = false;
        LentDepth = false;
        Visible.Clear();
        Opaque.Clear();
        Transparent.Clear();
    }
}
