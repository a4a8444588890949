using System.Globalization;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
using ShaderAsset = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Runtime.Environment.Skies;

/// <summary>
/// A sky texture on a dome around the world, which scripts can move, with the scene's distance fog, to another sky
/// and fog in a timed cross-fade (<see cref="ChangeSceneAtmosphere"/>) and back (<see cref="RecoverSceneAtmosphere"/>).
/// The fade takes one fixed step of progress a frame, so it lasts as many frames whatever the frame rate: 50 with the
/// usual step of 0.02 s. Its first half fades the old sky out, the second the new one in.
/// </summary>
[Script("Corvane")]
public sealed class BackgroundDome : SkyDomeLayer
{
    /// <summary>The progress at which the sky texture is swapped.</summary>
    private const float SwapPoint = 0.5f;

    [Stored, Script] public ShaderAsset? Shader;

    /// <summary>The sky texture on the dome.</summary>
    [Stored, Script] public Texture? texture;

    /// <summary>The texture's scale (xy) and offset (zw), "_MainTex_ST".</summary>
    [Stored, Script] public Vector4 MainTexST = new(1f, 1f, 0f, 0f);

    /// <summary>The sky texture that <see cref="ChangeSceneAtmosphere"/> changes to.</summary>
    [Stored, Script] public Texture? preTexture;

    private static readonly int transparencyId = ShaderAsset.PropertyToId("_Transparency");
    private static readonly int mainTexStId = ShaderAsset.PropertyToId("_MainTex_ST");

    private Texture? showTexture;
    private Texture? curTexture;
    private Color curFogColor;
    private float curFogStartDis;
    private float curFogEndDis;
    private Color oldFogColor;
    private float oldFogStartDis;
    private float oldFogEndDis;
    private float colorPer = 1f;
    private bool isChangeSky = true;

    /// <summary>Whether a change saved the scene's fog, which a recovery then restores.</summary>
    private bool savedFog;

    /// <summary>Whether a cross-fade is under way.</summary>
    public bool Fading => colorPer < 1f;

    protected override ShaderAsset? LayerShader => Shader;

    protected override Texture? LayerTexture => texture;

    /// <summary>
    /// Starts a fade of the scene's fog to the values given and, with <paramref name="isChangeSky"/>, of the sky to
    /// <see cref="preTexture"/>. Without a <see cref="preTexture"/>, or with a start distance that is not a positive
    /// number, nothing changes.
    /// </summary>
    [Script]
    public void ChangeSceneAtmosphere(Color fogColor, float fogStatDis, float fogEndDis, bool isChangeSky)
    {
        if (preTexture.IsMissing)
        {
            Log.Warning($"BackgroundDome on {SceneObject.Name}: no preTexture to change the sky to; nothing changes",
                this);
            return;
        }

        if (!float.IsFinite(fogStatDis) || fogStatDis <= 0f)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"BackgroundDome on {SceneObject.Name}: the fog's start distance {fogStatDis} is not above 0; nothing changes"),
                this);
            return;
        }

        oldFogColor = RenderSettings.FogColor;
        oldFogStartDis = RenderSettings.FogStartDistance;
        oldFogEndDis = RenderSettings.FogEndDistance;
        savedFog = true;
        curFogColor = fogColor;
        curFogStartDis = fogStatDis;
        curFogEndDis = fogEndDis;
        if (isChangeSky)
            curTexture = preTexture;
        colorPer = 0f;
        this.isChangeSky = isChangeSky;
    }

    /// <summary>
    /// Fades the fog back to what the last change found, and the sky back to the starting one where a change moved
    /// it. Before any change, nothing happens.
    /// </summary>
    [Script]
    public void RecoverSceneAtmosphere()
    {
        if (!savedFog)
            return;
        curFogColor = oldFogColor;
        curFogStartDis = oldFogStartDis;
        curFogEndDis = oldFogEndDis;
        if (!curTexture.IsMissing)
            curTexture = showTexture;
        colorPer = 0f;
    }

    protected override void OnCreate() => showTexture = texture;

    protected override void Refresh(Material layer)
    {
        layer.MainTexture = texture;
        layer.SetVector(mainTexStId, MainTexST);
    }

    protected override void Step(Material layer)
    {
        if (colorPer >= 1f)
            return;

        colorPer += Time.FixedDelta;
        var p = Math.Clamp(colorPer, 0f, 1f);
        RenderSettings.FogColor = Color.LerpUnclamped(RenderSettings.FogColor, curFogColor, p);
        RenderSettings.FogStartDistance = Scalar.LerpUnclamped(RenderSettings.FogStartDistance, curFogStartDis, p);
        RenderSettings.FogEndDistance = Scalar.LerpUnclamped(RenderSettings.FogEndDistance, curFogEndDis, p);
        if (!isChangeSky)
            return;

        float share;
        if (colorPer <= SwapPoint)
            share = SwapPoint - colorPer;
        else
        {
            if (texture != curTexture)
            {
                texture = curTexture;
                Refresh(layer);
            }

            share = colorPer - SwapPoint;
        }

        layer.SetFloat(transparencyId, 2f * share);
    }
}
