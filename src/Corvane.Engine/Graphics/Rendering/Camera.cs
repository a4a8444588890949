using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>What a camera fills its area with before it draws.</summary>
[Script]
public enum CameraClearFlags
{
    /// <summary>The sky; until the scene has a skybox, the background colour.</summary>
    Skybox = 1,
    SolidColor = 2,

    /// <summary>Only depth, so that it draws over what earlier cameras drew.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// Renders the scene's renderers on the layers it sees, from its object's position along its forward axis, into the
/// screen or its target texture. Enabled cameras render each frame in order of <see cref="Depth"/>; any camera, even a
/// disabled one, renders on the spot with <see cref="Render"/>, also from inside another camera's hooks.
/// </summary>
[Script]
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [Stored] private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    [Stored] private Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    [Stored] private bool orthographic;

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    [Stored] private float orthographicSize = 5f;

    /// <summary>The vertical field of view, in degrees.</summary>
    [Stored] private float fieldOfView = 60f;

    [Stored] private float nearClipPlane = 0.3f;
    [Stored] private float farClipPlane = 1000f;
    [Stored] private float depth;
    [Stored] private LayerMask cullingMask = LayerMask.Everything;

    /// <summary>The area drawn into, as fractions of the target from its bottom left.</summary>
    [Stored] private Rect rect = new(0f, 0f, 1f, 1f);

    [Stored] private RenderTexture? targetTexture;

    /// <summary>A depth texture that the render's depth is copied into, beside <see cref="targetTexture"/>.</summary>
    private RenderTexture? targetDepth;

    /// <summary>Per layer, how far away its renderers are still drawn, in world units; 0 leaves it to the far plane.</summary>
    [Stored] private float[] layerCullDistances = new float[Layers.Count];

    /// <summary>Measures those distances straight from the camera, rather than along its view axis.</summary>
    [Stored] private bool layerCullSpherical;

    private Matrix4x4? customView;
    private Matrix4x4? customProjection;
    private float? customAspect;

    // The last view and projection made from the camera's own pose and settings, with what they were made from:
    // projecting a point asks for both, and UI that follows the world projects hundreds of points a frame.
    private (Vector3 Position, Quaternion Rotation) viewMadeFrom = (Vector3.Zero, Quaternion.Identity);
    private Matrix4x4 view = Matrix4x4.Identity;
    private ProjectionInputs projectionMadeFrom;
    private Matrix4x4 projection;

    /// <summary>Draws into a half-float image, so that effects can work with colours brighter than white.</summary>
    [Stored] private bool allowHdr;

    private const int EventSlots = (int)CameraEvent.AfterEverything + 1;

    private readonly List<CommandBuffer>?[] buffers = new List<CommandBuffer>?[EventSlots];
    private Shader? replacementShader;
    private string replacementTag = "";

    /// <summary>The enabled camera tagged "MainCamera", or null.</summary>
    [Script]
    public static Camera? Main
    {
        get
        {
            foreach (var camera in RenderLists.Cameras)
            {
                if (camera.SceneObject.CompareTag(MainCameraTag))
                    return camera;
            }

            return null;
        }
    }

    /// <summary>The camera rendering now, innermost first when one renders inside another; null between renders.</summary>
    [Script] public static Camera? Current => SceneRenderer.Current?.CurrentCamera;

    /// <summary>The enabled cameras, in no set order.</summary>
    [Script] public static Camera[] AllCameras => [.. RenderLists.Cameras];

