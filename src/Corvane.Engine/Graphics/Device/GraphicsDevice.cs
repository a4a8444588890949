using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// The GPU behind a window: the one road from the engine to a graphics API. Meshes, textures, targets and shaders
/// hold its handles and describe their data, and make and fill what they need through it when they are first drawn;
/// state set through it that changes nothing is dropped before it reaches the backend. Use it on the main thread,
/// while the window's context is current.
/// </summary>
public sealed partial class GraphicsDevice : IDisposable
{
    private const int BytesPerPixel = 4;

    private readonly IPlatformWindow window;
    private readonly GpuBackend backend;

    /// <summary>Draws through OpenGL, loading its entry points through the window's context.</summary>
    public GraphicsDevice(IPlatformWindow window)
        : this(window, new GlBackend(window.GetProcAddress))
    {
    }

    /// <summary>Draws through <paramref name="backend"/>, which the device disposes with itself.</summary>
    internal GraphicsDevice(IPlatformWindow window, GpuBackend backend)
    {
        this.window = window;
        this.backend = backend;
        State = new StateCache(backend);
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
    public string Version => backend.Version;

    /// <summary>The renderer's name, such as a GPU model or "llvmpipe".</summary>
    public string Renderer => backend.Renderer;

    /// <summary>The version and renderer in one phrase, for logs.</summary>
    public string Description => backend.Description;

    /// <summary>The API and its version as one text, such as "OpenGL 4.5 (Core Profile) Mesa 22.3.6".</summary>
    public string ApiVersion => $"{backend.ApiName} {backend.Version}";

    /// <summary>The shading level that the API's version stands for: 50 for OpenGL 4.x, 40 for 3.x.</summary>
    public int ShaderLevel => backend.ShaderLevel;

    /// <summary>The graphics memory that the driver reports, in mebibytes; 0 where it does not tell.</summary>
    public int MemoryMegabytes => backend.MemoryMegabytes;

    /// <summary>The objects (buffers, layouts, textures, targets, depth buffers, programs) made and deleted.</summary>
    public GpuObjectCount Objects => backend.Objects;

    /// <summary>
    /// The most anisotropy a texture read takes, as the driver says; 1 where it has no anisotropic filtering, and
    /// the quality settings' anisotropic filtering then changes nothing.
    /// </summary>
    public float MaxAnisotropy => backend.MaxAnisotropy;

    /// <summary>The most samples a pixel of a multi-sampled target may have, as the driver says; 1 where it has none.</summary>
    public int MaxSamples => backend.MaxSamples;

    /// <summary>
    /// Whether DXT5 textures go to the driver compressed, as they are stored; where it cannot take them they are
    /// decoded on the CPU and sent as 8-bit colour, which draws the same picture in four times the memory.
    /// </summary>
    public bool SupportsDxt5 => backend.SupportsBc3;

    /// <summary>
    /// Vertical blanks a shown frame waits for, as last asked of the window: 0 none. A window with no display, or
    /// one opened without vertical sync, waits for none whatever is asked.
    /// </summary>
    internal int SwapInterval
    {
        get => window.SwapInterval;
        set
        {
            if (value != window.SwapInterval)
                window.SwapInterval = value;
        }
    }

    /// <summary>
    /// Mip levels that a texture with a chain leaves off its top as it goes to the device: the quality settings'
    /// texture limit, which the renderer hands on at the start of each frame.
    /// </summary>
    internal int TextureLimit { get; set; }

    /// <summary>Which textures are read anisotropically, handed on from the quality settings with the texture limit.</summary>
    internal Rendering.AnisotropicFiltering Anisotropy { get; set; } = Rendering.AnisotropicFiltering.Enable;

    internal StateCache State { get; }

    /// <summary>The API's name, as messages give it: "OpenGL".</summary>
    internal string ApiName => backend.ApiName;

    /// <summary>Sets the area drawn into, in pixels from the bottom left of the target.</summary>
    [PerFrame]
    public void SetViewport(int x, int y, int width, int height) => backend.SetViewport(x, y, width, height);

    /// <summary>Fills the back buffer with a colour, each channel from 0 to 1, and resets its depth and stencil.</summary>
    public void Clear(float red, float green, float blue, float alpha = 1f)
    {
        BindTarget(default);
        ClearBound(red, green, blue, alpha, color: true, depth: true);
    }

    /// <summary>Clears the bound target: colour, depth and stencil as asked, with every channel and bit written.</summary>
    [PerFrame]
    internal void ClearBound(float red, float green, float blue, float alpha, bool color, bool depth)
    {
        if (!color && !depth)
            return;

        // A clear honours the write masks, so they are opened first.
        State.Apply(RenderState.Opaque);
        backend.Clear(new Color(red, green, blue, alpha), color, depth);
    }

    /// <summary>
    /// Reads a rectangle of the back buffer into <paramref name="rgba"/>: 4 bytes a pixel, rows from the bottom up as
    /// the device keeps them.
    /// </summary>
    public void ReadPixels(int x, int y, int width, int height, Span<byte> rgba)
    {
        if (rgba.Length < width * height * BytesPerPixel)
            throw new ArgumentException($"{rgba.Length} bytes cannot hold {width}x{height} RGBA pixels.", nameof(rgba));
        backend.ReadPixels(default, x, y, width, height, rgba);
    }

    /// <summary>The whole back buffer, as <see cref="ReadPixels(int, int, int, int, Span{byte})"/> gives it.</summary>
    public byte[] ReadBackBuffer()
    {
        var pixels = new byte[window.Width * window.Height * BytesPerPixel];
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
        backend.Dispose();
    }

    /// <summary>
    /// With no display, a swap waits for nothing, and a software rasteriser falls ever further behind a loop that only
    /// queues its work: frames pile up in the driver, its memory grows with them, and a quit, a screenshot or a
    /// frame's time waits for all of them at once. So a headless frame is over only once its drawing is: the device
    /// waits for the presented frame before the next frame begins.
    /// </summary>
    private void AwaitPresentedFrame() => backend.AwaitIdle();
}
