using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Platform;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Captures of the drawn frame. The texture form reads the screen at once, so it is called at the end of a frame,
/// when the frame is whole; the file form waits for the end of the current frame itself. Both are upright: row 0 of
/// the texture is the bottom of the screen, and the file is a PNG with the top row first.
/// </summary>
[Script]
public static class ScreenCapture
{

    /// <summary>
    /// The frame just drawn in a new texture, which the caller owns. Call it once the frame is drawn: from an
    /// end-of-frame routine. A <paramref name="superSize"/> above 1 renders the cameras again at that many times the
    /// screen's size (at most 8). Null where nothing draws.
    /// </summary>
    [Script]
    public static Texture2D? CaptureScreenshotAsTexture(int superSize = 1) =>
        SceneRenderer.Current?.Capture(superSize);

    /// <summary>
    /// Writes the screen to a PNG file when the current frame has been drawn: whole or not at all, through a
    /// temporary file. A relative <paramref name="fileName"/> lies in the persistent data folder.
    /// </summary>
    [Script]
    public static ScreenCaptureFile CaptureScreenshot(string fileName, int superSize = 1)
    {
        var path = ContainedPath.ForScript(fileName);
        var capture = new ScreenCaptureFile(path ?? fileName, superSize);
        if (path is null)
        {
            capture.Finish($"\"{fileName}\" does not lie in the data folder");
            return capture;
        }

        var host = EngineHost.Current;
        if (host is null)
        {
            capture.Finish("no engine runs");
            return capture;
        }

        host.Modules.Get<PendingFiles>().Add(host, capture);
        return capture;
    }

    private static void Write(ScreenCaptureFile capture, byte[]? png)
    {
        if (png is null)
        {
            capture.Finish("nothing is drawn");
            return;
        }

        try
        {
            if (Path.GetDirectoryName(capture.Path) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(capture.Path, png);
            capture.Finish(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            capture.Finish(e.Message);
            Log.Error($"{capture.Path}: cannot write the screenshot ({e.Message})");
        }
    }

    /// <summary>One engine's file captures that wait for the end of the frame.</summary>
    private sealed class PendingFiles
    {
        private readonly List<ScreenCaptureFile> pending = [];
        private bool joined;

        public void Add(EngineHost host, ScreenCaptureFile capture)
        {
            pending.Add(capture);
            if (joined)
                return;
            joined = true;
            host.AddSystem(FramePhase.EndOfFrame, WritePending, order: int.MaxValue);
        }

        [PerFrame]
        private void WritePending()
        {
            if (pending.Count == 0)
                return;
            var captures = pending.ToArray();
            pending.Clear();
            foreach (var capture in captures)
            {
                var texture = CaptureScreenshotAsTexture(capture.SuperSize);
                try
                {
                    Write(capture, texture?.EncodeToPng());
                }
                finally
                {
                    EngineObject.DestroyImmediate(texture);
                }
            }
        }
    }
}

/// <summary>A screenshot on its way to a file.</summary>
[Script]
public sealed class ScreenCaptureFile
{
    internal ScreenCaptureFile(string path, int superSize)
    {
        Path = path;
        SuperSize = superSize;
    }

    internal int SuperSize { get; }

    /// <summary>The full path that the file is written to.</summary>
    [Script] public string Path { get; }

    /// <summary>True once this capture has been written or has failed.</summary>
    [Script] public bool IsDone { get; private set; }

    /// <summary>True once this capture is whole on disk.</summary>
    [Script] public bool Succeeded => IsDone && Error is null;

    /// <summary>Why it failed, or null.</summary>
    [Script] public string? Error { get; private set; }

    internal void Finish(string? error)
    {
        Error = error;
        IsDone = true;
    }
}
