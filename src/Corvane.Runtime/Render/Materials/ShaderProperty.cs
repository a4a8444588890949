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
    private static int? postEffectType;
    private static int? postEffectParam;
    private static int? postEffectTex;
    private static int? alpha;
    private static int? color;

    public static int SrcBlend => srcBlend ??= PropertyIds.ToId("_SrcBlend");

    public static int DstBlend => dstBlend ??= PropertyIds.ToId("_DstBlend");

    /// <summary>The colour of an actor's fade-out.</summary>
    public static int MainColor => mainColor ??= PropertyIds.ToId("_MainColor");

    /// <summary>The strength of an actor's blink.</summary>
    public static int RimIntensity => rimIntensity ??= PropertyIds.ToId("_RimIntensity");

    public static int RimFresnel => rimFresnel ??= PropertyIds.ToId("_RimFresnel");

    /// <summary>Which post effect an actor's material shows: 1 gray, 2 multi-colour, 3 dissolve.</summary>
    public static int PostEffectType => postEffectType ??= PropertyIds.ToId("_PostEffectType");

    /// <summary>The post effect's parameter: the multi-colour tint, or the dissolve's progress in x.</summary>
    public static int PostEffectParam => postEffectParam ??= PropertyIds.ToId("_PostEffectParam");

    /// <summary>The dissolve's noise texture.</summary>
    public static int PostEffectTex => postEffectTex ??= PropertyIds.ToId("_PostEffectTex");

    /// <summary>The opacity of an afterimage ghost.</summary>
    public static int Alpha => alpha ??= PropertyIds.ToId("_Alpha");

    public static int Color => color ??= PropertyIds.ToId("_Color");
}
