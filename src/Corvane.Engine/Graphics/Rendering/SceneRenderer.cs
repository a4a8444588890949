using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// The render loop: each frame, the enabled cameras by depth. Each camera's render is one sequence
/// (<see cref="RenderCamera"/>): pre-cull hooks, culling, about-to-draw hooks, queues, pre-render hooks, then the
/// opaque queue, the skybox and the transparent queue with the command buffers of each camera event between them,
/// post-render hooks, and the image effects that bring the image into the camera's target. A hook may render another
/// camera on the spot; the outer render then goes on as it was.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    /// <summary>Renders nested deeper than this are refused, so that a camera that renders itself cannot recurse.</summary>
    public const int MaxNesting = 8;

    private readonly GraphicsDevice device;
    private readonly IDisposable system;
    private readonly IDisposable endOfFrame;
    private readonly Painter painter;
    private readonly CommandRunner commands;
    private readonly CameraGlobals globals = new();
    private readonly TemporarySet immediateTemporaries = new();
    private readonly DrawQueue queue = new();
    private readonly EngineHost host;
    private readonly List<CameraFrame> frames = [];
    private readonly List<Camera> ordered = [];
    private int nesting;

    /// <summary>Renders the cameras in the engine's render phase, through <paramref name="device"/>.</summary>
    public SceneRenderer(EngineHost host, GraphicsDevice device)
    {
        this.device = device;
        painter = new Painter(device);
        commands = new CommandRunner(painter);
        CheckEachPhase = host.Options.Development;
        system = host.AddSystem(FramePhase.Render, RenderFrame);

        // Queued draws last until the frame is shown, so that a capture at the end of the frame renders them too.
        endOfFrame = host.AddSystem(FramePhase.EndOfFrame, EndFrame);
        this.host = host;
        host.Renderer = this;
    }

    /// <summary>The renderer of the running engine, or null where nothing draws.</summary>
    public static SceneRenderer? Current => EngineHost.Current?.Renderer;

    /// <summary>How many cameras rendered in the last frame, nested renders included.</summary>
    public int CamerasRendered { get; private set; }

    /// <summary>How many draw calls the last frame made; an instanced call counts once.</summary>
    public int DrawCalls => painter.DrawCalls;

    /// <summary>
    /// Whether device errors are looked for after every phase of a render, and reported naming it, rather than once a
    /// frame. On in development runs; tests turn it on.
    /// </summary>
    public bool CheckEachPhase { get; set; }

    internal Camera? CurrentCamera => nesting > 0 ? frames[nesting - 1].Camera : null;
    internal GraphicsDevice Device => device;
    internal Painter Painter => painter;

    /// <summary>The meshes queued from update for this frame's cameras.</summary>
    internal DrawQueue DrawQueue => queue;

    /// <summary>The lines issued for this frame's main camera (<see cref="Graphics.DebugDraw"/>).</summary>
    internal DebugLines DebugLines { get; } = new();

    /// <summary>The size of what cameras without a target draw into: the screen, or a capture's larger image.</summary>
    internal (int Width, int Height) ScreenSize =>
        painter.ScreenOverride is { } image ? (image.Width, image.Height) : (Screen.Width, Screen.Height);

    /// <summary>The area of the screen that a blit to null fills: inside an image effect, the camera's own.</summary>
    internal Rect ScreenArea
    {
        get
        {
            if (nesting > 0 && frames[nesting - 1] is { InImageEffects: true } frame)
                return frame.Pixels;
            var (width, height) = ScreenSize;
            return new Rect(0f, 0f, width, height);
        }
    }

    /// <summary>Renders every enabled camera by depth, lowest first; equal depths keep the order they were enabled in.</summary>
    [PerFrame]
    public void RenderFrame()
    {
        CamerasRendered = 0;
        device.SwapInterval = QualitySettings.VSyncCount;
        device.TextureLimit = QualitySettings.MasterTextureLimit;
        device.Anisotropy = QualitySettings.AnisotropicFiltering;
        if (QualitySettings.SoftParticles)
            Shaders.Shader.EnableKeyword(QualitySettings.SoftParticlesKeyword);
        else
            Shaders.Shader.DisableKeyword(QualitySettings.SoftParticlesKeyword);
        painter.BeginFrame();
        CullingGroup.TestAll();
        RenderCameras();
        DrawOverlays();
        ScaleBrightness();
        TemporaryPool.Sweep();
        SweepMultisampleTargets();
        device.ReportErrors("while rendering");
    }

    /// <summary>Forgets what was queued for the frame's cameras, once the frame has been drawn and captured.</summary>
    [PerFrame]
    private void EndFrame()
    {
        queue.Clear();
        DebugLines.Clear();
    }

    /// <summary>Renders one camera now, whether or not it is enabled.</summary>
    public void Render(Camera camera) => Render(camera, null, "");

    public void Dispose()
    {
        system.Dispose();
        endOfFrame.Dispose();
        queue.Clear();
        DebugLines.Dispose();
        painter.Dispose();
        DeleteMultisampleTargets();
        foreach (var frame in frames)
            FreePointShadowMaps(frame);
        if (skyMesh is not null)
            EngineObject.DestroyImmediate(skyMesh);
        if (screenMesh is not null)
            EngineObject.DestroyImmediate(screenMesh);
        if (brightnessMaterial is not null)
            EngineObject.DestroyImmediate(brightnessMaterial);
        if (host.Renderer == this)
            host.Renderer = null;
    }

    /// <summary>
    /// The screen as it is now, in a new texture, upright; with a factor above 1, every camera renders again into an
    /// image that many times the screen's size. Call it once the frame is drawn, such as at the end of the frame.
    /// </summary>
    internal Texture2D Capture(int factor)
    {
        factor = Math.Clamp(factor, 1, 8);
        var (width, height) = ScreenSize;
        var previous = RenderTexture.Active;
        RenderTexture? image = null;
        if (factor > 1)
        {
            image = new RenderTexture(width * factor, height * factor) { Name = "Capture" };
            painter.ScreenOverride = image;
            try
            {
                RenderCameras();
                ScaleBrightness();
            }
            finally
            {
                painter.ScreenOverride = null;
            }
        }

        var capture = new Texture2D(width * factor, height * factor, TextureFormat.Rgba32, mipChain: false)
        {
            Name = "Screen Capture",
        };
        RenderTexture.Active = image;
        capture.ReadPixels(new Rect(0f, 0f, capture.Width, capture.Height), 0, 0);
        capture.Apply();
        RenderTexture.Active = previous;
        EngineObject.DestroyImmediate(image);
        device.ReportErrors("while capturing the screen");
        return capture;
    }

    /// <summary>Runs a command buffer outside any camera's render, freeing its temporaries after.</summary>
    internal void ExecuteNow(CommandBuffer buffer)
    {
        var frame = nesting > 0 ? frames[nesting - 1] : null;
        try
        {
            commands.Run(buffer, frame, immediateTemporaries, ScreenArea);
        }
        finally
        {
            immediateTemporaries.ReleaseAll();
        }

        CheckErrors("in command buffer", buffer.Name);
    }

    /// <summary>Looks for device errors when <see cref="CheckEachPhase"/> is on, and reports each with the phase.</summary>
    internal void CheckErrors(string phase, string? name = null)
    {
        if (CheckEachPhase)
            device.ReportErrors(phase, name);
    }
}