    [Script] public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }

    [Script] public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    [Script] public bool Orthographic { get => orthographic; set => orthographic = value; }

    [Script] public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    [Script] public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1e-5f, 179f); }

    [Script] public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    [Script] public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>Cameras render from the lowest depth up.</summary>
    [Script] public float Depth { get => depth; set => depth = value; }

    [Script] public LayerMask CullingMask { get => cullingMask; set => cullingMask = value; }

    [Script] public Rect Rect { get => rect; set => rect = value; }

    /// <summary>Where it renders; null is the screen. A target destroyed later is taken as the screen.</summary>
    [Script]
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set
        {
            targetTexture = value;
            targetDepth = null;
        }
    }

    /// <summary>The depth texture given with <see cref="SetTargetBuffers"/>, while it lasts; null otherwise.</summary>
    [Script] public RenderTexture? TargetDepth => targetDepth is { IsDestroyed: false } depth ? depth : null;

    [Script] public bool AllowHdr { get => allowHdr; set => allowHdr = value; }

    /// <summary>Which textures it makes beside its image; <see cref="DepthTextureMode.Depth"/> gives "_CameraDepthTexture".</summary>
    [Script] public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>How many command buffers are attached, at all events together.</summary>
    [Script]
    public int CommandBufferCount
    {
        get
        {
            var count = 0;
            foreach (var list in buffers)
                count += list?.Count ?? 0;
            return count;
        }
    }

    /// <summary>The shader that draws everything this camera renders, set by <see cref="SetReplacementShader"/>.</summary>
    internal Shader? ReplacementShader => replacementShader.IsMissing ? null : replacementShader;

    internal string ReplacementTag => replacementTag;

    /// <summary>The area drawn into, in pixels of the target from its bottom left.</summary>
    [Script]
    public Rect PixelRect
    {
        get
        {
            var (width, height) = TargetSize;
            var xMin = Math.Clamp(rect.XMin, 0f, 1f) * width;
            var yMin = Math.Clamp(rect.YMin, 0f, 1f) * height;
            var xMax = Math.Clamp(rect.XMax, 0f, 1f) * width;
            var yMax = Math.Clamp(rect.YMax, 0f, 1f) * height;
            return Rect.FromMinMax(MathF.Round(xMin), MathF.Round(yMin), MathF.Round(xMax), MathF.Round(yMax));
        }
    }

    [Script] public int PixelWidth => (int)PixelRect.Width;

    [Script] public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Width over height of the view: that of the area drawn into, unless set; setting it holds it until reset.</summary>
    [Script]
    public float Aspect
    {
        get => AspectOf(PixelRect);
        set => customAspect = value > 0f ? value : null;
    }

    /// <summary>World to view space, view space looking down +z. Setting it holds it until reset.</summary>
    [Script]
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (customView is { } custom)
                return custom;
            var pose = (Transform.Position, Transform.Rotation);
            if (pose != viewMadeFrom)
            {
                view = Matrix4x4.InverseTrs(pose.Position, pose.Rotation, Vector3.One);
                viewMadeFrom = pose;
            }

            return view;
        }
        set => customView = value;
    }

    /// <summary>View to clip space, clip z -1..1. Setting it holds it until reset.</summary>
    [Script]
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? PlainProjection;
        set => customProjection = value;
    }

    /// <summary>The projection from the camera's own settings, whatever was set.</summary>
    [Script]
    public Matrix4x4 PlainProjection => PlainProjectionAt(Aspect);

    /// <summary>
    /// Per layer, how far from the camera its renderers are still drawn, in world units; 0 leaves the layer to the far
    /// plane. A copy: setting it copies the array given, and missing entries are 0.
    /// </summary>
    [Script]
    public float[] LayerCullDistances
    {
        get => [.. layerCullDistances];
        set
        {
            var distances = new float[Layers.Count];
            value?.AsSpan(0, Math.Min(value.Length, Layers.Count)).CopyTo(distances);
            layerCullDistances = distances;
        }
    }

    /// <summary>Measures the layer distances straight from the camera; otherwise along its view axis, as the far plane.</summary>
    [Script] public bool LayerCullSpherical { get => layerCullSpherical; set => layerCullSpherical = value; }

    /// <summary>The sky it draws: its own <see cref="Rendering.Skybox"/>'s, else the scene's; null for none.</summary>
    internal Materials.Material? SkyMaterial
    {
        get
        {
            if (SceneObject.Get<Skybox>() is { IsActiveAndEnabled: true, Material: { IsDestroyed: false } own })
                return own;
            return Lighting.RenderSettings.Skybox is { IsDestroyed: false } scene ? scene : null;
        }
    }

    internal (int Width, int Height) TargetSize => targetTexture is { IsDestroyed: false } target
        ? (target.Width, target.Height)
        : SceneRenderer.Current?.ScreenSize ?? (Screen.Width, Screen.Height);

    [Script] public void ResetWorldToCameraMatrix() => customView = null;

    [Script] public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>Goes back to the aspect of the area drawn into.</summary>
    [Script] public void ResetAspect() => customAspect = null;

    /// <summary>
    /// The projection with its near plane swapped for a plane given in view space (normal xyz, distance w), so that
    /// only what lies on the side the normal points to is drawn, as a reflection below a mirror must not be. The far
    /// plane tilts with it; depth stays in -1..1.
    /// </summary>
    [Script]
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => Oblique(ProjectionMatrix, clipPlane);

    /// <summary>
    /// An oblique projection: the point of the view volume farthest behind the plane goes to the far plane, and the
    /// third row (the depth) becomes the plane scaled to it, less the fourth.
    /// </summary>
    public static Matrix4x4 Oblique(in Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out var inverse))
            return projection;
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        var farthest = Vector4.Transform(corner, inverse);
        var along = Vector4.Dot(clipPlane, farthest);
        if (MathF.Abs(along) < 1e-12f)
            return projection;

        // System.Numerics keeps rows of the column-vector form as columns: the depth row is column 3.
        var scaled = clipPlane * (2f / along);
        var result = projection;
        result.M13 = scaled.X - projection.M14;
        result.M23 = scaled.Y - projection.M24;
        result.M33 = scaled.Z - projection.M34;
        result.M43 = scaled.W - projection.M44;
        return result;
    }

    /// <summary>
    /// Renders into <paramref name="color"/> and fills <paramref name="depth"/>, a texture of the depth format, with
    /// the scene's depth as the opaque queue leaves it, so that effects later in the same render and afterwards can
    /// sample it. The depth is copied rather than drawn into in place, so sampling it never reads a buffer that is
    /// being written. A depth texture of another format is ignored.
    /// </summary>
    [Script]
    public void SetTargetBuffers(RenderTexture? color, RenderTexture? depth)
    {
        targetTexture = color;
        targetDepth = depth is { Format: RenderTextureFormat.Depth } ? depth : null;
    }

    /// <summary>Renders now, enabled or not. Inside another camera's render, that render resumes as it was after.</summary>
    [Script]
    public void Render() => SceneRenderer.Current?.Render(this);

    /// <summary>
    /// Renders now with every object drawn by <paramref name="shader"/> in place of its own, with its own material's
    /// values. With a tag, an object is drawn only by the shader's passes whose value of that tag (the pass's, else
    /// the shader's) equals its own shader's; an object whose shader lacks the tag, or finds no pass, is not drawn.
    /// An empty tag draws every object with all the passes.
    /// </summary>
    [Script]
    public void RenderWithShader(Shader? shader, string? replacementTag) =>
        SceneRenderer.Current?.Render(this, shader, replacementTag ?? "");

    /// <summary>Makes every render of this camera a replacement render, as <see cref="RenderWithShader"/> describes.</summary>
    [Script]
    public void SetReplacementShader(Shader? shader, string? replacementTag)
    {
        replacementShader = shader;
        this.replacementTag = replacementTag ?? "";
    }

    [Script]
    public void ResetReplacementShader()
    {
        replacementShader = null;
        replacementTag = "";
    }

    /// <summary>Runs <paramref name="buffer"/> at that point of each render, after any attached there before it.</summary>
    [Script]
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer? buffer)
    {
        if (buffer is null || Slot(evt) is not { } slot)
            return;
        (buffers[slot] ??= []).Add(buffer);
    }

    /// <summary>Detaches a buffer from one event; every attachment of it there goes.</summary>
    [Script]
    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer? buffer)
    {
        if (buffer is null || Slot(evt) is not { } slot || buffers[slot] is not { } list)
            return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] == buffer)
                list.RemoveAt(i);
        }
    }

    /// <summary>
    /// Detaches the buffers at one event that hold no commands, without the copy that
    /// <see cref="GetCommandBuffers"/> makes.
    /// </summary>
    public void RemoveEmptyCommandBuffers(CameraEvent evt)
    {
        if (Slot(evt) is not { } slot || buffers[slot] is not { } list)
            return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].SizeInBytes == 0)
                list.RemoveAt(i);
        }
    }

    [Script]
    public void RemoveCommandBuffers(CameraEvent evt)
    {
        if (Slot(evt) is { } slot)
            buffers[slot]?.Clear();
    }

    [Script]
    public void RemoveAllCommandBuffers()
    {
        foreach (var list in buffers)
            list?.Clear();
    }

    /// <summary>The buffers attached at an event, in the order they run.</summary>
    [Script]
    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) =>
        Slot(evt) is { } slot && buffers[slot] is { } list ? [.. list] : [];

    /// <summary>The buffers at an event, for the renderer to walk; null when there are none.</summary>
    [PerFrame]
    internal List<CommandBuffer>? BuffersAt(CameraEvent evt) =>
        Slot(evt) is { } slot && buffers[slot] is { Count: > 0 } list ? list : null;

    /// <summary>Takes over every setting of another camera, its pose too.</summary>
    [Script]
    public void CopyFrom(Camera other)
    {
        clearFlags = other.clearFlags;
        backgroundColor = other.backgroundColor;
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        fieldOfView = other.fieldOfView;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        depth = other.depth;
        cullingMask = other.cullingMask;
        rect = other.rect;
        targetTexture = other.targetTexture;
        targetDepth = other.targetDepth;
        layerCullDistances = [.. other.layerCullDistances];
        layerCullSpherical = other.layerCullSpherical;
        allowHdr = other.allowHdr;
        DepthTextureMode = other.DepthTextureMode;
        replacementShader = other.replacementShader;
        replacementTag = other.replacementTag;
        customView = other.customView;
        customProjection = other.customProjection;
        customAspect = other.customAspect;
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
        SceneObject.Layer = other.SceneObject.Layer;
    }

    /// <summary>
    /// A world point in pixels of the target from its bottom left; z is the distance in front of the camera in world
    /// units, negative behind it.
    /// </summary>
    [Script]
    public Vector3 WorldToScreenPoint(Vector3 world) => ScreenProjection.WorldToScreenPoint(world);

    /// <summary>A world point as fractions of the camera's area from its bottom left; z as for screen points.</summary>
    [Script]
    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenProjection.WorldToViewportPoint(world);

    /// <summary>
    /// The area, view and projection that a point is projected with, as they are now: for projecting many points in a
    /// row while nothing moves or changes the camera.
    /// </summary>
    public ScreenProjection ScreenProjection
    {
        get
        {
            var pixels = PixelRect;
            return new ScreenProjection(pixels, WorldToCameraMatrix,
                customProjection ?? PlainProjectionAt(AspectOf(pixels)));
        }
    }

    /// <summary>The world point at a screen pixel, z world units in front of the camera.</summary>
    [Script]
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    [Script]
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        // The ray starts on the near plane; it goes on until its depth in view space is the one asked for.
        var ray = ViewportPointToRay(viewport);
        var view = WorldToCameraMatrix;
        var start = Vector3.Transform(ray.Origin, view).Z;
        var along = Vector3.TransformNormal(ray.Direction, view).Z;
        var distance = viewport.Z - start;
        return ray.Origin + ray.Direction * (along > 1e-6f ? distance / along : distance);
    }

    /// <summary>The ray from the camera through a screen pixel, starting on the near plane.</summary>
    [Script]
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewport(screen));

    [Script]
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var inverse = (WorldToCameraMatrix * ProjectionMatrix).Inverted;
        var x = viewport.X * 2f - 1f;
        var y = viewport.Y * 2f - 1f;
        var near = Unproject(new Vector4(x, y, -1f, 1f), inverse);
        var far = Unproject(new Vector4(x, y, 1f, 1f), inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>True when a renderer on that layer, centred there, lies past the layer's distance.</summary>
    [PerFrame]
    internal bool CullsByDistance(int layer, Vector3 center, in Matrix4x4 view)
    {
        var limit = (uint)layer < (uint)layerCullDistances.Length ? layerCullDistances[layer] : 0f;
        if (limit <= 0f)
            return false;
        var inView = Vector3.Transform(center, view);
        var distance = layerCullSpherical ? inView.Length() : inView.Z;
        return distance > limit;
    }

    protected override void OnEnable() => RenderLists.Cameras.Add(this);

    protected override void OnDisable() => RenderLists.Cameras.Remove(this);

    private static int? Slot(CameraEvent evt) => evt >= 0 && (int)evt < EventSlots ? (int)evt : null;

    private float AspectOf(in Rect pixels)
    {
        if (customAspect is { } aspect)
            return aspect;
        return pixels.Height > 0f ? pixels.Width / pixels.Height : 1f;
    }

    /// <summary>The projection of the camera's own settings at an aspect, made again only when one of them changed.</summary>
    private Matrix4x4 PlainProjectionAt(float aspect)
    {
        var inputs = new ProjectionInputs(orthographic, orthographicSize, fieldOfView, aspect, nearClipPlane, farClipPlane);
        if (inputs == projectionMadeFrom)
            return projection;
        projection = orthographic
            ? Matrix4x4.Orthographic(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize,
                orthographicSize, nearClipPlane, farClipPlane)
            : Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
        projectionMadeFrom = inputs;
        return projection;
    }

    private Vector3 ScreenToViewport(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width > 0f ? (screen.X - pixels.X) / pixels.Width : 0f,
            pixels.Height > 0f ? (screen.Y - pixels.Y) / pixels.Height : 0f,
            screen.Z);
    }

    private static Vector3 Unproject(Vector4 clip, in Matrix4x4 inverse)
    {
        var world = Vector4.Transform(clip, inverse);
        return MathF.Abs(world.W) > 1e-12f ? new Vector3(world.X, world.Y, world.Z) / world.W : Vector3.Zero;
    }

    /// <summary>What a plain projection is made from; the default matches no camera, whose aspect is never 0.</summary>
    private readonly record struct ProjectionInputs(
        bool Orthographic, float Size, float FieldOfView, float Aspect, float Near, float Far);
}
