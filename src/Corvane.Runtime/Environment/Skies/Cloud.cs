using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
using ShaderAsset = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Runtime.Environment.Skies;

/// <summary>
/// A turning cloud layer on a dome around the world, tinted by a sky colour and, with <see cref="EnableLightColor"/>,
/// brightened on the side of a light. Its values reach the material every frame, so content and tools may change them
/// at any time.
/// </summary>
public sealed class Cloud : SkyDomeLayer
{
    /// <summary>The keyword of the light's brightening.</summary>
    public const string LightColorKeyword = "LIGHT_COLOR";

    [Stored] public ShaderAsset? CloudShader;

    [Stored] public Texture? CloudTexture;

    /// <summary>How many times the texture repeats across the layer, 1 to 4.</summary>
    [Stored] public int CloudTextureTiling = 1;

    /// <summary>How much the texture's alpha is strengthened into cover, 1 to 10.</summary>
    [Stored] public float AlphaSaturation = 1.5f;

    /// <summary>How fast the layer turns, -1 to 1: tenths of a radian a second.</summary>
    [Stored] public float RotateSpeed = 0.5f;

    [Stored] public Color SkyColor = Color.White;

    [Stored] public bool EnableLightColor;

    [Stored] public Color LightColor = new(0.8f, 1f, 1f, 1f);

    /// <summary>How far towards the light a cloud's edge is looked for, 0.001 to 0.01.</summary>
    [Stored] public float LightStep = 0.002f;

    /// <summary>How much the light brightens the clouds, 0 to 1.</summary>
    [Stored] public float LightStrength = 0.4f;

    /// <summary>The light whose direction lights the clouds.</summary>
    [Stored] public Transform? LightTransform;

    private static readonly int texTilingId = ShaderAsset.PropertyToId("_TexTiling");
    private static readonly int alphaSaturationId = ShaderAsset.PropertyToId("_AlphaSaturation");
    private static readonly int rotateSpeedId = ShaderAsset.PropertyToId("_RotateSpeed");
    private static readonly int skyColorId = ShaderAsset.PropertyToId("_SkyColor");
    private static readonly int lightColorId = ShaderAsset.PropertyToId("_LightColor");
    private static readonly int lightStepId = ShaderAsset.PropertyToId("_LightStep");
    private static readonly int lightStrengthId = ShaderAsset.PropertyToId("_LightStrength");
    private static readonly int lightDirId = ShaderAsset.PropertyToId("_LightDir");

    protected override ShaderAsset? LayerShader => CloudShader;

    protected override Texture? LayerTexture => CloudTexture;

    protected override void Refresh(Material layer)
    {
        layer.SetFloat(texTilingId, CloudTextureTiling);
        layer.SetFloat(alphaSaturationId, AlphaSaturation);
        layer.SetFloat(rotateSpeedId, RotateSpeed);
        layer.SetColor(skyColorId, SkyColor);
        if (!EnableLightColor)
        {
            layer.DisableKeyword(LightColorKeyword);
            return;
        }

        layer.EnableKeyword(LightColorKeyword);
        layer.SetColor(lightColorId, LightColor);
        layer.SetFloat(lightStepId, LightStep);
        layer.SetFloat(lightStrengthId, LightStrength);
        if (LightTransform is { IsMissing: false })
            layer.SetVector(lightDirId, new Vector4(-LightTransform.Forward, 0f));
    }

    protected override void Step(Material layer) => Refresh(layer);
}
