/*
 * Renders the fog for real and judges it by pixels read back, mostly by comparing a frame without
 * the effect to one with it. The constructor assembles the weather root while it is inactive, then
 * adds the sun and the ground. A test places its blocks, calls Frame to step the scene and fetch
 * the target's pixels, and uses Screen and At to find the pixel where an object's centre falls.
 * The camera's command buffers are inspected too, because the fog attaches itself through them.
 * The tests need a graphics device.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

/// <summary>
/// The full-screen fog on a rendered main camera at the origin looking down +z, under the atmosphere sky, with the
/// sun ahead and a little up, over a green ground: a grey block near on the left and one far on the right, and the
/// weather family as the sample's template lays it out. The camera renders into a texture large enough for its
/// sixteenth to show detail.
/// </summary>
public sealed class FullScreenFogTests : IDisposable
{
    /// <summary>
    /// Both sizes also serve as the scale and row length when pixels are looked up, so they must
    /// match the target. A sixteenth of it is 32 by 16 pixels.
    /// </summary>
    private const int Width = 512;
    private const int Height = 256;

    private static readonly Color grey = new(0.5f, 0.5f, 0.5f);
    private static readonly Color ground = new(0.3f, 0.4f, 0.2f);

    /// <summary>
    /// Declared first so that the scene is set up before the later initialiser creates the render
    /// texture.
    /// </summary>
    private readonly RenderScene scene = new();
    private readonly Camera camera;
    private readonly RenderTexture target = new(Width, Height, 24);
    private readonly QvFullScreenFog fog;
    private readonly QvFullScreenFogProfile profile;

    public FullScreenFogTests()
    {
        camera = scene.Camera;
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FarClipPlane = 1000f;
        camera.TargetTexture = target;
        RenderSettings.Skybox = new Material(Shader.Find("Corvane/Skybox/Atmosphere")!);

        var root = new SceneObject("Weather");
        // Components added to an inactive root do not start yet, which leaves time to hand them
        // their profiles and materials. Activating the root at the end starts them together.
        root.SetActive(false);
        root.Add<QvWeather>();
        root.Add<QvCommandBufferManager>();
        root.Add<QvLightManager>();
        var sky = DataAsset.Create<QvSkyProfile>();
        sky.AtmosphereProfile = DataAsset.Create<QvAtmosphereProfile>();
        root.Add<QvSkySphere>().SkyProfile = sky;
        root.Add<QvFullScreenClouds>().CloudProfile = DataAsset.Create<QvCloudProfile>();
        profile = DataAsset.Create<QvFullScreenFogProfile>();
        // Much lighter than the grey of the blocks, and strongest in blue, which is why the tests
        // look for a rise in B.
        profile.FogColor = new Color(0.85f, 0.88f, 0.95f);
        profile.FogStartDepth = 10f;
        profile.FogEndDepth = 300f;
        profile.FogDensity = 2f;
        profile.SunShaftSampleCount = 16;
        fog = root.Add<QvFullScreenFog>();
        fog.FogProfile = profile;
        fog.FogMaterial = new Material(Shader.Find("Hidden/Corvane/Weather/Fog")!);
        fog.FogBlurMaterial = new Material(Shader.Find("Hidden/Corvane/Weather/FogBlur")!);
        root.SetActive(true);

        // This is the way the light travels, so the sun itself stands at (0, 0.2, 1) from the
        // camera, about 11 degrees above the horizon.
        Sun(new Vector3(0f, -0.2f, -1f));
        // The slab's upper face lies at y = -2, just below the camera, and reaches from z = 0 to
        // the far plane at 1000.
        Block(new Vector3(0f, -3f, 500f), new Vector3(2000f, 2f, 1000f), ground);
    }

    public void Dispose()
    {
        // The scene goes first, since its camera still renders into the target. The target was
        // made here, not by the scene, and has to be destroyed separately.
        scene.Dispose();
        EngineObject.DestroyImmediate(target);
    }

    [GraphicsFact]
    public void Fog_covers_opaque_objects_far_ones_more_but_not_a_transparent_quad_before_them()
    {
        // Fog runs from depth 10 to 300. This block at 15 has barely entered it, while the one at
        // 220 is most of the way through.
        var near = Block(new Vector3(-5f, 0f, 15f), new Vector3(4f, 4f, 1f));
        var far = Block(new Vector3(60f, 10f, 220f), new Vector3(50f, 30f, 1f));
        // At depth 160 the quad is well inside the fog range, so it would change visibly if the
        // fog were laid over it. It keeps its colour because the fog's buffer runs before the
        // transparent queue is drawn.
        var glass = RenderScene.Add(PrimitiveMeshes.Cube(), Transparent(new Color(0.8f, 0.1f, 0.1f)),
            new Vector3(-90f, 35f, 160f), "Glass");
        glass.Transform.LocalScale = new Vector3(30f, 12f, 1f);

        fog.Enabled = false;
        var clear = Frame();
        fog.Enabled = true;
        var fogged = Frame();

        var (nearBefore, nearAfter) = (At(clear, near), At(fogged, near));
        var (farBefore, farAfter) = (At(clear, far), At(fogged, far));
        Assert.True(Apart(nearBefore, nearAfter) < 40, $"near {nearBefore} -> {nearAfter}");
        Assert.True(Apart(farBefore, farAfter) > Apart(nearBefore, nearAfter) + 100, $"far {farBefore} -> {farAfter}");
        Assert.True(farAfter.B > farBefore.B + 60, $"the far block is not whiter: {farBefore} -> {farAfter}");
        Assert.True(RenderScene.Near(At(clear, glass), At(fogged, glass), 3),
            $"the transparent quad was fogged: {At(clear, glass)} -> {At(fogged, glass)}");

        var buffers = camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha);
        Assert.Equal(QvFullScreenFog.CommandBufferName, Assert.Single(buffers).Name);
        Frame();
        // The same buffer instance after further frames shows that the fog reuses it and does not
        // attach another one each frame.
        Assert.Same(buffers[0], Assert.Single(camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha)));
    }

    [GraphicsFact]
    public void No_shaft_samples_give_infinite_quotients_and_neither_a_nan_nor_a_black_pixel()
    {
        camera.AllowHdr = true;
        profile.SunShaftSampleCount = 0;
        Block(new Vector3(-5f, 0f, 15f), new Vector3(4f, 4f, 1f));

        var pixels = Frame();

        var param1 = fog.FogMaterial!.GetVector("_SkywrightFogSunShaftsParam1");
        // Confirms that the infinities did reach the material, so the pixel check below really
        // covers that case.
        Assert.True(float.IsPositiveInfinity(param1.X) && float.IsPositiveInfinity(param1.W), $"{param1}");
        var darkest = pixels.MinBy(p => p.R + p.G + p.B);
        // The sum runs from 0 to 765, so 60 is an average of 20 a channel. The darkest pixel is
        // enough, because one bad pixel anywhere would pull it down.
        Assert.True(darkest.R + darkest.G + darkest.B > 60, $"darkest pixel {darkest}");
    }

    [GraphicsFact]
    public void Shafts_streak_round_the_sun_where_nothing_stands_between()
    {
        // Four bars at depth 80 leave a middle gap from x = -10.5 to 10.5. The line to the sun
        // passes depth 80 at x = 0 and y = 16, inside that gap, so the sun is in plain view with
        // bars to both sides.
        foreach (var x in new[] { -24f, -12f, 12f, 24f })
            Block(new Vector3(x, 20f, 80f), new Vector3(3f, 50f, 1f));
        var sun = Screen(camera.Transform.Position + 100f * new Vector3(0f, 0.2f, 1f));
        var shaded = (sun.X - 80, sun.Y);
        // Rows count from the bottom, so adding 50 moves up from the sun into open sky, while the
        // shaded point lies 80 pixels to its left.
        var open = (sun.X, sun.Y + 50);

        // With no samples the picture has fog but no shafts. Subtracting it from the second frame
        // leaves what the shafts add.
        profile.SunShaftSampleCount = 0;
        var plain = Frame();
        profile.SunShaftSampleCount = 16;
        var lit = Frame();

        int Gain((int X, int Y) p) => Sum(lit[p.Y * Width + p.X]) - Sum(plain[p.Y * Width + p.X]);
        Assert.True(Gain(open) > 30, $"no shaft above the sun: {Gain(open)}");
        Assert.True(Gain(open) > Gain(shaded) + 20, $"the shaded side is as bright: {Gain(shaded)}, {Gain(open)}");
    }

    [GraphicsFact]
    public void With_the_camera_depth_on_the_fog_lands_in_its_colour_texture_and_reaches_the_screen()
    {
        // Without a target texture the camera renders to the screen, which is where the result
        // must finally arrive.
        camera.TargetTexture = null;
        // Spans x from -10 to 250 and y from -20 to 60 at depth 250, a large surface for the
        // sample point right of the centre and a little above it.
        Block(new Vector3(120f, 20f, 250f), new Vector3(260f, 80f, 1f));
        var depth = camera.SceneObject.Add<QvCameraDepth>();
        fog.Enabled = false;
        scene.Host.RunFrames(2);
        var (x, y) = (RenderScene.Width * 3 / 4, RenderScene.Height * 3 / 5);
        var clear = scene.Pixel(x, y);

        fog.Enabled = true;
        scene.Host.RunFrames(2);

        var screen = scene.Pixel(x, y);
        var colour = RenderScene.TargetPixel(depth.ColorTexture!, x, y);
        Assert.True(screen.B > clear.B + 60, $"no fog on the screen: {clear} -> {screen}");
        // Equal pixels in both places show that the fog was drawn into the depth component's
        // colour texture and carried from there to the screen, not drawn over the screen alone.
        Assert.True(RenderScene.Near(screen, colour, 3), $"screen {screen}, colour texture {colour}");
    }

    [GraphicsFact]
    public void Without_its_materials_or_profile_the_fog_draws_nothing_and_says_so_once()
    {
        using var log = new LogCapture();
        var far = Block(new Vector3(60f, 10f, 220f), new Vector3(50f, 30f, 1f));
        fog.Enabled = false;
        var clear = At(Frame(), far);
        fog.Enabled = true;
        var blur = fog.FogBlurMaterial;
        // One missing material is enough to keep the command buffer off the camera, although the
        // fog material and the profile are still set.
        fog.FogBlurMaterial = null;

        var without = At(Frame(), far);
        Frame();

        Assert.True(RenderScene.Near(clear, without, 2), $"{clear} -> {without}");
        Assert.Empty(camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        Assert.Single(log.OfKind(LogKind.Warning), e => e.Text.Contains("FogBlurMaterial", StringComparison.Ordinal));

        fog.FogBlurMaterial = blur;
        fog.FogProfile = null;
        Frame();
        Frame();
        // A missing profile is treated differently from a missing material: the buffer is attached
        // all the same, and the warning names the profile. The two Frame calls run four frames,
        // yet it appears once.
        Assert.Single(camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        Assert.Single(log.OfKind(LogKind.Warning), e => e.Text.Contains("no FogProfile", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each call advances the scene by two frames before reading, so changes made just before it
    /// are rendered into the pixels returned.
    /// </summary>
    private Color32[] Frame()
    {
        scene.Host.RunFrames(2);
        return RenderScene.TargetPixels(target);
    }

    /// <summary>Where a point falls in the camera's texture, in pixels from the bottom left.</summary>
    private (int X, int Y) Screen(Vector3 world)
    {
        // The viewport runs from 0 to 1 and the cast drops the fraction. The point has to be in
        // view: an X outside the width would silently index a neighbouring row.
        var v = camera.WorldToViewportPoint(world);
        return ((int)(v.X * Width), (int)(v.Y * Height));
    }

    private Color32 At(Color32[] pixels, Renderer renderer)
    {
        var (x, y) = Screen(renderer.Transform.Position);
        return pixels[y * Width + x];
    }

    private static int Sum(Color32 c) => c.R + c.G + c.B;

    /// <summary>
    /// Sum of the three channel differences, from 0 for equal colours to 765 for black against
    /// white; alpha is left out.
    /// </summary>
    private static int Apart(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static MeshRenderer Block(Vector3 position, Vector3 size, Color? color = null)
    {
        var block = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Unlit(color ?? grey), position, "Block");
        block.Transform.LocalScale = size;
        return block;
    }

    /// <summary>A surface of the transparent queue that lets nothing through: what stands behind it never shows.</summary>
    private static Material Transparent(Color color) => new(Shader.Load("""
        shader "Test/Fog/Glass"
        tags Queue=Transparent
        pass
        zwrite off
        blend srcalpha oneminussrcalpha
        glsl
        uniform vec4 _Color;
        #ifdef VERTEX
        void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
        #endif
        #ifdef FRAGMENT
        void main() { corvane_FragColor = vec4(_Color.rgb, 1.0); }
        #endif
        end
        """, "glass.shader")) { Color = color };

    private static QvCelestialObject Sun(Vector3 forward)
    {
        var obj = new SceneObject("Sun");
        obj.SetActive(false);
        // LookRotation is given a unit vector, so callers may pass any length except zero.
        obj.Transform.Rotation = Quaternion.LookRotation(Vector3.Normalize(forward));
        var light = obj.Add<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
        obj.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere();
        obj.Add<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Corvane/Weather/Sun")!);
        var celestial = obj.Add<QvCelestialObject>();
        celestial.IsSun = true;
        celestial.Scale = 0.05f;
        obj.SetActive(true);
        return celestial;
    }
}
