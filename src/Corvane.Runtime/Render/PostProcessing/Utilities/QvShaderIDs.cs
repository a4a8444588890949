/*
 * Turns shader property names into integer ids through ShaderProperty.ToId, once, when the type is
 * initialised. Code that records draws then passes an int instead of looking up a string each
 * time. The fields are static readonly rather than const because the ids exist only at run time,
 * so they can't serve as case labels or attribute arguments.
 */
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>The shader property ids the stack sets, looked up once.</summary>
public static class QvShaderIDs
{
    /// <summary>
    /// BlitFullscreenTriangle sets this one globally to its source image before each draw, not on
    /// the sheet's property block. A later blit therefore replaces the binding, and a pass that
    /// needs an earlier image must receive it under another id.
    /// </summary>
    public static readonly int MainTex = ShaderProperty.ToId("_MainTex");
    public static readonly int Threshold = ShaderProperty.ToId("_Threshold");
    public static readonly int SampleScale = ShaderProperty.ToId("_SampleScale");
    public static readonly int BloomTex = ShaderProperty.ToId("_BloomTex");
    /// <summary>
    /// The string decides the id. Renaming the C# field changes nothing for the shader, while
    /// editing the string yields the id of another property.
    /// </summary>
    public static readonly int Bloom_Settings = ShaderProperty.ToId("_Bloom_Settings");
    public static readonly int UVTransform = ShaderProperty.ToId("_UVTransform");
    public static readonly int Bloom_DirtTex = ShaderProperty.ToId("_Bloom_DirtTex");
    public static readonly int Bloom_DirtTileOffset = ShaderProperty.ToId("_Bloom_DirtTileOffset");
    public static readonly int Lut2D_Params = ShaderProperty.ToId("_Lut2D_Params");
    public static readonly int Lut2D = ShaderProperty.ToId("_Lut2D");
    public static readonly int TestParam = ShaderProperty.ToId("_TestParam");
    public static readonly int ColorBalance = ShaderProperty.ToId("_ColorBalance");
    public static readonly int ColorFilter = ShaderProperty.ToId("_ColorFilter");
    public static readonly int HueSatCon = ShaderProperty.ToId("_HueSatCon");
    public static readonly int ChannelMixerRed = ShaderProperty.ToId("_ChannelMixerRed");
    public static readonly int ChannelMixerGreen = ShaderProperty.ToId("_ChannelMixerGreen");
    public static readonly int ChannelMixerBlue = ShaderProperty.ToId("_ChannelMixerBlue");
    public static readonly int Lift = ShaderProperty.ToId("_Lift");
    public static readonly int InvGamma = ShaderProperty.ToId("_InvGamma");
    public static readonly int Gain = ShaderProperty.ToId("_Gain");
    public static readonly int Brightness = ShaderProperty.ToId("_Brightness");
    public static readonly int Curves = ShaderProperty.ToId("_Curves");
    public static readonly int UserLut2D_Params = ShaderProperty.ToId("_UserLut2D_Params");
    public static readonly int DepthOfFieldTemp = ShaderProperty.ToId("_DepthOfFieldTemp");
    public static readonly int DepthOfFieldTex = ShaderProperty.ToId("_DepthOfFieldTex");
    public static readonly int Distance = ShaderProperty.ToId("_Distance");
    public static readonly int LensCoeff = ShaderProperty.ToId("_LensCoeff");
    public static readonly int MaxCoC = ShaderProperty.ToId("_MaxCoC");
    public static readonly int RcpMaxCoC = ShaderProperty.ToId("_RcpMaxCoC");
    public static readonly int RcpAspect = ShaderProperty.ToId("_RcpAspect");
    /// <summary>
    /// QvTargetPool draws its ids from the same ToId lookup, under "_TargetPool0", "_TargetPool1"
    /// and so on, so a name added here must not take that form.
    /// </summary>
    public static readonly int CoCTex = ShaderProperty.ToId("_CoCTex");
}
