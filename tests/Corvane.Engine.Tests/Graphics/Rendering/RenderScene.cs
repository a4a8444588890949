using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>
/// A headless window with an engine and its renderer, and helpers to put a camera and meshes in front of it and read
/// back what was drawn.
/// </summary>
internal sealed class RenderScene : IDisposable
{
    public const int Width = 64;
    public const int Height = 48;

    public static readonly Color Background = new(0f, 0f, 0.2f);

    private readonly SdlWindow window;
    private byte[] frame = [];

    public RenderScene()
    {
        window = new SdlWindow(new WindowOptions { Headless = true, Width = Width, Height = Height });
        Device = new GraphicsDevice(window);
        Host = new EngineHost(new EngineOptions { Window = window, FixedFrameStep = 0.02f });
        Renderer = new SceneRenderer(Host, Device);

        // The back buffer is read before it is shown; after that its contents are undefined.
        Host.AddSystem(FramePhase.EndOfFrame, () => frame = Device.ReadBackBuffer());
        Camera = AddCamera("Main Camera", Vector3.Zero);
    }

    public GraphicsDevice Device { get; }

    public EngineHost Host { get; }

    public SceneRenderer Renderer { get; }

    /// <summary>At the origin, looking down +z.</summary>
    public Camera Camera { get; }

    public Camera AddCamera(string name, Vector3 position)
    {
        var camera = new SceneObject(name).Add<Camera>();
        camera.Transform.Position = position;
        camera.BackgroundColor = Background;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100f;
        return camera;
    }

    public static Material Unlit(Color color) => new(Shader.Find("Corvane/Unlit")!) { Color = color };

    public static Material Lit(Color color) => new(Shader.Find("Corvane/Lit")!) { Color = color };

    public static MeshRenderer Add(Mesh mesh, Material material, Vector3 position, string name = "Mesh")
    {
        var item = new SceneObject(name);
        item.Transform.Position = position;
        item.Add<MeshFilter>().SharedMesh = mesh;
        var renderer = item.Add<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>Runs a frame and gives the pixel at (x, y) from the bottom left, before the frame is shown.</summary>
    public Color32 FramePixel(int x, int y)
    {
        Host.RunFrame();
        return Pixel(x, y);
    }

    /// <summary>A pixel of the last frame, from the bottom left.</summary>
    public Color32 Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color32(frame[i], frame[i + 1], frame[i + 2], frame[i + 3]);
    }

    public Color32 Centre => Pixel(Width / 2, Height / 2);

    public void Dispose()
    {
        Renderer.Dispose();
        Host.Dispose();
        Device.Dispose();
        window.Dispose();
    }
}
