using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.Shadows;

/// <summary>
/// A sharp real-time shadow for one target, without shadow maps: an orthographic light camera on this object draws
/// the shadow-casting layers into a texture, which the projector on the same object casts onto the ground as
/// "_ShadowTex". After all updates the object follows its target along the light's direction, which the caller
/// sets or the scene's sun gives. The projector draws with its own copy of the material it was given, so that
/// shadows made from one template each cast their own texture.
/// </summary>
[Script("Corvane")]
public sealed class ShadowProjector : Component
{
    /// <summary>The layer the light camera draws when no names are given.</summary>
    public const string DefaultCasterLayer = "CastShadow";

    /// <summary>How often the projector's material is checked for its shadow texture, in seconds.</summary>
    public const float TextureCheckPeriod = 10f;

    private const int TextureSize = 1024;
    private const string TextureName = "ShadowProjector";

    /// <summary>The shader tag that picks the replacement's pass for each caster.</summary>
    private const string ReplacementTag = "RenderType";
    private static readonly int shadowTextureId = Shader.PropertyToId("_ShadowTex");

    // Where the scene's sun may be, in order of preference, and the hero light's parent and name.
    private static readonly string[] sunPaths =
        ["Main/Weather/DayNightCycle/SunRoot/Sun", "Weather/DayNightCycle/SunRoot/Sun"];

    private const string HeroLightParent = "Main";
    private const string HeroLightName = "Hero light";

    [Stored] private Transform? target;
    [Stored] private Shader? shadowReplaceShader;

    /// <summary>Distance from the target along the light's direction at which the object sits; negative is towards the light.</summary>
    [Stored] private float offset;

    /// <summary>Whether a light camera made from now on draws the casters with <see cref="ShadowReplaceShader"/>.</summary>
    [Stored] private bool isReplaceShadow = true;

    /// <summary>The light's direction; zero takes it from the scene when it is next needed.</summary>
    [Stored] private Vector3 lightForward;

    /// <summary>Names of the layers the light camera draws; none is <see cref="DefaultCasterLayer"/>.</summary>
    [Stored] private string[]? cullingMasks;

    private float elapseTime;
    private Camera? lightCamera;
    private RenderTexture? shadowRt;
    private Projector? projector;
    private Material? ownMaterial;

    /// <summary>The shader the light camera draws the casters with, keyed by the tag "RenderType".</summary>
    [Script(Name = "shadowReplaceShader")]
    public Shader? ShadowReplaceShader { get => shadowReplaceShader; set => shadowReplaceShader = value; }

    /// <summary>Distance from the target along the light's direction; negative is towards the light.</summary>
    public float Offset { get => offset; set => offset = value; }

    /// <summary>The light's direction, as set or found; zero until then.</summary>
    public Vector3 LightForward { get => lightForward; set => lightForward = value; }

    /// <summary>The names of the layers the light camera draws, as set; null until set.</summary>
    public string[]? CullingMasks { get => cullingMasks; set => cullingMasks = value; }

    /// <summary>The camera that draws the casters, from the start hook until destruction.</summary>
    public Camera? LightCamera => lightCamera;

    /// <summary>The texture the casters are drawn into, or null.</summary>
    public RenderTexture? ShadowTexture => shadowRt;

    /// <summary>Whether a light camera made from now on draws the casters with the replacement shader.</summary>
    public bool IsReplaceShadow => isReplaceShadow;

    /// <summary>The object the shadow follows.</summary>
    public Transform? Target => target;

    [Script] public void SetTarget(Transform? value) => target = value;

    /// <summary>Stores the choice; it takes effect only on a light camera made after it.</summary>
    [Script] public void SetIsReplaceShadow(bool value) => isReplaceShadow = value;

    [Script]
    public void SetLightForward(float x, float y, float z)
    {
        lightForward = new Vector3(x, y, z);
        UpdateForward();
    }

    [Script]
    public void SetCullingMasks(string[]? names)
    {
        cullingMasks = names;
        UpdateCullingMask();
    }

