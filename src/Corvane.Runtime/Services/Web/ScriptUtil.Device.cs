using System.Collections;
using Corvane.Engine.Audio;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Platform;
using Corvane.Engine.Platform.Bridge;
using Corvane.Engine.Video;
using Corvane.Runtime.Content.Files;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.Services.Bridges;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.Services.Web;

// The scripts' device services: screenshots into a texture or a file, file facts, object paths and layers, the
// clipboard, render-target clearing, video sound, the console filter, and the calls on the platform's classes. The
// class's mark and summary are on its other part.
public static partial class ScriptUtil
{
    /// <summary>The text of a file screenshot that was not written.</summary>
    public const string ScreenshotFailed = "截屏出错！";

    /// <summary>How long, in seconds of the game clock, a file screenshot is waited for.</summary>
    private const float ScreenshotPatience = 1f;

    private const string EmulatorClass = "com.corvane.android.EmulatorDetector";
    private const string WebViewDialogClass = "com.corvane.android.HostWebViewDialog";

    private static BridgeClass? emulatorDetector;
    private static BridgeObject? agent;

    [Script]
    public static void Screenshot(Action<Texture2D?>? callback, int size, bool convertJPG) =>
        Scheduler.RunCoroutine(CaptureScreenshotAsTexture(callback, size, convertJPG));

    [Script]
    public static void ScreenshotByJpg(Action<Texture2D?>? callback) => Screenshot(callback, 1, true);

    /// <summary>The raw capture, handed over as it is.</summary>
    [Script]
    public static void ScreenshotByPng(Action<Texture2D?>? callback) => Screenshot(callback, 1, false);

    /// <summary>Waits for the frame to be drawn, captures it, and hands the texture to the callback, whose it is.</summary>
    [Script]
    public static IEnumerator CaptureScreenshotAsTexture(Action<Texture2D?>? callback, int size, bool convertJPG)
    {
        yield return new WaitForEndOfFrame();
        var capture = ScreenCapture.CaptureScreenshotAsTexture(size);
        var result = capture;
        if (convertJPG && capture is not null)
        {
            var jpg = capture.EncodeToJpg();
            result = new Texture2D(capture.Width, capture.Height, TextureFormat.Rgba32, mipChain: false);
            EngineObject.Destroy(capture);
            if (!result.LoadImage(jpg))
            {
                EngineObject.Destroy(result);
                result = null;
            }
        }

        callback?.Invoke(result);
    }

    [Script]
    public static void Screenshot(string path, Action<bool, string>? callback, int size) =>
        Scheduler.RunCoroutine(CaptureScreenshot(path, callback, size));

    /// <summary>
    /// Captures the frame into a file named relative to the persistent data folder, and tells the callback whether
    /// this capture was written within a second of the game clock. A file of that name from before does not count.
    /// </summary>
    [Script]
    public static IEnumerator CaptureScreenshot(string path, Action<bool, string>? callback, int size)
    {
        var relative = path.Replace(Application.PersistentDataPath + "/", "", StringComparison.Ordinal);
        var capture = ScreenCapture.CaptureScreenshot(relative, size);
        var start = Time.Now;
        while (!capture.IsDone && Time.Now - start <= ScreenshotPatience)
            yield return null;

        if (capture.Succeeded)
            callback?.Invoke(true, relative);
        else
            callback?.Invoke(false, ScreenshotFailed);
    }

