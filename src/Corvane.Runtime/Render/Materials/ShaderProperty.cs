using PropertyIds = Corvane.Engine.Graphics.Shaders.ShaderProperty;

namespace Corvane.Runtime.Render.Materials;

/// <summary>The ids of the properties that actor effects write into property blocks, each looked up once.</summary>
public static class ShaderProperty
{
    private static int? srcBlend;
    private static int? dstBlend;
    private static int? mainColor;
    private static int? rimIntensity;
    private static int? rimFresnel;

    public static int SrcBlend => srcBlend ??= PropertyIds.ToId("_SrcBlend");

    public static int DstBlend => dstBlend ??= PropertyIds.ToId("_DstBlend");

    /// <summary>The colour of an actor's fade-out.</summary>
    public static int MainColor => mainColor ??= PropertyIds.ToId("_MainColor");

    /// <summary>The strength of an actor's blink.</summary>
    public static int RimIntensity => rimIntensity ??= PropertyIds.ToId("_RimIntensity");

    public static int RimFresnel => rimFresnel ??= PropertyIds.ToId("_RimFresnel");
}
