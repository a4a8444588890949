using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// A raw image that names the texture it shows and stays hidden until the scripts hand it that texture; it tells the
/// scripts, through the event dispatcher, when it wants the texture and when it no longer does.
/// </summary>
[Script("Game")]
public sealed class LoadRawImage : Component
{
    [Script][Stored] public string BundleName = "";
    [Script][Stored] public string AssetName = "";

    /// <summary>The image takes the texture's own size.</summary>
    [Script][Stored] public bool AutoFitNativeSize;

    /// <summary>An aspect-ratio fitter beside the image takes the texture's width over its height.</summary>
    [Script][Stored] public bool AutoUpdateAspectRatio;

    private RawImage? rawImage;

    /// <summary>Shows the texture; the texture stays whoever loaded it's to release.</summary>
    [Script]
    public void SetTexture(Texture? texture)
    {
        if (rawImage.IsMissing)
            return;
        rawImage!.Texture = null;
        rawImage.Texture = texture;
        rawImage.Enabled = true;
        if (AutoFitNativeSize)
            rawImage.SetNativeSize();
        if (AutoUpdateAspectRatio && texture is { Height: > 0 } && Get<AspectRatioFitter>() is { } fitter)
            fitter.AspectRatio = (float)texture.Width / texture.Height;
    }

    /// <summary>Drops the image's reference only; the texture itself is not destroyed.</summary>
    [Script]
    public void DestroyRawImageTexture()
    {
        if (!rawImage.IsMissing)
            rawImage!.Texture = null;
    }

    protected override void OnCreate()
    {
        rawImage = Get<RawImage>();
        if (rawImage is not null)
            rawImage.Enabled = false;
    }

    protected override void OnEnable() => EventDispatcher.Instance?.OnLoadRawImageEnable(this);

    protected override void OnDisable()
    {
        if (EventDispatcher.Instance is { } dispatcher)
            dispatcher.OnLoadRawImageDisable(this);
        else
            DestroyRawImageTexture();
    }

    protected override void OnDestroy()
    {
        if (EventDispatcher.Instance is { } dispatcher)
            dispatcher.OnLoadRawImageDestroy(this);
        else
            DestroyRawImageTexture();
    }
}
