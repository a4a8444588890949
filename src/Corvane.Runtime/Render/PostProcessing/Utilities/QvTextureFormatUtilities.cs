using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>Which render-target formats this device can draw into, asked once a format for the whole process.</summary>
public static class QvTextureFormatUtilities
{
    private static Dictionary<RenderTextureFormat, bool>? supportedRenderTextureFormats;

    /// <summary>True when the device draws into the format; a format it was never asked about counts as unsupported.</summary>
    public static bool IsSupported(RenderTextureFormat format)
    {
        var map = supportedRenderTextureFormats ??= Fill();
        return map.TryGetValue(format, out var supported) && supported;
    }

    private static Dictionary<RenderTextureFormat, bool> Fill()
    {
        var map = new Dictionary<RenderTextureFormat, bool>();
        foreach (var format in Enum.GetValues<RenderTextureFormat>())
        {
            if ((int)format >= 0)
                map[format] = RenderTexture.SupportsFormat(format);
        }

        return map;
    }
}
