/*
 * Turns shader property names into integer ids through ID, which hands the string to the engine's
 * Shader.PropertyToId, so code that sets these properties can pass a number instead of looking up
 * the string at each call. The field initializers run in textual order during type initialization,
 * and readonly keeps the results fixed afterwards. An exception from one lookup would surface as a
 * TypeInitializationException and leave the whole table unusable. The table holds ids only, not
 * property values. The string literal, not the field name, decides which property is addressed, so
 * renaming a field alone changes nothing in the shaders, while changing a literal must be matched
 * there.
 */
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The shader property names that the weather family and its shaders share, each turned into its id once, when the
/// table is first used. Every field is named after its property, except that <see cref="_WeatherDownsampleScale"/>
/// holds the id of "_SkywrightDownsampleScale", as <see cref="_SkywrightDownsampleScale"/> does.
/// </summary>
public static class SkywrightIds
{
    /// <summary>
    /// The value comes from a call at run time, so these fields cannot be const and cannot serve as
    /// case labels or attribute arguments. This name and the next lack the family prefix, and an id
    /// depends on the name alone, so any other shader declaring the same name is reached by the
    /// same id.
    /// </summary>
    public static readonly int _SrcBlendMode = ID("_SrcBlendMode");
    public static readonly int _DstBlendMode = ID("_DstBlendMode");
    /// <summary>
    /// Because the literal is the same as that of _SkywrightDownsampleScale, writing through either
    /// field to the same target sets one property, and the later write wins.
    /// </summary>
    public static readonly int _WeatherDownsampleScale = ID("_SkywrightDownsampleScale");
    /// <summary>
    /// The down, up and 2D forms are four separate names: setting one leaves the other three as
    /// they were.
    /// </summary>
    public static readonly int _SkywrightSunDirectionDown = ID("_SkywrightSunDirectionDown");
    public static readonly int _SkywrightSunDirectionDown2D = ID("_SkywrightSunDirectionDown2D");
    public static readonly int _SkywrightSunDirectionUp = ID("_SkywrightSunDirectionUp");
    public static readonly int _SkywrightSunDirectionUp2D = ID("_SkywrightSunDirectionUp2D");
    public static readonly int _SkywrightSunPositionNormalized = ID("_SkywrightSunPositionNormalized");
    public static readonly int _SkywrightSunPositionWorldSpace = ID("_SkywrightSunPositionWorldSpace");
    public static readonly int _SkywrightSunColor = ID("_SkywrightSunColor");
    public static readonly int _SkywrightSunTintColor = ID("_SkywrightSunTintColor");
    public static readonly int _SkywrightSunVar1 = ID("_SkywrightSunVar1");
    public static readonly int _SkywrightSunLightPower = ID("_SkywrightSunLightPower");
    public static readonly int _SkywrightSkyMie = ID("_SkywrightSkyMie");
    /// <summary>
    /// Take each id from its own field: nothing here makes the numbers consecutive, so _MainTex3
    /// must not be computed as _MainTex2 + 1.
    /// </summary>
    public static readonly int _MainTex2 = ID("_MainTex2");
    public static readonly int _MainTex3 = ID("_MainTex3");
    public static readonly int _MainTex4 = ID("_MainTex4");
    public static readonly int _SkywrightTemporaryDepthTexture = ID("_SkywrightTemporaryDepthTexture");
    public static readonly int _CameraDepthTextureHalf = ID("_CameraDepthTextureHalf");
    public static readonly int _SkywrightInverseProj = ID("_SkywrightInverseProj");
    public static readonly int _SkywrightInverseView = ID("_SkywrightInverseView");
    /// <summary>
    /// A different property from _SkywrightDownsampleScale despite the similar name, so the two ids
    /// are not interchangeable.
    /// </summary>
    public static readonly int _DownsampleDepthScale = ID("_DownsampleDepthScale");
    public static readonly int _SkywrightDownsampleScale = ID("_SkywrightDownsampleScale");
    public static readonly int _SkywrightFogSunShaftsParam1 = ID("_SkywrightFogSunShaftsParam1");
    public static readonly int _SkywrightFogSunShaftsParam2 = ID("_SkywrightFogSunShaftsParam2");
    public static readonly int _SkywrightDirLightViewportPosition = ID("_SkywrightDirLightViewportPosition");
    public static readonly int _SkywrightDirLightColor = ID("_SkywrightDirLightColor");
    public static readonly int _SkywrightDirLightVar1 = ID("_SkywrightDirLightVar1");
    public static readonly int _SkywrightDirLightPosition = ID("_SkywrightDirLightPosition");
    public static readonly int _SkywrightFogColor = ID("_SkywrightFogColor");
    public static readonly int _SkywrightFogStartDepth = ID("_SkywrightFogStartDepth");
    public static readonly int _SkywrightFogEndDepth = ID("_SkywrightFogEndDepth");
    public static readonly int _SkywrightFogCloudShadowStrength = ID("_SkywrightFogCloudShadowStrength");
    public static readonly int _SkywrightFogLinearFogFactor = ID("_SkywrightFogLinearFogFactor");
    public static readonly int _SkywrightFogFactorMax = ID("_SkywrightFogFactorMax");
    public static readonly int _SkywrightFogFactorMultiplier = ID("_SkywrightFogFactorMultiplier");
    public static readonly int _SkywrightTime = ID("_SkywrightTime");
    public static readonly int _SkywrightDirLightPower = ID("_SkywrightDirLightPower");
    public static readonly int _SkywrightFogLightAbsorption = ID("_SkywrightFogLightAbsorption");
    public static readonly int _SkywrightFogDirectionalLightScatterIntensity = ID("_SkywrightFogDirectionalLightScatterIntensity");
    public static readonly int _SkywrightFogDensity = ID("_SkywrightFogDensity");
    public static readonly int _SkywrightFogDensityScatter = ID("_SkywrightFogDensityScatter");
    public static readonly int _SkywrightCloudGlobalShadow = ID("_SkywrightCloudGlobalShadow");
    public static readonly int _SkywrightCloudGlobalShadow2 = ID("_SkywrightCloudGlobalShadow2");
    /// <summary>
    /// Separate from _SkywrightSunTintColor: a write to one does not reach the other.
    /// </summary>
    public static readonly int _SkywrightFogSunShaftsTintColor = ID("_SkywrightFogSunShaftsTintColor");

    /// <summary>The engine's id of a property name.</summary>
    public static int ID(string name) => Shader.PropertyToId(name);
}
