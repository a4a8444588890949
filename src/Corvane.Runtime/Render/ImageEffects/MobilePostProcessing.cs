using System.Globalization;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Maths;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// Blur or bloom, a colour lookup table, simple filtering, chromatic aberration and a vignette in one final draw of
/// its camera's image, after an optional down-sampled blur chain. One material of five passes does it all, keywords
/// choosing the features; the component turns a 256 x 16 lookup strip into the 2D or 3D table that the final pass
/// samples, again only when the strip or the dimension changes.
/// </summary>
public sealed class MobilePostProcessing : Component
{
    /// <summary>The lookup strip: 16 slices of 16 x 16 side by side, blue choosing the slice.</summary>
    public const int StripWidth = 256;

    public const int StripHeight = 16;

    private const int Levels = 16;
    private const int Table2DSide = Levels * Levels;
    private const int ChainPass = 1;
    private const int FirstPass = 0;
    private const int BloomFirstPass = 2;
    private const int Final2DPass = 3;
    private const int Final3DPass = 4;

    private static readonly int blurTexID = Shader.PropertyToId("_BlurTex");
    private static readonly int maskTexID = Shader.PropertyToId("_MaskTex");
    private static readonly int blurAmountID = Shader.PropertyToId("_BlurAmount");
    private static readonly int colorID = Shader.PropertyToId("_Color");
    private static readonly int bloomAmountID = Shader.PropertyToId("_BloomAmount");
    private static readonly int bloomThresholdID = Shader.PropertyToId("_BloomThreshold");
    private static readonly int thresholdID = Shader.PropertyToId("_Threshold");
    private static readonly int bloomTexID = Shader.PropertyToId("_BloomTex");
    private static readonly int lutTex2DID = Shader.PropertyToId("_LutTex2D");
    private static readonly int lutTex3DID = Shader.PropertyToId("_LutTex3D");
    private static readonly int lutAmountID = Shader.PropertyToId("_LutAmount");
    private static readonly int contrastID = Shader.PropertyToId("_Contrast");
    private static readonly int brightnessID = Shader.PropertyToId("_Brightness");
    private static readonly int saturationID = Shader.PropertyToId("_Saturation");
    private static readonly int exposureID = Shader.PropertyToId("_Exposure");
    private static readonly int gammaID = Shader.PropertyToId("_Gamma");
    private static readonly int offsetID = Shader.PropertyToId("_Offset");
    private static readonly int vignetteID = Shader.PropertyToId("_Vignette");

    private const string BloomKeyword = "BLOOM";
    private const string BlurKeyword = "BLUR";
    private const string ChromaKeyword = "CHROMA";
    private const string LutKeyword = "LUT";
    private const string FilterKeyword = "FILTER";

    [Stored] public bool Blur;

    /// <summary>The blur's strength, 0 to 1; the chain runs only above 0.</summary>
    [Stored] public float BlurAmount = 1f;

    /// <summary>Where the blur applies, published as the global "_MaskTex" at start (white when none).</summary>
    [Stored] public Texture? BlurMask;

    /// <summary>The length of the blur chain, 1 to 5.</summary>
    [Stored] public int NumberOfPasses = 3;

    /// <summary>Bloom, which takes precedence over the blur.</summary>
    [Stored] public bool Bloom;

    [Stored] public Color BloomColor = Color.White;

    [Stored] public float BloomAmount = 1f;

    [Stored] public float BloomThreshold;

    [Stored] public float softKnee = 0.5f;

    [Stored] public bool LUT;

    /// <summary>2 for the 2D table, 3 for the 3D one; it also chooses the final pass.</summary>
    [Stored] public int LutDimension = 2;

    [Stored] public float LutAmount;

    /// <summary>The lookup strip, 256 x 16.</summary>
    [Stored] public Texture? SourceLut;

    [Stored] public bool ImageFiltering;

    [Stored] public float Contrast;

    [Stored] public float Brightness;

    [Stored] public float Saturation;

    [Stored] public float Exposure;

    [Stored] public float Gamma;

    [Stored] public bool ChromaticAberration;

    [Stored] public float Offset;

    [Stored] public bool Vignette;

    [Stored] public float VignetteValue = 1f;

    /// <summary>The effect material, whose shader has the five passes; required.</summary>
    [Stored] public Material? material;

    private int previousLutDimension;
    private Texture? previous;
    private Texture2D? converted2D;
    private Texture3D? converted3D;

    /// <summary>The strip whose wrong size was last reported, so that each bad strip is reported once.</summary>
    private Texture? reportedStrip;

    private bool tableReady;
    private bool warnedNoMaterial;
    private bool warnedPasses;

    /// <summary>The 256 x 256 table: 16 x 16 tiles of red across and green up, blue in 256 levels over the tiles.</summary>
    internal Texture2D? Converted2D => converted2D;

    /// <summary>The 16 x 16 x 16 table.</summary>
    internal Texture3D? Converted3D => converted3D;

    protected override void OnStart()
    {
        previousLutDimension = LutDimension;
        Shader.SetGlobalTexture(maskTexID, BlurMask is { IsDestroyed: false } mask ? mask : Texture2D.White);
    }

