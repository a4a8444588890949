using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Layer;

/// <summary>The colour space a temporary is meant in. The renderer works in gamma space, so it is only recorded.</summary>
[Script("QvPostProcessing")]
public enum RenderTextureReadWrite
{
    Default = 0,
    Linear = 1,
    sRGB = 2,
}

/// <summary>
/// What the effects of one layer's frame record through: the camera and its size, the buffer, the image the next
/// effect reads and the one it writes, and the sheets. One per layer, reset at the start of every recording.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessRenderContext
{
    private Camera? m_Camera;

    /// <summary>The camera; setting it also takes its pixel size as all four sizes.</summary>
    [Script]
    public Camera? camera
    {
        get => m_Camera;
        set
        {
            m_Camera = value;
            width = screenWidth = value is null ? 0 : value.PixelWidth;
            height = screenHeight = value is null ? 0 : value.PixelHeight;
        }
    }

    /// <summary>True for an authoring tool's scene view; there is none at run time.</summary>
    [Script] public bool isSceneView { get; set; }

    /// <summary>The sheet of the combining pass being prepared: the uber sheet, or the final pass's.</summary>
    public QvPropertySheet? uberSheet { get; set; }

    public QvPostProcessResources? resources { get; set; }

    public RenderTextureFormat sourceFormat { get; set; }

    public CommandBuffer? command { get; set; }

    /// <summary>What the next effect reads.</summary>
    public RenderTargetIdentifier source { get; set; }

    /// <summary>What the next effect writes.</summary>
    public RenderTargetIdentifier destination { get; set; }

    public QvPropertySheetFactory? propertySheets { get; set; }

    [Script] public int width { get; private set; }

    [Script] public int height { get; private set; }

    [Script] public int screenWidth { get; private set; }

    [Script] public int screenHeight { get; private set; }

    public void Reset()
    {
        m_Camera = null;
        width = height = screenWidth = screenHeight = 0;
        source = destination = new RenderTargetIdentifier(0);
        sourceFormat = RenderTextureFormat.Rgba8;
        command = null;
        uberSheet = null;
        resources = null;
    }

    /// <summary>Records a temporary under <paramref name="nameID"/>; a size of 0 or less is the screen's.</summary>
    public void GetScreenSpaceTemporaryRT(CommandBuffer cmd, int nameID, int depthBufferBits = 0,
        RenderTextureFormat colorFormat = RenderTextureFormat.Default,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default, FilterMode filter = FilterMode.Bilinear,
        int widthOverride = 0, int heightOverride = 0)
    {
        var w = widthOverride > 0 ? widthOverride : screenWidth;
        var h = heightOverride > 0 ? heightOverride : screenHeight;
        cmd.GetTemporaryRT(nameID, Math.Max(w, 1), Math.Max(h, 1), depthBufferBits, filter, colorFormat);
    }
}
