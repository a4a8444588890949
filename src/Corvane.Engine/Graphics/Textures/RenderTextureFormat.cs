using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>The layout of a render texture's texels. The numbers are fixed: content and scripts store them.</summary>
[Script]
public enum RenderTextureFormat
{
    /// <summary>8 bits a channel, red, green, blue and alpha.</summary>
    Rgba8 = 0,

    /// <summary>Depth and stencil only; sampling it gives the depth from 0 (near) to 1 (far).</summary>
    Depth = 1,

    /// <summary>A half-float a channel, for images brighter than white.</summary>
    Rgba16F = 2,

    /// <summary>Depth only, compared as it is sampled; kept on the device as <see cref="Depth"/> is.</summary>
    Shadowmap = 3,

    /// <summary>What a target is made in unless asked otherwise: <see cref="Rgba8"/>.</summary>
    Default = 7,

    /// <summary>10 bits for each colour and 2 for alpha.</summary>
    Rgb10A2 = 8,

    /// <summary>The format of targets brighter than white: <see cref="Rgba16F"/>.</summary>
    DefaultHdr = 9,

    /// <summary>16 bits a channel; kept on the device in half-floats.</summary>
    Argb64 = 10,

    /// <summary>A 32-bit float a channel; kept on the device in half-floats.</summary>
    ArgbFloat = 11,

    /// <summary>One 32-bit float channel, such as a linear depth.</summary>
    R32F = 14,

    /// <summary>One half-float channel.</summary>
    R16F = 15,

    /// <summary>One 8-bit channel.</summary>
    R8 = 16,

    /// <summary>A 32-bit integer a channel; kept on the device in 8 bits a channel.</summary>
    ArgbInt = 17,
}

/// <summary>How each format is laid out on the device.</summary>
internal static class RenderTextureFormats
{
    public static readonly RenderTextureFormat[] All =
    [
        RenderTextureFormat.Rgba8, RenderTextureFormat.Depth, RenderTextureFormat.Rgba16F,
        RenderTextureFormat.Rgb10A2, RenderTextureFormat.R32F, RenderTextureFormat.R16F, RenderTextureFormat.R8,
        RenderTextureFormat.Shadowmap, RenderTextureFormat.Argb64, RenderTextureFormat.ArgbFloat,
        RenderTextureFormat.ArgbInt,
    ];

    /// <summary>Depth with no colour.</summary>
    public static bool IsDepth(RenderTextureFormat format) =>
        format is RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap;

    /// <summary>The format itself, with the two defaults resolved.</summary>
    public static RenderTextureFormat Resolve(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.Default => RenderTextureFormat.Rgba8,
        RenderTextureFormat.DefaultHdr => RenderTextureFormat.Rgba16F,
        _ when Enum.IsDefined(format) => format,
        _ => RenderTextureFormat.Rgba8,
    };

    /// <summary>How the device keeps texels of the format.</summary>
    public static TexelFormat Texels(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap => TexelFormat.DepthStencil,
        RenderTextureFormat.Rgba16F or RenderTextureFormat.Argb64 or RenderTextureFormat.ArgbFloat => TexelFormat.Rgba16F,
        RenderTextureFormat.Rgb10A2 => TexelFormat.Rgb10A2,
        RenderTextureFormat.R32F => TexelFormat.R32F,
        RenderTextureFormat.R16F => TexelFormat.R16F,
        RenderTextureFormat.R8 => TexelFormat.R8,
        _ => TexelFormat.Rgba8,
    };

    /// <summary>Bytes a texel as the device keeps it, for memory counts.</summary>
    public static int BytesPerTexel(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.Rgba16F or RenderTextureFormat.Argb64 or RenderTextureFormat.ArgbFloat => 8,
        RenderTextureFormat.R16F => 2,
        RenderTextureFormat.R8 => 1,
        _ => 4,
    };
}
