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
    private Camera? camera;

    /// <summary>The camera; setting it also takes its pixel size as all four sizes.</summary>
    [Script(Name = "camera")]
    public Camera? Camera
    {
        get => camera;
        set
        {
            camera = value;
            Width = ScreenWidth = value is null ? 0 : value.PixelWidth;
            Height = ScreenHeight = value is null ? 0 : value.PixelHeight;
        }
    }

    /// <summary>True for an authoring tool's scene view; there is none at run time.</summary>
    [Script(Name = "isSceneView")] public bool IsSceneView { get; set; }

    /// <summary>The sheet of the combining pass being prepared: the uber sheet, or the final pass's.</summary>
    public QvPropertySheet? UberSheet { get; set; }

    public QvPostProcessResources? Resources { get; set; }

    public RenderTextureFormat SourceFormat { get; set; }

    public CommandBuffer? Command { get; set; }

    /// <summary>What the next effect reads.</summary>
    public RenderTargetIdentifier Source { get; set; }

    /// <summary>What the next effect writes.</summary>
    public RenderTargetIdentifier Destination { get; set; }

    public QvPropertySheetFactory? PropertySheets { get; set; }

    [Script(Name = "width")] public int Width { get; private set; }

    [Script(Name = "height")] public int Height { get; private set; }

    [Script(Name = "screenWidth")] public int ScreenWidth { get; private set; }

    [Script(Name = "screenHeight")] public int ScreenHeight { get; private set; }

    public void Reset()
    {
        camera = null;
        Width = Height = ScreenWidth = ScreenHeight = 0;
        Source = Destination = new RenderTargetIdentifier(0);
        SourceFormat = RenderTextureFormat.Rgba8;
        Command = null;
        UberSheet = null;
        Resources = null;
    }

    /// <summary>Records a temporary under <paramref name="nameID"/>; a size of 0 or less is the screen's.</summary>
    public void GetScreenSpaceTemporaryRT(CommandBuffer cmd, int nameID, int depthBufferBits = 0,
        RenderTextureFormat colorFormat = RenderTextureFormat.Default,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default, FilterMode filter = FilterMode.Bilinear,
        int widthOverride = 0, int heightOverride = 0)
    {
        var w = widthOverride > 0 ? widthOverride : ScreenWidth;
        var h = heightOverride > 0 ? heightOverride : ScreenHeight;
        cmd.GetTemporaryRT(nameID, Math.Max(w, 1), Math.Max(h, 1), depthBufferBits, filter, colorFormat);
    }
}
