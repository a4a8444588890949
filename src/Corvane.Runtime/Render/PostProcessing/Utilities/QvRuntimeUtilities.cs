using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.PostProcessing.Effects;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// What the stack's recordings share: the full-screen triangle, the two ways of drawing one image into another, the
/// copy material of the current shader set, and the table of effect types. The shader set and its copy material are
/// the running engine's, handed over by its layers; the triangle and the transparent texture serve every engine and
/// are made again once destroyed.
/// </summary>
[Script("QvPostProcessing")]
public static class QvRuntimeUtilities
{
    private static Mesh? fullscreenTriangle;
    private static Texture2D? transparentTexture;

    /// <summary>The effect-settings classes, in the order they register; a fixed table rather than a scan of types.</summary>
    private static readonly Type[] effectTypes =
        [typeof(QvBloom), typeof(QvColorGrading), typeof(QvDepthOfField), typeof(QvWave)];

    /// <summary>The triangle (-1, -1), (-1, 3), (3, -1), which covers the clip-space square once.</summary>
    public static Mesh FullscreenTriangle
    {
        get
        {
            if (fullscreenTriangle is { IsDestroyed: false } mesh)
                return mesh;
            fullscreenTriangle = PrimitiveMeshes.FullScreenTriangle();
            fullscreenTriangle.HideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset;
            return fullscreenTriangle;
        }
    }

    private static ShaderSet Current => EngineModules.Current.Get<ShaderSet>();

    /// <summary>
    /// The copy material of the shader set last handed over in this engine; null while that set has no copy shader.
    /// </summary>
    public static Material? CopyStdMaterial
    {
        get
        {
            var current = Current;
            if (current.CopyStd is { IsDestroyed: false } material)
                return material;
            if (current.Resources?.shaders.copyStd is not { IsDestroyed: false } shader)
                return null;
            current.CopyStd = new Material(shader)
            {
                Name = "PostProcess - CopyStd",
                HideFlags = HideFlags.HideAndDontSave,
            };
            return current.CopyStd;
        }
    }

    /// <summary>A 1 × 1 texture whose only pixel is transparent black.</summary>
    public static Texture2D TransparentTexture
    {
        get
        {
            if (transparentTexture is { IsDestroyed: false } texture)
                return texture;
            transparentTexture = new Texture2D(1, 1, TextureFormat.Rgba32, mipChain: false)
            {
                Name = "Transparent Texture",
                HideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset,
            };
            transparentTexture.SetPixel32(0, 0, new Color32(0, 0, 0, 0));
            transparentTexture.Apply();
            return transparentTexture;
        }
    }

    /// <summary>Half-float RGBA where the device draws into it, else the platform's format for bright images.</summary>
    public static RenderTextureFormat DefaultHDRRenderTextureFormat =>
        QvTextureFormatUtilities.IsSupported(RenderTextureFormat.Rgba16F)
            ? RenderTextureFormat.Rgba16F
            : RenderTextureFormat.DefaultHdr;

    /// <summary>Takes a new shader set; the copy material is made again from it.</summary>
    public static void UpdateResources(QvPostProcessResources? resources)
    {
        var current = Current;
        Destroy(current.CopyStd);
        current.CopyStd = null;
        current.Resources = resources;
    }

    /// <summary>Records a draw of <paramref name="source"/> over all of <paramref name="destination"/> through a sheet.</summary>
    public static void BlitFullscreenTriangle(this CommandBuffer cmd, RenderTargetIdentifier source,
        RenderTargetIdentifier destination, QvPropertySheet sheet, int pass)
    {
        cmd.SetGlobalTexture(QvShaderIDs.MainTex, source);
        cmd.SetRenderTarget(destination);
        cmd.DrawMesh(FullscreenTriangle, Matrix4x4.Identity, sheet.Material, 0, pass, sheet.Properties);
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

    /// <summary>The shader set an engine's layers handed over last, and the copy material made from it.</summary>
    private sealed class ShaderSet
    {
        public QvPostProcessResources? Resources;
        public Material? CopyStd;
    }
}
