using Corvane.Engine.Graphics.Shaders;
using Silk.NET.OpenGL;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// The OpenGL device behind a window: the one place that holds the GL entry points, and the cache of the state set
/// through them. Meshes, textures and shaders upload through the current device when they are first drawn. Use it on
/// the main thread, while the window's context is current.
/// </summary>
public sealed class GraphicsDevice : IDisposable
{
    private const int bytesPerPixel = 4;

    /// <summary>
    /// How long one wait on a frame's fence may block before it is asked again, in nanoseconds: a driver that never
    /// signals would otherwise hold the thread in one call with no way to see why.
    /// </summary>
    private const ulong fenceWaitNanoseconds = 100_000_000;

    private readonly IPlatformWindow window;

    /// <summary>Loads the GL entry points through the window's context.</summary>
    public GraphicsDevice(IPlatformWindow window)
    {
        this.window = window;
        Gl = GL.GetApi(window.GetProcAddress);
        Info = ContextInfo.Read(Gl);
        State = new StateCache(Gl);
        Current = this;
        if (!window.HasDisplay)
            window.Presented += AwaitPresentedFrame;
    }

    /// <summary>
    /// The device that GPU resources upload through, or null when no window draws. It stays process-wide: a device
    /// belongs to a window's context, which is made before the engine that draws through it and outlives it, and a
    /// window may draw with no engine at all.
    /// </summary>
    public static GraphicsDevice? Current { get; private set; }

    /// <summary>The width of the window's drawable area, in pixels.</summary>
    public int Width => window.Width;

    /// <summary>The height of the window's drawable area, in pixels.</summary>
    public int Height => window.Height;

    /// <summary>The driver's version text, such as "4.5 (Core Profile) Mesa 22.3.6".</summary>
    public string Version => Info.Version;

    /// <summary>The renderer's name, such as a GPU model or "llvmpipe".</summary>
    public string Renderer => Info.Renderer;

    /// <summary>The version and renderer in one phrase, for logs.</summary>
    public string Description => Info.ToString();

    internal GL Gl { get; }

    internal ContextInfo Info { get; }

    internal StateCache State { get; }

    /// <summary>The GL objects made and deleted through this device.</summary>
    public GpuObjectCount Objects { get; } = new();

    /// <summary>Depth buffers lent to targets that have none, by size; they live as long as the device.</summary>
    private readonly Dictionary<(int Width, int Height), uint> lentDepth = [];

    /// <summary>
    /// Attaches a pooled 24-bit depth and stencil buffer of that size to the bound framebuffer, or with
    /// <paramref name="attach"/> false takes it off again.
    /// </summary>
    internal void LendDepth(int width, int height, bool attach)
    {
        var buffer = 0u;
        if (attach && !lentDepth.TryGetValue((width, height), out buffer))
        {
            buffer = Gl.GenRenderbuffer();
            Objects.Made();
            Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, buffer);
            Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)width,
                (uint)height);
            lentDepth.Add((width, height), buffer);
        }

        Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment,
            RenderbufferTarget.Renderbuffer, buffer);
    }

    /// <summary>Sets the area drawn into, in pixels from the bottom left of the window.</summary>
    public void SetViewport(int x, int y, int width, int height) =>
        Gl.Viewport(x, y, (uint)Math.Max(width, 0), (uint)Math.Max(height, 0));

    /// <summary>Fills the back buffer with a colour, each channel from 0 to 1, and resets its depth and stencil.</summary>
    public void Clear(float red, float green, float blue, float alpha = 1f)
    {
        using (DriverTime.Measure())
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        ClearBound(red, green, blue, alpha, color: true, depth: true);
    }

    /// <summary>Clears the bound target: colour, depth and stencil as asked, with every channel and bit written.</summary>
    internal void ClearBound(float red, float green, float blue, float alpha, bool color, bool depth)
    {
        if (!color && !depth)
            return;

        // A clear honours the write masks, so they are opened first.
        State.Apply(RenderState.Opaque);
        var mask = (color ? ClearBufferMask.ColorBufferBit : 0)
                   | (depth ? ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit : 0);
        Gl.ClearColor(red, green, blue, alpha);
        using (DriverTime.Measure())
            Gl.Clear(mask);
    }

    /// <summary>
    /// Reads a rectangle of the back buffer into <paramref name="rgba"/>: 4 bytes a pixel, rows from the bottom up as
    /// OpenGL keeps them.
    /// </summary>
    public unsafe void ReadPixels(int x, int y, int width, int height, Span<byte> rgba)
    {
        if (rgba.Length < width * height * bytesPerPixel)
            throw new ArgumentException($"{rgba.Length} bytes cannot hold {width}x{height} RGBA pixels.", nameof(rgba));

        using (DriverTime.Measure())
            Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* start = rgba)
            using (DriverTime.Measure())
                Gl.ReadPixels(x, y, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, start);
    }

    /// <summary>The whole back buffer, as <see cref="ReadPixels"/> gives it.</summary>
    public byte[] ReadBackBuffer()
    {
        var pixels = new byte[window.Width * window.Height * bytesPerPixel];
        ReadPixels(0, 0, window.Width, window.Height, pixels);
        return pixels;
    }

    /// <summary>
    /// Saves the back buffer as an upright PNG file. Call it after drawing and before the window presents, while the
    /// back buffer still holds the frame.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        var pixels = ReadBackBuffer();
        try
        {
            PngWriter.WriteBottomUp(path, pixels, window.Width, window.Height, opaque: true);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
        {
            throw PlatformException.MissingLibrary("libSkiaSharp.so", e.GetBaseException().Message);
        }
    }

    public void Dispose()
    {
        window.Presented -= AwaitPresentedFrame;
        if (Current == this)
            Current = null;
        foreach (var buffer in lentDepth.Values)
        {
            Gl.DeleteRenderbuffer(buffer);
            Objects.Freed();
        }

        lentDepth.Clear();
        Gl.Dispose();
    }

    /// <summary>
    /// With no display, a swap waits for nothing, and a software rasteriser falls ever further behind a loop that only
    /// queues its work: frames pile up in the driver, its memory grows with them, and a quit, a screenshot or a
    /// frame's time waits for all of them at once. So a headless frame is over only once its drawing is: the presented
    /// frame is fenced, and the fence waited on before the next frame begins.
    /// </summary>
    private void AwaitPresentedFrame()
    {
        var fence = Gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
        using (DriverTime.Measure())
        {
            // The first wait flushes the frame to the driver, without which the fence might never be reached.
            GLEnum status;
            do
                status = Gl.ClientWaitSync(fence, SyncObjectMask.Bit, fenceWaitNanoseconds);
            while (status == GLEnum.TimeoutExpired);
        }

        Gl.DeleteSync(fence);
    }
}
