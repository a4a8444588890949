using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Reflections;

/// <summary>
/// What the planar reflections share: one hidden, disabled reflection camera per camera that draws the surface, the
/// mirror matrix and the clip plane in a camera's view space, and rendering with the winding flipped.
/// </summary>
public abstract class ReflectionCameras : Component
{
    /// <summary>The layer that no reflection ever shows.</summary>
    public const int NeverReflectedLayer = 4;

    /// <summary>Below this a direction counts as none.</summary>
    private const float Shortest = 1e-5f;

    private readonly Dictionary<Camera, Camera> reflectionCameras = [];

    /// <summary>How many reflection cameras it holds, one per camera that has drawn it.</summary>
    public int ReflectionCameraCount => reflectionCameras.Count;

    /// <summary>
    /// The mirror across the plane of points p with n·p + d = 0 (n of unit length): p goes to p − 2(n·p + d)n.
    /// </summary>
    public static Matrix4x4 ReflectionMatrix(Vector3 normal, float distance)
    {
        var n = normal;
        var m = Matrix4x4.Identity;
        m.M11 = 1f - 2f * n.X * n.X;
        m.M12 = -2f * n.X * n.Y;
        m.M13 = -2f * n.X * n.Z;
        m.M21 = -2f * n.Y * n.X;
        m.M22 = 1f - 2f * n.Y * n.Y;
        m.M23 = -2f * n.Y * n.Z;
        m.M31 = -2f * n.Z * n.X;
        m.M32 = -2f * n.Z * n.Y;
        m.M33 = 1f - 2f * n.Z * n.Z;

        // Row vectors: the translation is the bottom row.
        m.M41 = -2f * distance * n.X;
        m.M42 = -2f * distance * n.Y;
        m.M43 = -2f * distance * n.Z;
        return m;
    }

    /// <summary>
    /// The plane through <paramref name="position"/> shifted by <paramref name="clipOffset"/> along its normal, in the
    /// view space of <paramref name="worldToCamera"/>, as (normal, distance), facing along <paramref name="side"/>.
    /// </summary>
    public static Vector4 CameraSpacePlane(in Matrix4x4 worldToCamera, Vector3 position, Vector3 normal, float side,
        float clipOffset)
    {
        var point = Vector3.Transform(position + normal * clipOffset, worldToCamera);
        var direction = Vector3.TransformNormal(normal, worldToCamera) * side;
        var length = direction.Length();
        direction = length > Shortest ? direction / length : Vector3.Zero;
        return new Vector4(direction, -Vector3.Dot(point, direction));
    }

    /// <summary>A world-space plane (normal, distance) in the view space of <paramref name="worldToCamera"/>.</summary>
    public static Vector4 ToCameraSpace(in Matrix4x4 worldToCamera, Vector4 plane) =>
        Matrix4x4.Invert(worldToCamera, out var inverse)
            ? Vector4.Transform(plane, Matrix4x4.Transpose(inverse))
            : plane;

    /// <summary>Renders the camera now with the front faces swapped, since a mirrored view winds the other way.</summary>
    protected static void RenderMirrored(Camera camera)
    {
        var before = GL.InvertCulling;
        GL.InvertCulling = !before;
        try
        {
            camera.Render();
        }
        finally
        {
            GL.InvertCulling = before;
        }
    }

    /// <summary>
    /// The reflection camera for <paramref name="current"/>: found, or made as a hidden, unsaved object with a
    /// disabled camera and a skybox, placed where this component is.
    /// </summary>
    protected Camera ReflectionCameraFor(Camera current, out bool made)
    {
        made = false;
        if (reflectionCameras.TryGetValue(current, out var found) && !found.IsMissing)
            return found;

        var holder = new SceneObject($"Mirror Refl Camera id{Id} for {current.Id}") { HideFlags = HideFlags.HideAndDontSave };
        var camera = holder.Add<Camera>();
        holder.Add<Skybox>();
        camera.Enabled = false;
        holder.Transform.Position = Transform.Position;
        holder.Transform.Rotation = Transform.Rotation;
        reflectionCameras[current] = camera;
        made = true;
        return camera;
    }

    /// <summary>Destroys every reflection camera's object and forgets them.</summary>
    protected void DropCameras()
    {
        foreach (var camera in reflectionCameras.Values)
        {
            if (!camera.IsMissing)
                DestroyImmediate(camera.SceneObject);
        }

        reflectionCameras.Clear();
    }

    /// <summary>The reflection layers without the one that is never reflected.</summary>
    protected static LayerMask Reflected(LayerMask layers) => layers & ~(1 << NeverReflectedLayer);
}
