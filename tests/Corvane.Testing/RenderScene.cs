using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Testing;

/// <summary>
/// A headless window with an engine and its renderer, and helpers to put a camera and meshes in front of it and read
/// back what was drawn.
/// </summary>
public sealed class RenderScene : IDisposable
{
    public const int Width = 64;
    public const int Height = 48;

    public static readonly Color Background = new(0f, 0f, 0.2f);

    private readonly SdlWindow window;
    private readonly List<string> glErrors = [];
    private byte[] frame = [];

    /// <param name="settings">The package's settings, such as its layer names; none by default.</param>
    /// <param name="dataFolder">The persistent data folder, for what the scene writes; none by default.</param>
    public RenderScene(Settings? settings = null, string? dataFolder = null)
    {
        window = new SdlWindow(new WindowOptions { Headless = true, Width = Width, Height = Height });
        Device = new GraphicsDevice(window);
        Host = new EngineHost(new EngineOptions
        {
            Window = window,
            FixedFrameStep = 0.02f,
            Settings = settings ?? Settings.Empty,
            DataFolder = dataFolder ?? "",
        });
        Renderer = new SceneRenderer(Host, Device) { CheckEachPhase = true };
        Log.MessageLogged += NoteGlError;

        // The back buffer is read before it is shown; after that its contents are undefined.
        Host.AddSystem(FramePhase.EndOfFrame, () => frame = Device.ReadBackBuffer());
        Camera = AddCamera("Main Camera", Vector3.Zero);
    }

    public GraphicsDevice Device { get; }

    /// <summary>The headless window the scene draws into.</summary>
    public IPlatformWindow Window => window;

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

    public Color32 Center => Pixel(Width / 2, Height / 2);

    /// <summary>Every pixel of the last frame, row by row from the bottom left.</summary>
    public Color32[] Pixels()
    {
        var pixels = new Color32[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                pixels[y * Width + x] = Pixel(x, y);
        }

        return pixels;
    }

    /// <summary>A pixel of the last frame, from the top left, as the immediate-mode GUI counts.</summary>
    public Color32 PixelFromTop(int x, int y) => Pixel(x, Height - 1 - y);

    /// <summary>
    /// The highest red value of the last frame in a rectangle from the top left, its right and bottom edges excluded:
    /// where light text stands on a dark GUI box.
    /// </summary>
    public int BrightestFromTop(int left, int top, int right, int bottom)
    {
        var best = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
                best = Math.Max(best, PixelFromTop(x, y).R);
        }

        return best;
    }

    /// <summary>A pixel of a render texture, from its bottom left.</summary>
    public static Color32 TargetPixel(RenderTexture target, int x, int y) => ReadBack(target).GetPixel32(x, y);

    /// <summary>Every pixel of a render texture, row by row from its bottom left.</summary>
    public static Color32[] TargetPixels(RenderTexture target) => ReadBack(target).GetPixels32();

    /// <summary>A copy of what a render texture holds, read back from the device.</summary>
    private static Texture2D ReadBack(RenderTexture target)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        var copy = new Texture2D(target.Width, target.Height, mipChain: false);
        copy.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0);
        RenderTexture.Active = previous;
        return copy;
    }

    /// <summary>True when each colour channel is within <paramref name="tolerance"/> steps of the other's.</summary>
    public static bool Near(Color32 expected, Color32 actual, int tolerance = 2) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
        && Math.Abs(expected.B - actual.B) <= tolerance;

    /// <summary>
    /// Loads a shader that draws "_MainTex" over a target, through a fragment body that sets <c>color</c> from
    /// <c>texel</c>, the source's colour at <c>uv</c>.
    /// </summary>
    public static Shader FullScreen(string name, string body, string declarations = "") => Shader.Load($$"""
        shader "{{name}}"
        pass
        cull off
        zwrite off
        ztest always
        glsl
        uniform sampler2D _MainTex;
        {{declarations}}
        #ifdef VERTEX
        out vec2 uv;
        void main() { uv = corvane_Uv0; gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
        #endif
        #ifdef FRAGMENT
        in vec2 uv;
        void main() { vec4 texel = texture(_MainTex, uv); vec4 color = texel; {{body}} corvane_FragColor = color; }
        #endif
        end
        """, name + ".shader");

    /// <summary>Closes the window; a GL error that any frame raised fails the test here.</summary>
    public void Dispose()
    {
        Log.MessageLogged -= NoteGlError;

        Renderer.Dispose();
        Host.Dispose();
        Device.Dispose();
        window.Dispose();
        if (glErrors.Count > 0)
            throw new InvalidOperationException("The GL reported errors: " + string.Join("; ", glErrors));
    }

    private void NoteGlError(LogEntry entry)
    {
        if (entry.Kind == LogKind.Error && entry.Text.StartsWith("OpenGL reported", StringComparison.Ordinal))
            glErrors.Add(entry.Text);
    }
}
