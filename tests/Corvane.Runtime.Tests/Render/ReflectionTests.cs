using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.Reflections;

namespace Corvane.Runtime.Tests.Render;

/// <summary>Water reflections and mirrors, seen on rendered pixels.</summary>
public sealed class ReflectionTests
{
    private const string SurfaceShader = """
        shader "Test/Mirror Surface"
        property _Ref texture clear
        pass
        glsl
        uniform sampler2D _Ref;
        #ifdef VERTEX
        out vec4 screen;
        void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); screen = gl_Position; }
        #endif
        #ifdef FRAGMENT
        in vec4 screen;
        void main() { corvane_FragColor = vec4(texture(_Ref, screen.xy / screen.w * 0.5 + 0.5).rgb, 1.0); }
        #endif
        end
        """;

    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 yellow = new(255, 255, 0, 255);
    private static readonly Color32 cyan = new(0, 255, 255, 255);

    public enum Kind
    {
        Water,
        Mirror2,
        Mirror,
    }

    [GraphicsTheory]
    [InlineData(Kind.Water)]
    [InlineData(Kind.Mirror2)]
    [InlineData(Kind.Mirror)]
    public void A_reflection_is_mirrored_omits_what_lies_under_the_plane_and_leaves_the_outer_frame_intact(Kind kind)
    {
        using var scene = new RenderScene();
        Pool(scene, kind);
        var camera = scene.Camera;

        scene.Host.RunFrame();

        // Upside down and not sideways: each cube shows where its image below the surface would be seen.
        Assert.Equal(red, Seen(scene, camera, new Vector3(0f, -0.7f, 4f)));
        Assert.Equal(blue, Seen(scene, camera, new Vector3(0f, -1.9f, 4f)));
        Assert.Equal(yellow, Seen(scene, camera, new Vector3(-1.6f, -0.7f, 4f)));

        // A one-sided sign facing the camera shows its face in the water too: the mirrored view culls the other side.
        Assert.Equal(cyan, Seen(scene, camera, new Vector3(-1.6f, -1.9f, 4f)));

        // The green cube under the surface and the one on the never-reflected layer leave only the background. Were
        // the reflection not clipped at the surface, the green one would show where the air above it is seen.
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, Seen(scene, camera, new Vector3(1.6f, 0.8f, 1f))));
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, Seen(scene, camera, new Vector3(1.6f, -2.2f, 4f))));

        // The outer camera's own picture: the cubes themselves, and the background above.
        Assert.Equal(red, Seen(scene, camera, new Vector3(0f, 0.7f, 4f)));
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, scene.Pixel(1, RenderScene.Height - 2)));
        Assert.Equal(2, scene.Renderer.CamerasRendered);
    }

    [GraphicsFact]
    public void A_camera_named_as_a_reflection_camera_never_triggers_a_water_reflection()
    {
        using var scene = new RenderScene();
        scene.Camera.SceneObject.Name = "my reFlectCamera";
        var water = (PlanarReflection)Pool(scene, Kind.Water);

        scene.Host.RunFrame();

        Assert.Null(water.ReflectionTexture);
        Assert.Equal(1, scene.Renderer.CamerasRendered);
    }

    [GraphicsFact]
    public void Disabling_a_reflection_drops_its_cameras_and_texture_and_the_next_draw_makes_them_again()
    {
        using var scene = new RenderScene();
        var water = (PlanarReflection)Pool(scene, Kind.Water);
        scene.Host.RunFrame();
        var first = water.ReflectionTexture;

        water.Enabled = false;
        scene.Host.RunFrame();
        Assert.Equal(0, water.ReflectionCameraCount);
        Assert.Null(water.ReflectionTexture);
        Assert.Equal(1, scene.Renderer.CamerasRendered);
        water.Enabled = true;
        scene.Host.RunFrame();

        Assert.Equal(1, water.ReflectionCameraCount);
        Assert.NotNull(water.ReflectionTexture);
        Assert.Equal((first!.Width, first.Height), (water.ReflectionTexture!.Width, water.ReflectionTexture.Height));
    }

    [GraphicsTheory]
    [InlineData(32, 64)]
    [InlineData(128, 128)]
    public void A_mirror_renders_into_a_square_of_its_texture_size_but_never_below_64(int asked, int made)
    {
        using var scene = new RenderScene();
        var mirror = (Mirror2)Pool(scene, Kind.Mirror2);
        mirror.TextureSize = asked;

        scene.Host.RunFrame();

        Assert.Equal((made, made), (mirror.ReflectionTexture!.Width, mirror.ReflectionTexture.Height));
        Assert.Equal(made, mirror.TextureSize);

        mirror.TextureSize = 256;
        scene.Host.RunFrame();
        Assert.Equal(256, mirror.ReflectionTexture!.Width);
    }

    [GraphicsTheory]
    [InlineData(Kind.Mirror2, true)]
    [InlineData(Kind.Mirror, false)]
    public void A_mirror_draws_its_reflection_without_point_lights_and_puts_the_settings_back(Kind kind, bool fogInside)
    {
        using var scene = new RenderScene();
        QualitySettings.PixelLightCount = 3;
        RenderSettings.Fog = true;
        var seen = new List<(int Lights, bool Fog)>();
        Pool(scene, kind);
        var probe = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Unlit(Color.White), new Vector3(0, 3, 4));
        probe.SceneObject.Add<SettingsProbe>().Seen = seen;

        scene.Host.RunFrame();

        Assert.Equal([(0, fogInside), (3, true)], seen);
        Assert.Equal(3, QualitySettings.PixelLightCount);
        Assert.True(RenderSettings.Fog);
    }

    /// <summary>
    /// The main camera above a reflecting pool at y = 0, looking at cubes standing on it: red with blue on top in the
    /// middle, yellow to the left with a cyan sign above it, green under the surface to the right and nearer, and
    /// magenta on the never-reflected layer above it all on the right.
    /// </summary>
    private static ReflectionCameras Pool(RenderScene scene, Kind kind)
    {
        scene.Camera.Transform.Position = new Vector3(0f, 1.5f, -3f);
        scene.Camera.Transform.Rotation = Quaternion.LookRotation(new Vector3(0f, -1.5f, 7f));
        scene.Camera.BackgroundColor = new Color(RenderScene.Background.R, RenderScene.Background.G,
            RenderScene.Background.B, 1f);

        var material = kind == Kind.Mirror
            ? new Material(Shader.Load(SurfaceShader, "mirror-surface.shader"))
            : new Material(Shader.Find("Corvane/Water")!);
        material.SetFloat("_Reflectivity", 1f);
        material.SetFloat("_Distortion", 0f);
        var surface = RenderScene.Add(PrimitiveMeshes.Plane(), material, Vector3.Zero, "Pool");
        surface.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        ReflectionCameras reflection = kind switch
        {
            Kind.Water => surface.SceneObject.Add<PlanarReflection>(),
            Kind.Mirror2 => surface.SceneObject.Add<Mirror2>(),
            _ => surface.SceneObject.Add<Mirror>(),
        };
        if (reflection is PlanarReflection water)
            water.RenderTextureScale = 1f;
        if (reflection is MirrorBase mirror)
            mirror.TextureSize = 256;

        Cube(Color.Red, new Vector3(0f, 0.7f, 4f));
        Cube(Color.Blue, new Vector3(0f, 1.9f, 4f));
        Cube(Color.Yellow, new Vector3(-1.6f, 0.7f, 4f));
        Cube(Color.Green, new Vector3(1.6f, -0.8f, 1f));
        var sign = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Cyan), new Vector3(-1.6f, 1.9f, 4f));
        sign.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        Cube(Color.Magenta, new Vector3(1.6f, 2.2f, 4f)).Layer = ReflectionCameras.NeverReflectedLayer;
        return reflection;
    }

    private static SceneObject Cube(Color color, Vector3 position)
    {
        var cube = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Unlit(color), position, color.ToString());
        cube.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        return cube.SceneObject;
    }

    private static Color32 Seen(RenderScene scene, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return scene.Pixel((int)screen.X, (int)screen.Y);
    }

    /// <summary>Notes the point-light count and the fog each time a camera is about to draw its object.</summary>
    private sealed class SettingsProbe : Component
    {
        public List<(int Lights, bool Fog)> Seen { get; set; } = [];

        protected override void OnWillRenderObject() => Seen.Add((QualitySettings.PixelLightCount, RenderSettings.Fog));
    }
}
