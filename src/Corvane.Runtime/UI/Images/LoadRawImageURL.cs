using System.Collections;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Engine.Web;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.UI.Images;

/// <summary>
/// Fills the raw image beside it with a picture from an address: fetched over HTTP(S) by a task on the framework
/// scheduler (so it finishes even while this component is off), or read at once from a local file. It can size the
/// raw image to the picture, keep an aspect-ratio fitter in step, and hide the raw image while it has none. Every new
/// address is fetched again: there is no cache and no time-out, and only the download whose address is still the
/// current one when it ends is shown.
/// </summary>
[Script("Corvane")]
public sealed class LoadRawImageURL : Component
{
    /// <summary>The raw image url.</summary>
    [Stored] private string url = "";

    [Stored] private bool autoFitNativeSize;
    [Stored] private bool autoUpdateAspectRatio;
    [Stored] private bool autoDisable = true;

    private RawImage? rawImage;

    /// <summary>The address last set; setting the field directly stores it without loading.</summary>
    [Script(Name = "url")] public string StoredUrl { get => url; set => url = value ?? ""; }

    [Script] public bool AutoFitNativeSize { get => autoFitNativeSize; set => autoFitNativeSize = value; }

    [Script] public bool AutoUpdateAspectRatio { get => autoUpdateAspectRatio; set => autoUpdateAspectRatio = value; }

    [Script] public bool AutoDisable { get => autoDisable; set => autoDisable = value; }

    /// <summary>
    /// The address to show. Setting a different one loads it; an empty one only clears the stored text and leaves
    /// the picture.
    /// </summary>
    [Script]
    public string URL
    {
        get => url;
        set
        {
            if (string.Equals(value ?? "", url, StringComparison.Ordinal))
                return;
            url = value ?? "";
            if (url.Length > 0)
                ChangeURL(url);
        }
    }

    /// <summary>Starts the download of an address with "://", or reads a local file at once.</summary>
    internal void ChangeURL(string address)
    {
        if (address.Contains("://", StringComparison.Ordinal))
        {
            Scheduler.RunCoroutine(ChangeURLNetwork(address));
            return;
        }

        // A file that cannot be read throws to the caller and changes nothing.
        var bytes = File.ReadAllBytes(address);
        var png = bytes.Length >= 4 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G';
        var texture = new Texture2D(2, 2, png ? TextureFormat.Rgba32 : TextureFormat.Rgb24, mipChain: false);
        if (!texture.LoadImage(bytes))
        {
            DestroyImmediate(texture);
            Show(null);
            return;
        }

        texture.WrapMode = TextureWrapMode.Clamp;
        Show(texture);
    }

    /// <summary>One download: shown only if this component lives and its address is still the current one.</summary>
    internal IEnumerator ChangeURLNetwork(string address)
    {
        using var request = new WebRequest(address, "GET", new DownloadBufferHandler());
        yield return request.SendWebRequest();
        if (request.IsNetworkError)
        {
            Log.Error("Load image from url failed: " + request.Error);
            yield break;
        }

        if (IsDestroyed || !string.Equals(url, address, StringComparison.Ordinal))
            yield break;
        Show(DownloadedTexture(request));
    }

    protected override void OnCreate() => rawImage = Get<RawImage>();

    protected override void OnEnable()
    {
        if (rawImage.IsMissing || rawImage!.Texture is not null)
            return;
        if (url.Length > 0)
            ChangeURL(url);
        else if (autoDisable)
            rawImage.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (!rawImage.IsMissing)
            rawImage!.Texture = null;
    }

    /// <summary>The picture of a finished request; none for an HTTP error status or bytes that are not an image.</summary>
    private static Texture2D? DownloadedTexture(WebRequest request)
    {
        if (request.IsHttpError || request.Data is not { Length: > 0 } bytes)
            return null;
        var texture = new Texture2D(2, 2, mipChain: false) { Name = request.Url };
        if (texture.LoadImage(bytes))
            return texture;
        DestroyImmediate(texture);
        return null;
    }

    /// <summary>Gives the raw image the picture, or clears it; then sizes and shows it as asked.</summary>
    private void Show(Texture2D? texture)
    {
        if (rawImage.IsMissing)
            return;
        rawImage!.Texture = texture;
        if (texture is null)
        {
            if (autoDisable)
                rawImage.Enabled = false;
            return;
        }

        if (autoDisable)
            rawImage.Enabled = true;
        if (autoFitNativeSize)
            rawImage.SetNativeSize();
        if (autoUpdateAspectRatio && Get<AspectRatioFitter>() is { } fitter)
            fitter.AspectRatio = texture.Width / (float)texture.Height;
    }
}