    /// <summary>Points the object along the light; a zero direction is first taken from the scene's sun.</summary>
    [Script]
    public void UpdateForward()
    {
        if (lightForward.LengthSquared() < 1e-10f)
        {
            if (FindLight() is { } light)
                lightForward = light.Forward;
            else
                Log.Error("not found Hero light", this);
        }

        // Along zero this is no turn at all.
        Transform.Rotation = Quaternion.LookRotation(lightForward);
    }

    /// <summary>Gives the light camera the mask of the named layers; no names is the shadow-casting layer.</summary>
    [Script]
    public void UpdateCullingMask()
    {
        if (lightCamera.IsMissing)
            return;
        if (cullingMasks is not { Length: > 0 })
            cullingMasks = [DefaultCasterLayer];
        lightCamera!.CullingMask = Layers.GetMask(cullingMasks);
    }

    protected override void OnStart()
    {
        projector = Get<Projector>();
        if (lightCamera.IsMissing)
            CreateLightCamera();
        UpdateForward();
    }

    protected override void OnLateUpdate()
    {
        if (!target.IsMissing)
        {
            Transform.Rotation = Quaternion.LookRotation(Transform.Forward, target!.Up);
            Transform.Position = target.Position + Transform.Forward * offset;
        }

        if (elapseTime >= TextureCheckPeriod)
        {
            RepairTexture();
            elapseTime = 0f;
        }

        elapseTime += Time.Delta;
    }

    protected override void OnDestroy()
    {
        if (shadowRt is not null)
            RenderTexture.ReleaseTemporary(shadowRt);
        shadowRt = null;
        if (!lightCamera.IsMissing)
            Destroy(lightCamera);
        lightCamera = null;
        if (!ownMaterial.IsMissing)
            Destroy(ownMaterial!);
        ownMaterial = null;
    }

    /// <summary>An orthographic camera on this object with the projector's frustum, drawing into the shadow texture.</summary>
    private void CreateLightCamera()
    {
        shadowRt = CreateTexture();
        var camera = SceneObject.Add<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        if (projector is { } source)
        {
            camera.FarClipPlane = source.FarClipPlane;
            camera.NearClipPlane = source.NearClipPlane;
            camera.FieldOfView = source.FieldOfView;
            camera.Aspect = source.AspectRatio;
            camera.OrthographicSize = source.OrthographicSize;
        }

        camera.TargetTexture = shadowRt;
        if (isReplaceShadow)
            camera.SetReplacementShader(shadowReplaceShader, ReplacementTag);
        lightCamera = camera;
        UpdateCullingMask();
        if (projector?.Material is { } shared)
        {
            ownMaterial = new Material(shared);
            projector.Material = ownMaterial;
            ownMaterial.SetTexture(shadowTextureId, shadowRt);
        }
    }

    /// <summary>
    /// Gives the projector's material its shadow texture again if it has lost it, making one if need be. A texture
    /// destroyed under the material counts as lost: the binding alone would leave the ground without a shadow.
    /// </summary>
    private void RepairTexture()
    {
        if (projector?.Material is not { } material || material.GetTexture(shadowTextureId) is { IsDestroyed: false })
            return;
        if (shadowRt.IsMissing)
        {
            shadowRt = CreateTexture();
            if (!lightCamera.IsMissing)
                lightCamera!.TargetTexture = shadowRt;
        }

        material.SetTexture(shadowTextureId, shadowRt);
    }

    private static RenderTexture CreateTexture()
    {
        var texture = RenderTexture.GetTemporary(TextureSize, TextureSize, 0, RenderTextureFormat.Rgba8);
        texture.Name = TextureName;
        texture.FilterMode = FilterMode.Bilinear;
        return texture;
    }

    private static Transform? FindLight()
    {
        foreach (var path in sunPaths)
        {
            if (SceneObject.Find(path) is { } sun)
                return sun.Transform;
        }

        return SceneObject.Find(HeroLightParent)?.Transform.Find(HeroLightName);
    }
}
