using Corvane.Engine.Platform.Bridge;
using SkiaSharp;
using static SDL.SDL3;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// Pictures on the desktop. Picking from the album is the system's open-file dialog, and the picture is scaled into
/// the data folder; there is no camera, so a camera pick answers with no picture. The album is the user's pictures
/// folder, always permitted.
/// </summary>
internal sealed class DesktopImages
{
    public const string PickerClass = "com.corvane.android.ImagePicker";
    public const string ToolClass = "com.corvane.android.ImageTool";

    /// <summary>The setting with the folder that pictures are added to; empty for the user's pictures folder.</summary>
    public const string AlbumSetting = "device.albumFolder";

    /// <summary>Asks the user for a picture file and gives its path, or null. It may answer on another thread.</summary>
    public delegate void FilePicker(Action<string?> picked);

    private readonly string dataFolder;
    private readonly string albumFolder;
    private readonly CallbackThread callbacks;
    private readonly FilePicker pickFile;

    public DesktopImages(string dataFolder, string albumFolder, CallbackThread callbacks, FilePicker? pickFile = null)
    {
        this.dataFolder = dataFolder;
        this.albumFolder = albumFolder;
        this.callbacks = callbacks;
        this.pickFile = pickFile ?? ShowOpenDialog;
    }

    /// <summary>The user's pictures folder, as the desktop names it, with a folder for the product.</summary>
    public static string DefaultAlbum(string product) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures
            ? pictures
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures"), product);

    public IEnumerable<BridgeClassDefinition> Define()
    {
        Type[] pick = [typeof(int), typeof(int), typeof(BridgeProxy)];
        yield return new BridgeClassDefinition(PickerClass)
            .Static("pickFromCamera", pick, args => Answer((BridgeProxy)args[2]!, null, null))
            .Static("pickFromPhoto", pick, args => PickFromPhoto((int)args[0]!, (int)args[1]!, (BridgeProxy)args[2]!));

        yield return new BridgeClassDefinition(ToolClass)
            .Static("isPhotoPurview", [], static _ => true)
            .Static("requestPhotoPurview", [typeof(BridgeProxy)],
                args => Callback((BridgeProxy)args[0]!, true, """{"granted":true}"""))
            .Static("addToPhoto", [typeof(string), typeof(BridgeProxy)],
                args => AddToPhoto((string?)args[0], (BridgeProxy)args[1]!));
    }

    private void PickFromPhoto(int pickSize, int scaleSize, BridgeProxy listener) =>
        pickFile(path =>
        {
            if (path is null)
            {
                Answer(listener, null, null);
                return;
            }

            var picked = Scaled(path, pickSize, "picked");
            var scaled = Scaled(path, scaleSize, "scaled");
            Answer(listener, picked, scaled);
        });

    /// <summary>The picture no larger than <paramref name="size"/> either way, as a JPEG in the data folder; null if unreadable.</summary>
    private string? Scaled(string path, int size, string kind)
    {
        try
        {
            using var original = SKBitmap.Decode(path);
            if (original is null)
                return null;
            var scale = size > 0 ? Math.Min(1f, (float)size / Math.Max(original.Width, original.Height)) : 1f;
            var info = new SKImageInfo(Math.Max(1, (int)(original.Width * scale)), Math.Max(1, (int)(original.Height * scale)));
            using var resized = original.Resize(info, new SKSamplingOptions(SKFilterMode.Linear)) ?? original;
            using var data = resized.Encode(SKEncodedImageFormat.Jpeg, 90);
            var folder = Path.Combine(dataFolder, "PickedImages");
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, $"{kind}-{Guid.NewGuid():N}.jpg");
            Engine.Platform.AtomicFile.WriteAllBytes(target, data.ToArray());
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[ImagePicker] {path}: {e.Message}");
            return null;
        }
    }

    private void AddToPhoto(string? filePath, BridgeProxy listener)
    {
        try
        {
            if (filePath is null || !File.Exists(filePath))
                throw new FileNotFoundException("no such picture", filePath);
            Directory.CreateDirectory(albumFolder);
            var target = Path.Combine(albumFolder, Path.GetFileName(filePath));
            File.Copy(filePath, target, overwrite: true);
            Callback(listener, true, System.Text.Json.JsonSerializer.Serialize(new { path = target }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Callback(listener, false, System.Text.Json.JsonSerializer.Serialize(new { error = e.Message }));
        }
    }

    private void Answer(BridgeProxy listener, string? picked, string? scaled) =>
        callbacks.Queue(() => listener.Invoke("onPick", picked, scaled));

    private void Callback(BridgeProxy listener, bool status, string json) =>
        callbacks.Queue(() => listener.Invoke("onCallback", status, json));

    /// <summary>The system's open-file dialog; with no display, or when cancelled, no file.</summary>
    private static unsafe void ShowOpenDialog(Action<string?> picked)
    {
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(picked);
        SDL_ShowOpenFileDialog(&OnDialogClosed, (nint)handle, null, null, 0, (byte*)null, false);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void OnDialogClosed(nint userdata, byte** files, int filter)
    {
        var handle = System.Runtime.InteropServices.GCHandle.FromIntPtr(userdata);
        var picked = (Action<string?>)handle.Target!;
        handle.Free();
        string? path = null;
        if (files != null && files[0] != null)
            path = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)files[0]);
        picked(path);
    }
}