    protected override void OnUpdate()
    {
        if (LutDimension != previousLutDimension)
        {
            previousLutDimension = LutDimension;
            previous = SourceLut;
            RebuildTable();
        }
        else if (SourceLut != previous)
        {
            previous = SourceLut;
            RebuildTable();
        }
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is not { IsDestroyed: false } effect || effect.Shader is not { IsDestroyed: false, IsSupported: true })
        {
            EffectMaterials.PassThrough(source, destination, this, ref warnedNoMaterial);
            return;
        }

        RenderTexture? chain = null;
        if (!Blur && !Bloom)
        {
            effect.DisableKeyword(BlurKeyword);
            effect.DisableKeyword(BloomKeyword);
            effect.SetTexture(blurTexID, source);
        }
        else
        {
            SetUpBlurAndBloom(effect);
            if (BlurAmount > 0f)
                chain = RunChain(effect, source);
            effect.SetTexture(blurTexID, chain is null ? source : chain);
        }

        SetFeatures(effect);
        Drawing.Blit(source, destination, effect, LutDimension == 2 ? Final2DPass : Final3DPass);
        RenderTexture.ReleaseTemporary(chain);
    }

    protected override void OnDestroy()
    {
        EngineObject.DestroyImmediate(converted2D);
        EngineObject.DestroyImmediate(converted3D);
        converted2D = null;
        converted3D = null;
    }

    [PerFrame]
    private void SetUpBlurAndBloom(Material effect)
    {
        effect.SetFloat(blurAmountID, BlurAmount * 2.5f);
        EffectMaterials.SetKeyword(effect, BlurKeyword, !Bloom);
        EffectMaterials.SetKeyword(effect, BloomKeyword, Bloom);
        if (!Bloom)
            return;

        effect.SetFloat(bloomAmountID, BloomAmount);
        effect.SetColor(colorID, BloomColor);
        effect.SetFloat(bloomThresholdID, BloomThreshold);
        var threshold = Scalar.GammaToLinear(BloomThreshold);
        var knee = threshold * softKnee + 0.00001f;
        effect.SetVector(thresholdID, new Vector4(threshold, threshold - knee, 2f * knee, 0.25f / knee));
    }

    /// <summary>
    /// The down-sampled blur chain, whose result stays held for the final draw; null when the count of passes is out
    /// of range, where the final draw reads the source itself.
    /// </summary>
    [PerFrame]
    private RenderTexture? RunChain(Material effect, RenderTexture source)
    {
        var (w, h) = (source.Width, source.Height);
        var format = source.Format;
        var first = Bloom ? BloomFirstPass : ChainPass;
        RenderTexture a, b;
        switch (NumberOfPasses)
        {
            case 1:
                a = RenderTexture.GetTemporary(w / 2, h / 2, 0, format);
                Drawing.Blit(source, a, effect, FirstPass);
                return a;
            case 2:
                a = RenderTexture.GetTemporary(w / 2, h / 2, 0, format);
                b = RenderTexture.GetTemporary(w / 4, h / 4, 0, format);
                Drawing.Blit(source, b, effect, first);
                Drawing.Blit(b, a, effect, ChainPass);
                RenderTexture.ReleaseTemporary(b);
                return a;
            case 3:
                a = RenderTexture.GetTemporary(w / 4, h / 4, 0, format);
                b = RenderTexture.GetTemporary(w / 8, h / 8, 0, format);
                Drawing.Blit(source, a, effect, first);
                effect.SetTexture(bloomTexID, a);
                Drawing.Blit(a, b, effect, ChainPass);
                effect.SetTexture(bloomTexID, b);
                Drawing.Blit(b, a, effect, ChainPass);
                effect.SetTexture(bloomTexID, null);
                RenderTexture.ReleaseTemporary(b);
                return a;
            case 4:
                return RunLadder(effect, source, first, backToQuarter: false);
            case 5:
                return RunLadder(effect, source, first, backToQuarter: true);
            default:
                if (!warnedPasses)
                {
                    warnedPasses = true;
                    Log.Warning("NumberOfPasses must be 1 to 5; the picture is not blurred.", this);
                }

                return null;
        }
    }

    /// <summary>
    /// The long chains: down from the source to a quarter, an eighth and a sixteenth of each side, then back up to the
    /// eighth (4 passes) or on to the quarter (5), which is held for the final draw.
    /// </summary>
    [PerFrame]
    private static RenderTexture RunLadder(Material effect, RenderTexture source, int first, bool backToQuarter)
    {
        var (w, h) = (source.Width, source.Height);
        var format = source.Format;
        var quarter = RenderTexture.GetTemporary(w / 4, h / 4, 0, format);
        var eighth = RenderTexture.GetTemporary(w / 8, h / 8, 0, format);
        var sixteenth = RenderTexture.GetTemporary(w / 16, h / 16, 0, format);
        Drawing.Blit(source, quarter, effect, first);
        Drawing.Blit(quarter, eighth, effect, ChainPass);
        Drawing.Blit(eighth, sixteenth, effect, ChainPass);
        Drawing.Blit(sixteenth, eighth, effect, ChainPass);
        RenderTexture.ReleaseTemporary(sixteenth);
        if (!backToQuarter)
        {
            RenderTexture.ReleaseTemporary(quarter);
            return eighth;
        }

        Drawing.Blit(eighth, quarter, effect, ChainPass);
        RenderTexture.ReleaseTemporary(eighth);
        return quarter;
    }

    [PerFrame]
    private void SetFeatures(Material effect)
    {
        var lookup = LUT && tableReady;
        EffectMaterials.SetKeyword(effect, LutKeyword, lookup);
        if (lookup)
        {
            effect.SetFloat(lutAmountID, LutAmount);
            if (LutDimension == 2)
                effect.SetTexture(lutTex2DID, converted2D);
            else
                effect.SetTexture(lutTex3DID, converted3D);
        }

        EffectMaterials.SetKeyword(effect, FilterKeyword, ImageFiltering);
        if (ImageFiltering)
        {
            effect.SetFloat(contrastID, Contrast + 1f);
            effect.SetFloat(brightnessID, Brightness * 0.5f + 0.5f);
            effect.SetFloat(saturationID, Saturation + 1f);
            effect.SetFloat(exposureID, Exposure);
            effect.SetFloat(gammaID, Gamma);
        }

        EffectMaterials.SetKeyword(effect, ChromaKeyword, ChromaticAberration);
        if (ChromaticAberration)
            effect.SetFloat(offsetID, Offset);

        effect.SetFloat(vignetteID, Vignette ? VignetteValue * 2.5f : 0f);
    }

    /// <summary>
    /// Builds the table of the current dimension from the strip; a strip of the wrong size is reported once and
    /// leaves the lookup off until a good one comes.
    /// </summary>
    private void RebuildTable()
    {
        if (SourceLut is not { IsDestroyed: false } strip)
            return;
        if (strip is not Texture2D { IsReadable: true } readable || strip.Width != StripWidth
            || strip.Height != StripHeight)
        {
            tableReady = false;
            if (reportedStrip != strip)
            {
                reportedStrip = strip;
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"The lookup strip \"{strip.Name}\" is {strip.Width} x {strip.Height}; it must be a readable "
                    + $"{StripWidth} x {StripHeight} texture."), this);
            }

            return;
        }

        var pixels = readable.GetPixels32();
        if (LutDimension == 2)
            Build2D(pixels);
        else
            Build3D(pixels);
        tableReady = true;
    }

    /// <summary>
    /// Pixel (i·16 + r, j·16 + g) is the strip's red r and green g, blue between slices j and j + 1 (the last slice
    /// again past the end) by i / 16: tile rows give the coarse level, tile columns the fine one.
    /// </summary>
    private void Build2D(Color32[] strip)
    {
        EngineObject.DestroyImmediate(converted2D);
        var table = new Color32[Table2DSide * Table2DSide];
        for (var j = 0; j < Levels; j++)
        {
            var next = Math.Min(j + 1, Levels - 1);
            for (var i = 0; i < Levels; i++)
            {
                var t = i / (float)Levels;
                for (var g = 0; g < Levels; g++)
                {
                    var row = (Levels - 1 - g) * StripWidth;
                    for (var r = 0; r < Levels; r++)
                    {
                        var from = strip[row + j * Levels + r];
                        var to = strip[row + next * Levels + r];
                        table[(j * Levels + g) * Table2DSide + i * Levels + r] = Lerp(from, to, t);
                    }
                }
            }
        }

        converted2D = new Texture2D(Table2DSide, Table2DSide, TextureFormat.Rgba32, mipChain: false)
        {
            Name = "Lookup Table 2D",
            HideFlags = HideFlags.DontSave,
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        converted2D.SetPixels32(table);
        converted2D.Apply();
    }

    /// <summary>Voxel (r, g, b) is strip pixel (b·16 + r, 15 − g), green counted from the strip's top.</summary>
    private void Build3D(Color32[] strip)
    {
        EngineObject.DestroyImmediate(converted3D);
        var table = new Texture3D(Levels, Levels, Levels, TextureFormat.Rgba32, mipChain: false)
        {
            Name = "Lookup Table 3D",
            HideFlags = HideFlags.DontSave,
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        for (var b = 0; b < Levels; b++)
        {
            for (var g = 0; g < Levels; g++)
            {
                for (var r = 0; r < Levels; r++)
                    table.SetPixel(r, g, b, strip[(Levels - 1 - g) * StripWidth + b * Levels + r]);
            }
        }

        table.Apply();
        converted3D = table;
    }

    private static Color32 Lerp(Color32 from, Color32 to, float t) => new(
        (byte)MathF.Round(from.R + (to.R - from.R) * t), (byte)MathF.Round(from.G + (to.G - from.G) * t),
        (byte)MathF.Round(from.B + (to.B - from.B) * t), (byte)MathF.Round(from.A + (to.A - from.A) * t));
}
