using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// Blurs its camera's image: a vertical then a horizontal pass of the runtime's blur shader, repeated, at the image's
/// size shifted down by <see cref="downSample"/> bits.
/// </summary>
[Script("Corvane")]
public sealed class GaussianBlur : Component
{
    /// <summary>The shader the blur always draws with, whatever <see cref="shader"/> holds.</summary>
    public const string ShaderName = "Game/PostEffect/GaussianBlur";

    /// <summary>A shift of 31 bits or more leaves nothing of any size.</summary>
    private const int MaxShift = 31;

    private static readonly int offsetsID = Shader.PropertyToId("_offsets");

    /// <summary>Stored with the effect but not drawn with: the material comes from the shader of <see cref="ShaderName"/>.</summary>
    [Stored, Script] public Shader? shader;

    /// <summary>The step between the blur's taps, in texels of the working size.</summary>
    [Stored, Script] public float BlurRadius = 1f;

    /// <summary>The working size is the image's shifted right by this many bits: 1 halves each side.</summary>
    [Stored, Script] public int downSample = 1;

    /// <summary>How many vertical-and-horizontal pairs of passes run; 0 copies the image through unblurred.</summary>
    [Stored, Script] public int iteration = 1;

    private Material? material;
    private bool warnedNoMaterial;

    /// <summary>The blur's material, made from the shader of <see cref="ShaderName"/> when there is none yet.</summary>
    [Script(Name = "_Material")]
    public Material? Material
    {
        get
        {
            if (material is not { IsDestroyed: false })
                material = EffectMaterials.Generate(Shader.Find(ShaderName));
            return material;
        }
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Material is not { } blur)
        {
            EffectMaterials.PassThrough(source, destination, this, ref warnedNoMaterial);
            return;
        }

        var shift = Math.Clamp(downSample, 0, MaxShift);
        var (width, height) = (source.Width >> shift, source.Height >> shift);
        var a = RenderTexture.GetTemporary(width, height, 0, source.Format);
        var b = RenderTexture.GetTemporary(width, height, 0, source.Format);
        Drawing.Blit(source, a);
        for (var i = 0; i < iteration; i++)
        {
            blur.SetVector(offsetsID, new Vector4(0f, BlurRadius, 0f, 0f));
            Drawing.Blit(a, b, blur);
            blur.SetVector(offsetsID, new Vector4(BlurRadius, 0f, 0f, 0f));
            Drawing.Blit(b, a, blur);
        }

        Drawing.Blit(a, destination);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    protected override void OnDestroy()
    {
        if (material is { IsDestroyed: false })
            EngineObject.Destroy(material);
        material = null;
    }
}
