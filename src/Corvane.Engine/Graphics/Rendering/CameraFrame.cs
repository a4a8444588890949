using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Shaders;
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

    /// <summary>The camera's area of its final target, in pixels from the bottom left.</summary>
    public Rect Pixels { get; set; }

    /// <summary>Where the image ends up: the camera's target texture, or null for the screen.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>
    /// A pooled texture of the camera's size that it draws into instead, when its buffers or effects must read the
    /// image, or it renders brighter than white; null when it draws straight into <see cref="Target"/>.
    /// </summary>
    public RenderTexture? OffScreen { get; set; }

    /// <summary>
    /// The multi-sampled target that the queues draw into until it is resolved into <see cref="Color"/>; null when the
    /// camera draws into that directly.
    /// </summary>
    public MultisampleTarget? Multisampled { get; set; }

    /// <summary>True when soft particles are on and the transparent queue draws a shader that fades against depth.</summary>
    public bool SoftParticleDepth { get; set; }

    /// <summary>"_CameraDepthTexture", when the camera's depth-texture mode or its soft particles ask for it.</summary>
    public RenderTexture? DepthTexture { get; set; }

    /// <summary>"_CameraDepthNormalsTexture", when the camera's depth-texture mode asks for it.</summary>
    public RenderTexture? DepthNormalsTexture { get; set; }

    /// <summary>The directional light's shadow map for this render, when it casts one.</summary>
    public RenderTexture? ShadowMap { get; set; }

    /// <summary>For each cascade, world space to its tile's coordinates in the shadow map and depth, 0 to 1.</summary>
    public Matrix4x4[] WorldToShadow { get; } = new Matrix4x4[4];

    /// <summary>For each cascade, its depth bias in map depth and its normal bias in world units.</summary>
    public Vector4[] ShadowBias { get; } = new Vector4[4];

    /// <summary>For each cascade, its tile of the shadow map: the lowest coordinates (xy) and the highest (zw).</summary>
    public Vector4[] ShadowTiles { get; } = new Vector4[4];

    /// <summary>For each cascade, the view depth where it ends.</summary>
    public float[] ShadowSplits { get; } = new float[4];

    /// <summary>The shadow test's strength (0 without a map), the cascade count, and the shadow distance (w).</summary>
    public Vector4 ShadowParams { get; set; }

    /// <summary>The shadow map's texel across and up (1 / its width and height), and 1 for soft edges or 0 for hard.</summary>
    public Vector4 ShadowFilter { get; set; }

    /// <summary>How many point lights map their shadows for this render, up to <see cref="SceneRenderer.MaxPointShadows"/>.</summary>
    public int PointShadowCount { get; set; }

    /// <summary>
    /// The point lights that map their shadows, in the order of their maps; the first <see cref="PointShadowCount"/>
    /// count.
    /// </summary>
    public Light?[] PointShadowLights { get; } = new Light?[SceneRenderer.MaxPointShadows];

    /// <summary>
    /// Each shadowed point light's cube, kept from render to render of this depth of nesting and made again when the
    /// resolution changes.
    /// </summary>
    public ShadowCube?[] PointShadowMaps { get; } = new ShadowCube?[SceneRenderer.MaxPointShadows];

    /// <summary>For each shadowed point light: strength, depth and normal bias per unit of distance, soft half-texel.</summary>
    public Vector4[] PointShadowParams { get; } = new Vector4[SceneRenderer.MaxPointShadows];

    /// <summary>True once the image effects have brought the image into <see cref="Target"/>.</summary>
    public bool Resolved { get; set; }

    /// <summary>True while the image-effect hooks run, when a blit to the screen fills only the camera's area.</summary>
    public bool InImageEffects { get; set; }

    /// <summary>What the draws go to now: the off-screen image until it is resolved, then the target.</summary>
    public RenderTexture? Color => Resolved ? Target : OffScreen ?? Target;

    /// <summary>The area drawn into within <see cref="Color"/>.</summary>
    public Rect Area => !Resolved && OffScreen is { } image ? new Rect(0f, 0f, image.Width, image.Height) : Pixels;

    /// <summary>The target that was active before this render, given back after it.</summary>
    public RenderTexture? PreviousTarget { get; set; }

    /// <summary>The target that holds a pooled depth buffer for this render, having none of its own.</summary>
    public RenderTexture? LentDepth { get; set; }

    /// <summary>True once the target is bound and the camera's globals are set, so that they need putting back.</summary>
    public bool Drawing { get; set; }

    /// <summary>The shader that draws every object in this render, set by a replacement render.</summary>
    public Shader? Replacement { get; set; }

    /// <summary>The tag whose values pair objects' shaders with the replacement's passes; "" pairs every object.</summary>
    public string ReplacementTag { get; set; } = "";

    public Plane[] Planes { get; } = new Plane[Maths.Frustum.PlaneCount];

    public List<Renderer> Visible { get; } = [];

    /// <summary>For each visible renderer, the depth of its centre in view space when it was culled.</summary>
    public List<float> VisibleDepths { get; } = [];

    /// <summary>Indices into the frame's queued draws that this camera sees.</summary>
    public List<int> VisibleQueued { get; } = [];

    public List<DrawItem> Opaque { get; } = [];

    public List<DrawItem> Transparent { get; } = [];

    /// <summary>The temporaries that this render's command buffers hold, by property id.</summary>
    public TemporarySet Temporaries { get; } = new();

    public void Reset()
    {
        Camera = null!;
        Target = null;
        OffScreen = null;
        Multisampled = null;
        SoftParticleDepth = false;
        DepthTexture = null;
        DepthNormalsTexture = null;
        ShadowMap = null;
        ShadowParams = Vector4.Zero;
        PointShadowCount = 0;
        Array.Clear(PointShadowLights);
        PreviousTarget = null;
        LentDepth = null;
        Drawing = false;
        Resolved = false;
        InImageEffects = false;
        Replacement = null;
        ReplacementTag = "";
        Visible.Clear();
        VisibleDepths.Clear();
        VisibleQueued.Clear();
        Opaque.Clear();
        Transparent.Clear();
    }
}

/// <summary>Temporaries taken by commands, by property id, given back to the pool when the render ends.</summary>
internal sealed class TemporarySet
{
    private readonly List<(int Property, RenderTexture Texture)> held = [];

    public RenderTexture? Find(int property)
    {
        for (var i = 0; i < held.Count; i++)
        {
            if (held[i].Property == property)
                return held[i].Texture;
        }

        return null;
    }

    public void Add(int property, RenderTexture texture)
    {
        Release(property);
        held.Add((property, texture));
    }

    public void Release(int property)
    {
        for (var i = 0; i < held.Count; i++)
        {
            if (held[i].Property != property)
                continue;
            TemporaryPool.Give(held[i].Texture);
            held.RemoveAt(i);
            return;
        }
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < held.Count; i++)
            TemporaryPool.Give(held[i].Texture);
        held.Clear();
    }
}
