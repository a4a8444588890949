using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>The developer lines, seen on rendered pixels: in the frame they were issued, by the main camera only.</summary>
public sealed class DebugDrawTests
{
    private const int CenterX = RenderScene.Width / 2;
    private const int CenterY = RenderScene.Height / 2;

    /// <summary>Keeps lines off the boundary between two pixel rows (or columns), where either may take them.</summary>
    private const float Off = 0.05f;

    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    [GraphicsFact]
    public void A_line_shows_in_the_frame_it_was_issued_and_is_gone_in_the_next()
    {
        using var scene = MainScene();
        var issuer = new SceneObject("Issuer").Add<LineIssuer>();
        issuer.Draw = () => DebugDraw.Line(new Vector3(-2f, Off, 5f), new Vector3(2f, Off, 5f), Color.Red);

        scene.Host.RunFrame();
        Assert.Equal(red, scene.Center);
        Assert.Equal(background, scene.Pixel(CenterX, CenterY + 8));

        issuer.Draw = null;
        scene.Host.RunFrame();
        Assert.Equal(background, scene.Center);
        Assert.Equal(0, DebugDraw.PendingLines);
    }

    [GraphicsFact]
    public void A_wire_sphere_is_three_circles_about_the_world_axes()
    {
        using var scene = MainScene();

        // Seen along z, the circles about x and y are edge on (a cross through the centre), the one about z a ring.
        DebugDraw.WireSphere(new Vector3(Off, Off, 5f), 1.5f, Color.Green);
        scene.Host.RunFrame();

        // The ring's radius in pixels, from the camera's vertical field of view (60 degrees) at the distance of 5.
        var ring = 1.5f / (5f * MathF.Tan(MathF.PI / 6f)) * CenterY;
        var diagonal = ring / MathF.Sqrt(2f);
        Assert.Equal(green, scene.Center);
        Assert.Equal(green, scene.Pixel(CenterX + 4, CenterY));
        Assert.Equal(green, scene.Pixel(CenterX, CenterY - 4));
        Assert.True(AnyNear(scene, CenterX + diagonal, CenterY + diagonal, green));
        Assert.Equal(background, scene.Pixel(CenterX + (int)(diagonal / 2f), CenterY + (int)(diagonal / 2f)));
    }

    [GraphicsFact]
    public void Only_the_main_camera_draws_the_lines_and_a_body_in_front_hides_them()
    {
        using var scene = new RenderScene();
        DebugDraw.Line(new Vector3(-2f, Off, 5f), new Vector3(2f, Off, 5f), Color.Red);
        scene.Host.RunFrame();
        Assert.Equal(background, scene.Center);

        scene.Camera.Tag = Camera.MainCameraTag;
        var wall = RenderScene.Add(Engine.Graphics.Meshes.PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Blue),
            new Vector3(1f, 0f, 3f));
        DebugDraw.Line(new Vector3(-2f, Off, 5f), new Vector3(2f, Off, 5f), Color.Red);
        scene.Host.RunFrame();

        Assert.Equal(red, scene.Pixel(CenterX - 12, CenterY));
        Assert.Equal(new Color32(0, 0, 255, 255), scene.Pixel(CenterX + 12, CenterY));
        Assert.True(wall.IsActiveAndEnabled);
    }

    [GraphicsFact]
    public void Issuing_and_drawing_allocate_nothing_once_warm()
    {
        using var scene = MainScene();
        for (var frame = 0; frame < 3; frame++)
        {
            Issue(400);
            scene.Host.RunFrame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        Issue(400);
        scene.Renderer.RenderFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static void Issue(int spheres)
    {
        for (var i = 0; i < spheres; i++)
            DebugDraw.WireSphere(new Vector3(i % 20 - 10f, i / 20 - 10f, 20f), 0.4f, Color.Green);
    }

    private static RenderScene MainScene()
    {
        var scene = new RenderScene();
        scene.Camera.Tag = Camera.MainCameraTag;
        return scene;
    }

    /// <summary>Whether a pixel within one of (x, y) has the colour: a one-pixel line may fall on either side.</summary>
    private static bool AnyNear(RenderScene scene, float x, float y, Color32 color)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (scene.Pixel((int)MathF.Round(x) + dx, (int)MathF.Round(y) + dy).Equals(color))
                    return true;
            }
        }

        return false;
    }

    private sealed class LineIssuer : Component
    {
        public Action? Draw { get; set; }

        protected override void OnUpdate() => Draw?.Invoke();
    }
}
