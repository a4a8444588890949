using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.PostProcessing.Effects;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// What the stack's recordings share: the full-screen triangle, the two ways of drawing one image into another, the
/// copy material of the current shader set, and the table of effect types.
/// </summary>
[Script("QvPostProcessing")]
public static class QvRuntimeUtilities
{
    private static Mesh? s_FullscreenTriangle;
    private static QvPostProcessResources? s_Resources;
    private static Material? s_CopyStdMaterial;
    private static Texture2D? m_TransparentTexture;

    /// <summary>The effect-settings classes, in the order they register; a fixed table rather than a scan of types.</summary>
    private static readonly Type[] effectTypes =
        [typeof(QvBloom), typeof(QvColorGrading), typeof(QvDepthOfField), typeof(QvWave)];

    /// <summary>The triangle (-1, -1), (-1, 3), (3, -1), which covers the clip-space square once.</summary>
    public static Mesh fullscreenTriangle
    {
        get
        {
            if (s_FullscreenTriangle is { IsDestroyed: false } mesh)
                return mesh;
            s_FullscreenTriangle = PrimitiveMeshes.FullScreenTriangle();
            s_FullscreenTriangle.HideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset;
            return s_FullscreenTriangle;
        }
    }

    /// <summary>The copy material of the shader set last handed over; null while that set has no copy shader.</summary>
    public static Material? copyStdMaterial
    {
        get
        {
            if (s_CopyStdMaterial is { IsDestroyed: false } material)
                return material;
            if (s_Resources?.shaders.copyStd is not { IsDestroyed: false } shader)
                return null;
            s_CopyStdMaterial = new Material(shader)
            {
                Name = "PostProcess - CopyStd",
                HideFlags = HideFlags.HideAndDontSave,
            };
            return s_CopyStdMaterial;
        }
    }

    /// <summary>A 1 × 1 texture whose only pixel is transparent black.</summary>
    public static Texture2D transparentTexture
    {
        get
        {
            if (m_TransparentTexture is { IsDestroyed: false } texture)
                return texture;
            m_TransparentTexture = new Texture2D(1, 1, TextureFormat.Rgba32, mipChain: false)
            {
                Name = "Transparent Texture",
                HideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset,
            };
            m_TransparentTexture.SetPixel32(0, 0, new Color32(0, 0, 0, 0));
            m_TransparentTexture.Apply();
            return m_TransparentTexture;
        }
    }

    /// <summary>Half-float RGBA where the device draws into it, else the platform's format for bright images.</summary>
    public static RenderTextureFormat defaultHDRRenderTextureFormat =>
        QvTextureFormatUtilities.IsSupported(RenderTextureFormat.Rgba16F)
            ? RenderTextureFormat.Rgba16F
            : RenderTextureFormat.DefaultHdr;

    /// <summary>Takes a new shader set; the copy material is made again from it.</summary>
    public static void UpdateResources(QvPostProcessResources? resources)
    {
        Destroy(s_CopyStdMaterial);
        s_CopyStdMaterial = null;
        s_Resources = resources;
    }

    /// <summary>Records a draw of <paramref name="source"/> over all of <paramref name="destination"/> through a sheet.</summary>
    public static void BlitFullscreenTriangle(this CommandBuffer cmd, RenderTargetIdentifier source,
        RenderTargetIdentifier destination, QvPropertySheet sheet, int pass)
    {
        cmd.SetGlobalTexture(QvShaderIDs.MainTex, source);
        cmd.SetRenderTarget(destination);
        cmd.DrawMesh(fullscreenTriangle, Matrix4x4.Identity, sheet.material, 0, pass, sheet.properties);
    }

    /// <summary>Records the engine's own copy of one image into another, through a material.</summary>
    public static void BuiltinBlit(this CommandBuffer cmd, RenderTargetIdentifier source,
        RenderTargetIdentifier destination, Material? material, int pass = 0)
    {
        cmd.SetRenderTarget(destination);
        cmd.Blit(source, destination, material, pass);
    }

    /// <summary>Destroys an engine object; nothing for null.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is not null)
            EngineObject.Destroy(obj);
    }

    public static void CreateIfNull<T>(ref T? obj) where T : class, new() => obj ??= new T();

    /// <summary>The registered effect-settings classes, in registration order.</summary>
    public static IReadOnlyList<Type> GetAllTypesDerivedFrom<T>()
    {
        var result = new List<Type>();
        foreach (var type in effectTypes)
        {
            if (typeof(T).IsAssignableFrom(type))
                result.Add(type);
        }

        return result;
    }

    /// <summary>The attribute of that kind declared on the class itself, not inherited.</summary>
    public static T GetAttribute<T>(Type type) where T : Attribute =>
        (T)Attribute.GetCustomAttribute(type, typeof(T), inherit: false)!;

    public static float Exp2(float x) => MathF.Exp(x * 0.6931472f);

    internal static bool IsSettingsType(Type type) => typeof(QvPostProcessEffectSettings).IsAssignableFrom(type);
}
