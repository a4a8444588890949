using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Environment.Fog;

/// <summary>
/// The scene's distance, height and sky fog settings, published to every material as globals when the scene starts,
/// with the switch of the height-fog variant (<see cref="VerticalFogKeyword"/>) on every shader that lists it and on the
/// scene's skybox. Scripts move the fog's colours later through <see cref="FogColorChange"/>; writing a field
/// publishes nothing by itself. docs/shaders.md gives the formula the shaders fog by.
/// </summary>
[Script("Corvane")]
public sealed class HeightFogController : Component
{
    /// <summary>The shader keyword of the height fog.</summary>
    public const string VerticalFogKeyword = "ENABLE_VERTICAL_FOG";

    [Stored, Script] public bool fogEnabled = true;

    /// <summary>"_FogColor" at the start, "_FogColor2" after <see cref="FogColorChange"/>.</summary>
    [Stored, Script] public Color m_FogColor_Noon = Color.Black;

    /// <summary>"_FogColor2" at the start, "_FogColor" after <see cref="FogColorChange"/>.</summary>
    [Stored, Script] public Color m_FogColor_Morning = Color.Black;

    /// <summary>Seconds a colour of a scripted day cycle holds, and seconds it takes to change; kept for the scripts.</summary>
    [Stored, Script] public float m_MaintainTime = 10f;

    [Stored, Script] public float m_ChangeTime = 10f;

    /// <summary>Distances from the eye between which the fog rises from none to full.</summary>
    [Stored, Script] public float m_FogStart = 1f;

    [Stored, Script] public float m_FogEnd = 100f;

    /// <summary>The share of a surface that always shows through the fog, 0 to 1.</summary>
    [Stored, Script] public float m_FogPowerLimit;

    /// <summary>Published as "_Factor", and as "_FogColorFactor", the blend of the two colours, at the start.</summary>
    [Stored, Script] public float m_Factor;

    /// <summary>The power of the height falloff, 0 to 10.</summary>
    [Stored, Script] public float m_FogHightPower = 1f;

    /// <summary>Heights from the full fog up to none.</summary>
    [Stored, Script] public float m_HeightFogStart = 1f;

    [Stored, Script] public float m_HeightFogEnd = 100f;

    /// <summary>How much the fog thickens a unit below <see cref="m_FogLowLimit"/>.</summary>
    [Stored, Script] public float m_FogLowLimitFactor;

    [Stored, Script] public float m_FogLowLimit;

    /// <summary>A sky's heights, on a dome of radius <see cref="_BoxFogEnd"/>, from the full fog up to none.</summary>
    [Stored, Script] public float _BoxFogStart = 1f;

    [Stored, Script] public float _BoxFogEnd = 100f;

    /// <summary>The power of the sky's height falloff, 0 to 20.</summary>
    [Stored, Script] public float _BoxFogHightPower = 1f;

    private static readonly int fogColorId = Shader.PropertyToId("_FogColor");
    private static readonly int fogColor2Id = Shader.PropertyToId("_FogColor2");
    private static readonly int fogColorFactorId = Shader.PropertyToId("_FogColorFactor");

    /// <summary>
    /// Puts the morning colour in "_FogColor" and the noon one in "_FogColor2", the other way round from the start,
    /// and <paramref name="changeFactor"/> in "_FogColorFactor". <paramref name="parm"/> is not used.
    /// </summary>
    [Script]
    public void FogColorChange(int parm, float changeFactor)
    {
        Shader.SetGlobalVector(fogColorId, m_FogColor_Morning);
        Shader.SetGlobalVector(fogColor2Id, m_FogColor_Noon);
        Shader.SetGlobalFloat(fogColorFactorId, changeFactor);
    }

    /// <summary>Switches the height fog on or off globally and on the scene's skybox material.</summary>
    [Script]
    public void EnableVerticalFog(bool enabled)
    {
        fogEnabled = enabled;
        var skybox = RenderSettings.Skybox;
        if (enabled)
        {
            if (skybox is { IsMissing: false })
                skybox.EnableKeyword(VerticalFogKeyword);
            Shader.EnableKeyword(VerticalFogKeyword);
        }
        else
        {
            if (skybox is { IsMissing: false })
                skybox.DisableKeyword(VerticalFogKeyword);
            Shader.DisableKeyword(VerticalFogKeyword);
        }
    }

    protected override void OnStart()
    {
        Shader.SetGlobalFloat("_BoxFogStart", _BoxFogStart);
        Shader.SetGlobalFloat("_BoxFogEnd", _BoxFogEnd);
        Shader.SetGlobalFloat("_BoxFogHightPower", _BoxFogHightPower);
        Shader.SetGlobalFloat("_FogStart", m_FogStart);
        Shader.SetGlobalFloat("_FogEnd", m_FogEnd);
        Shader.SetGlobalFloat("_HeightFogStart", m_HeightFogStart);
        Shader.SetGlobalFloat("_HeightFogEnd", m_HeightFogEnd);
        Shader.SetGlobalFloat("_FogHightPower", m_FogHightPower);
        Shader.SetGlobalFloat("_Factor", m_Factor);
        Shader.SetGlobalFloat(fogColorFactorId, m_Factor);
        Shader.SetGlobalFloat("_FogLowLimit", m_FogLowLimit);
        Shader.SetGlobalFloat("_FogLowLimitFactor", m_FogLowLimitFactor);
        Shader.SetGlobalFloat("_FogPowerLimit", m_FogPowerLimit);
        Shader.SetGlobalVector(fogColorId, m_FogColor_Noon);
        Shader.SetGlobalVector(fogColor2Id, m_FogColor_Morning);
        EnableVerticalFog(fogEnabled);
    }
}