    /// <summary>
    /// Writes the picture, framed, as a JPEG file at <paramref name="path"/> (in the data folder when relative); false
    /// on any failure.
    /// </summary>
    [Script]
    public static bool SaveScreenshot(Texture2D? source, string path, Texture2D? frame)
    {
        try
        {
            path = ContainedPath.ForScript(path) ?? throw ContainedPath.OutsideDataFolder(path);
            var framed = PhotoTool.PhotoAddFrame(source, frame) ?? throw new ArgumentNullException(nameof(source));
            RuntimeAssetHelper.InsureDirectory(path);
            var jpg = framed.EncodeToJpg();
            if (!ReferenceEquals(framed, source))
                EngineObject.Destroy(framed);
            AtomicFile.WriteAllBytes(path, jpg);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Deletes the file when it exists; a relative path names one in the data folder.</summary>
    [Script]
    public static void DeleteFile(string path)
    {
        if (ContainedPath.ForScript(path) is { } target && File.Exists(target))
            File.Delete(target);
    }

    /// <summary>1 when the file does not exist, 2 when it is longer than <paramref name="length"/> bytes, else 0.</summary>
    [Script]
    public static int IsFileInfoLimit(string path, int length)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
            return 1;
        return file.Length > length ? 2 : 0;
    }

    /// <summary>The file's size in whole kilobytes (1024 bytes), or -1 when it does not exist.</summary>
    [Script]
    public static int GetFileInfoLength(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? (int)(file.Length / 1024) : -1;
    }

    /// <summary>The names from the root down to the object, joined by "/"; empty for no object.</summary>
    [Script]
    public static string GetGameObjectFullPath(SceneObject? obj)
    {
        if (obj.IsMissing)
            return "";
        var names = new List<string>();
        for (var t = obj!.Transform; t is not null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Sets the layer of the object and its active descendants that carry a renderer.</summary>
    [Script]
    public static void SetRendererLayer(SceneObject? obj, int layer)
    {
        if (!obj.IsMissing)
            SetLayers(obj!, layer, renderersOnly: true);
    }

    /// <summary>Sets the layer of the object and all its active descendants.</summary>
    [Script]
    public static void SetLayer(SceneObject? obj, int layer)
    {
        if (!obj.IsMissing)
            SetLayers(obj!, layer, renderersOnly: false);
    }

    [Script]
    public static void CopyToClipboard(string content) => Clipboard.Text = content;

    /// <summary>Clears a render texture's colour and depth to opaque black, then makes the screen the target again.</summary>
    [Script]
    public static void CleanRenderText(RenderTexture? texture)
    {
        RenderTexture.Active = texture;
        RenderTargets.ClearActive(clearDepth: true, clearColor: true, new Color(0f, 0f, 0f, 1f));
        RenderTexture.Active = null;
    }

    /// <summary>Plays the video's first audio track through <paramref name="source"/>.</summary>
    [Script]
    public static void SetTargetAudioSource(VideoPlayer player, AudioSource? source)
    {
        player.EnableAudioTrack(0, true);
        player.SetTargetAudioSource(0, source);
    }

    /// <summary>The least important kind that the console shows.</summary>
    [Script]
    public static void SetFilterLogType(LogKind type) => Log.Filter = type;

    [Script]
    public static bool AudioPlayerIsPlaying(IAudioPlayer? player) => player?.IsPlaying ?? false;

    [Script]
    public static void StopAudioPlayer(IAudioPlayer? player) => player?.Stop();

    /// <summary>Sets the follow camera above the main camera to a field of view of 0, so that its next setting applies.</summary>
    [Script]
    public static void ForceReSetCamera()
    {
        if (Camera.Main is { IsActiveAndEnabled: true } main && main.GetInParent<CameraFollow>() is { } follow)
            follow.FieldOfView = 0f;
    }

    [Script]
    public static bool HasGalleryPermission() => true;

    /// <summary>Inert: the callback never comes.</summary>
    [Script]
    public static void RequestGalleryPermission(Action<bool>? callback)
    {
    }

    /// <summary>Inert: the callback never comes.</summary>
    [Script]
    public static void SaveImageToGallery(Texture2D? texture, string albumName, string fileName, Action<bool, string>? callback)
    {
    }

    /// <summary>Inert: the callback never comes.</summary>
    [Script]
    public static void PickImage(Action<Texture2D?, string>? callback, int maxSize)
    {
    }

    [Script]
    public static BridgeClass GetEmulatorDetector() => emulatorDetector ??= new BridgeClass(EmulatorClass);

    /// <summary>True on an emulator; any failure of the question gives false.</summary>
    [Script]
    public static bool IsRunningOnEmulator()
    {
        try
        {
            return GetEmulatorDetector().CallStatic<bool>("isEmulator");
        }
        catch (Exception)
        {
            return false;
        }
    }

    [Script]
    public static BridgeObject GetAgent() =>
        agent ??= new BridgeClass(Channel.ChannelAgent.AgentClass).CallStatic<BridgeObject>("getInstance");

    /// <summary>Ends the application's activity.</summary>
    [Script]
    public static void ExitGame() => GetAgent().Call("finish");

    [Script(Name = "showPrivacyUseragreement")]
    public static void ShowPrivacyUseragreement() => GetAgent().Call("showPrivacyUseragreement");

    [Script(Name = "showPrivacyPrivacypolicy")]
    public static void ShowPrivacyPrivacypolicy() => GetAgent().Call("showPrivacyPrivacypolicy");

    /// <summary>Opens a dialog over the game that shows <paramref name="url"/>.</summary>
    [Script]
    public static void OpenURLView(string url) =>
        new BridgeClass(WebViewDialogClass).CallStatic("show", BridgeClass.CurrentActivity, url);

    [Script]
    public static void CloseURLView() => new BridgeClass(WebViewDialogClass).CallStatic("close", BridgeClass.CurrentActivity);

    private static void SetLayers(SceneObject obj, int layer, bool renderersOnly)
    {
        if (!renderersOnly || obj.Get<Renderer>() is not null)
            obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
                SetLayers(child.SceneObject, layer, renderersOnly);
        }
    }
}
