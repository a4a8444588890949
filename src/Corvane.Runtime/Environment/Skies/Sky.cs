using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Skies;

/// <summary>
/// The scene's skybox: a colour gradient from the horizon up, baked into a texture one pixel wide, with a sun, a
/// textured moon and a turned space cube, which can cross-fade to a second gradient under outside control. Its
/// material is the scene's skybox every frame; a camera with a skybox of its own shows that one instead.
/// </summary>
[Script("Corvane")]
public sealed class Sky : Component
{
    /// <summary>How many pixels tall the baked gradient is.</summary>
    public enum EnumTextureSize
    {
        _32x1 = 32,
        _64x1 = 64,
        _128x1 = 128,
        _256x1 = 256,
        _512x1 = 512,
        _1024x1 = 1024,
    }

    private const string NullGradient = "【渐变天空盒】Gradient为null";
    private const string NotBlending = "【渐变天空盒】没有在blending状态";
    private const string NoMaterial = "【渐变天空盒】无法创建天空盒材质，天空盒已关闭";

    /// <summary>The moon's size term at size 0; each unit of size takes <see cref="MoonSizeRange"/> from it.</summary>
    private const float MoonSizeBase = 8f;

    private const float MoonSizeRange = 7.5f;

    [Stored] public Shader? SkyboxShader;

    [Stored]
    public Gradient SkyGradient = DefaultGradient();

    [Stored] public EnumTextureSize TextureSize = EnumTextureSize._32x1;

    /// <summary>The sun's colour; black switches the sun off.</summary>
    [Stored] public Color SunColor = new(0.51f, 0.32f, 0.03f, 1f);

    /// <summary>Widens the sun's glow as it rises, -10 to 10.</summary>
    [Stored] public float SunOffset;

    [Stored] public Texture? MoonTex;

    /// <summary>The moon's direction as angles in degrees, -180 to 180.</summary>
    [Stored] public float MoonRotX = 45f;

    [Stored] public float MoonRotY;

    /// <summary>The moon's size, 0 to 1.</summary>
    [Stored] public float MoonSize = 0.8f;

    /// <summary>The moon's opacity, 0 to 1; 0 switches the moon off.</summary>
    [Stored] public float MoonAlpha;

    [Stored] public Cubemap? SpaceTex;

    /// <summary>The space layer's turn as angles in degrees, -180 to 180.</summary>
    [Stored] public float SpaceRotX;

    [Stored] public float SpaceRotY;

    [Stored] public float SpaceRotZ;

    /// <summary>How much of the space layer shows, 0 to 1; 0 switches it off.</summary>
    [Stored] public float SpaceAlpha;

    /// <summary>How tightly the gradient hugs the horizon, 1 to 50.</summary>
    [Stored] public float Stretch = 16f;

    /// <summary>The sky's brightness, 0 to 8.</summary>
    [Stored] public float Exposure = 1f;

    private static readonly int mainTexId = Shader.PropertyToId("_MainTex");
    private static readonly int stretchId = Shader.PropertyToId("_Stretch");
    private static readonly int exposureId = Shader.PropertyToId("_Exposure");
    private static readonly int sunColorId = Shader.PropertyToId("_SunColor");
    private static readonly int sunOffsetId = Shader.PropertyToId("_SunOffset");
    private static readonly int moonTexId = Shader.PropertyToId("_MoonTex");
    private static readonly int moonDirSizeId = Shader.PropertyToId("_MoonDirSize");
    private static readonly int moonAlphaId = Shader.PropertyToId("_MoonAlpha");
    private static readonly int spaceTexId = Shader.PropertyToId("_SpaceTex");
    private static readonly int spaceTransId = Shader.PropertyToId("_SpaceTrans");
    private static readonly int spaceAlphaId = Shader.PropertyToId("_SpaceAlpha");
    private static readonly int blendTexId = Shader.PropertyToId("_BlendTex");
    private static readonly int blendFactorId = Shader.PropertyToId("_BlendFactor");

    private bool isBlending;
    private float blendFactor;
    private readonly Gradient blendGradient = new() { ColorKeys = [], AlphaKeys = [] };
    private Material? material;
    private readonly BakedGradient bakedSky = new();
    private readonly BakedGradient bakedBlend = new();

    /// <summary>Whether a cross-fade to a second gradient is under way.</summary>
    public bool IsBlending => isBlending;

    /// <summary>Takes the keys of <paramref name="gradient"/> as the sky's, baked again on the next frame.</summary>
    [Script]
    public void SetGradient(Gradient? gradient)
    {
        if (gradient is null)
        {
            Log.Warning(NullGradient, this);
            return;
        }

        CopyKeys(gradient, SkyGradient);
        bakedSky.Dirty = true;
    }

