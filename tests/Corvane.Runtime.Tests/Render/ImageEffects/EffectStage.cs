using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Tests.Render.ImageEffects;

/// <summary>
/// A rendered scene for the camera image effects. A pattern effect can lay a picture drawn to the pixel over the
/// camera's image ahead of the effect under test. An error logged while it runs fails the test when it is disposed.
/// </summary>
internal sealed class EffectStage : IDisposable
{
    public const int Width = RenderScene.Width;
    public const int Height = RenderScene.Height;

    public EffectStage()
    {
        Log = new LogCapture();
        Scene = new RenderScene();
    }

    public LogCapture Log { get; }

    public RenderScene Scene { get; }

    public Camera Camera => Scene.Camera;

    /// <summary>A frame's pixels, row 0 at the bottom.</summary>
    public Color32[] Frame()
    {
        Scene.Host.RunFrame();
        return Scene.Pixels();
    }

    /// <summary>
    /// Puts a pattern on the camera, as its first image effect: a fragment body that sets <c>color</c> from
    /// <c>p</c>, the pixel's column and row (whole numbers) from the bottom left.
    /// </summary>
    public void Pattern(string body)
    {
        var shader = RenderScene.FullScreen("Test/Pattern", $"vec2 p = floor(gl_FragCoord.xy); {body}");
        Camera.SceneObject.Add<PatternEffect>().Material = new Material(shader);
    }

    /// <summary>A one-pixel white column at <paramref name="x"/> on black.</summary>
    public void WhiteColumn(int x) =>
        Pattern($"color = p.x == {x}.0 ? vec4(1.0) : vec4(0.0, 0.0, 0.0, 1.0);");

    /// <summary>A black and white checkerboard of square cells of that many pixels, from the bottom left.</summary>
    public void Checker(int cell) =>
        Pattern($"color = vec4(vec3(mod(floor(p.x / {cell}.0) + floor(p.y / {cell}.0), 2.0)), 1.0);");

    public static Color32 At(Color32[] frame, int x, int y) => frame[y * Width + x];

    /// <summary>The largest difference of one channel between two frames.</summary>
    public static int Largest(Color32[] a, Color32[] b)
    {
        var largest = 0;
        for (var i = 0; i < a.Length; i++)
        {
            largest = Math.Max(largest, Math.Max(Math.Abs(a[i].R - b[i].R),
                Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B))));
        }

        return largest;
    }

    /// <summary>The spread of red over the whole frame: how much detail is left.</summary>
    public static int Spread(Color32[] frame) => frame.Max(c => c.R) - frame.Min(c => c.R);

    public void Dispose()
    {
        Scene.Dispose();
        Log.Dispose();
        var errors = Log.OfKind(LogKind.Error).Select(e => e.Text).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("Errors were logged: " + string.Join("; ", errors));
    }

    private sealed class PatternEffect : Component
    {
        public Material? Material { get; set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
            Drawing.Blit(source, destination, Material);
    }
}