    /// <summary>Starts a cross-fade to <paramref name="gradient"/>, at a factor of 0.</summary>
    [Script]
    public void StartBlending(Gradient? gradient)
    {
        if (gradient is null)
        {
            Log.Warning(NullGradient, this);
            return;
        }

        isBlending = true;
        CopyKeys(gradient, blendGradient);
        blendFactor = 0f;
        bakedBlend.Dirty = true;
    }

    /// <summary>How far the cross-fade has gone: 0 the sky's gradient, 1 the one faded to.</summary>
    [Script]
    public void UpdateBlending(float factor)
    {
        if (!isBlending)
        {
            Log.Warning(NotBlending, this);
            return;
        }

        blendFactor = factor;
    }

    /// <summary>Ends the cross-fade, the gradient faded to becoming the sky's.</summary>
    [Script]
    public void StopBlending()
    {
        if (!isBlending)
        {
            Log.Warning(NotBlending, this);
            return;
        }

        CopyKeys(blendGradient, SkyGradient);
        bakedSky.Dirty = true;
        isBlending = false;
    }

    protected override void OnUpdate()
    {
        if (HoldMaterial() is not { } material)
            return;
        RenderSettings.Skybox = material;

        var size = (int)TextureSize;
        material.SetTexture(mainTexId, bakedSky.Bake(SkyGradient, size));
        material.SetFloat(stretchId, Stretch);
        material.SetFloat(exposureId, Exposure);
        SetSun(material);
        SetMoon(material);
        SetSpace(material);
        SetBlend(material, size);
    }

    protected override void OnDisable()
    {
        DestroyImmediate(material);
        material = null;
        bakedSky.Dirty = true;
        bakedBlend.Dirty = true;
    }

    protected override void OnDestroy()
    {
        bakedSky.Release();
        bakedBlend.Release();
    }

    /// <summary>The material, made from the shader when none is held; without a shader, switches the sky off.</summary>
    private Material? HoldMaterial()
    {
        if (material is { IsMissing: false })
            return material;
        if (SkyboxShader is not { IsMissing: false })
        {
            Log.Warning(NoMaterial, this);
            Enabled = false;
            return null;
        }

        material = new Material(SkyboxShader) { HideFlags = HideFlags.DontSave };
        return material;
    }

    private void SetSun(Material material)
    {
        var luminance = 0.299f * SunColor.R + 0.587f * SunColor.G + 0.114f * SunColor.B;
        if (!(luminance >= float.Epsilon))
        {
            Switch(material, "SUN_OFF", "SUN_ON");
            return;
        }

        Switch(material, "SUN_ON", "SUN_OFF");
        material.SetColor(sunColorId, SunColor);
        material.SetFloat(sunOffsetId, SunOffset);
    }

    private void SetMoon(Material material)
    {
        if (!(MoonAlpha > 0f))
        {
            Switch(material, "MOON_OFF", "MOON_ON");
            return;
        }

        Switch(material, "MOON_ON", "MOON_OFF");
        var direction = Vector3.Transform(Vector3.UnitZ, Quaternion.FromEuler(MoonRotX, MoonRotY, 0f));
        var size = MoonSizeBase - MoonSizeRange * Math.Clamp(MoonSize, 0f, 1f);
        material.SetTexture(moonTexId, MoonTex);
        material.SetVector(moonDirSizeId, new Vector4(direction, size));
        material.SetFloat(moonAlphaId, MoonAlpha);
    }

    private void SetSpace(Material material)
    {
        if (!(SpaceAlpha > 0f))
        {
            Switch(material, "SPACE_OFF", "SPACE_ON");
            return;
        }

        Switch(material, "SPACE_ON", "SPACE_OFF");
        material.SetTexture(spaceTexId, SpaceTex);
        material.SetMatrix(spaceTransId,
            Matrix4x4.CreateFromQuaternion(Quaternion.FromEuler(SpaceRotX, SpaceRotY, SpaceRotZ)));
        material.SetFloat(spaceAlphaId, SpaceAlpha);
    }

    private void SetBlend(Material material, int size)
    {
        if (!isBlending)
        {
            material.DisableKeyword("BLEND_ON");
            return;
        }

        material.SetTexture(blendTexId, bakedBlend.Bake(blendGradient, size));
        material.EnableKeyword("BLEND_ON");
        material.SetFloat(blendFactorId, blendFactor);
    }

    private static void Switch(Material material, string on, string off)
    {
        material.DisableKeyword(off);
        material.EnableKeyword(on);
    }

    /// <summary>Takes the keys alone: each gradient keeps its own mode.</summary>
    private static void CopyKeys(Gradient from, Gradient to) => to.SetKeys(from.ColorKeys, from.AlphaKeys);

    private static Gradient DefaultGradient() => new()
    {
        ColorKeys = [new(new Color(0.94f, 0.97f, 0.83f), 0f), new(new Color(0.35f, 0.45f, 0.62f), 1f)],
        AlphaKeys = [new(1f, 0f), new(1f, 1f)],
    };
}
