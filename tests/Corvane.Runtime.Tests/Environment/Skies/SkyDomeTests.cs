/*
 * Tests two sky layers: a dome that fades its texture together with the scene's fog, and clouds
 * that turn and take light. Dome and the cloud test set the fields on an inactive object and wake
 * it afterwards, so the components start with complete settings. A fade is counted in frames: it
 * goes out for the first half, swaps the texture, and comes in for the second. Some tests need
 * only the engine and read the render settings; those that look at pixels render a scene.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Environment.Skies;

namespace Corvane.Runtime.Tests.Environment.Skies;

/// <summary>
/// The sky dome's fade of the sky and the scene's fog, and the cloud layer, drawn on a unit cube around the camera
/// (the dome's depth is pinned to the far plane, so its size does not matter).
/// </summary>
public sealed class SkyDomeTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    /// <summary>
    /// With one colour in each texel, filtering and texture coordinates cannot change what is seen.
    /// </summary>
    private static Texture2D Solid(Color32 color)
    {
        var texture = new Texture2D(2, 2, mipChain: false);
        texture.SetPixels32([color, color, color, color]);
        texture.Apply();
        return texture;
    }

    private static SceneObject DomeObject()
    {
        var dome = new SceneObject("Dome Mesh");
        // The object gets a mesh filter and nothing that draws, so the sky component has to see to
        // the drawing itself.
        dome.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        return dome;
    }

    /// <summary>A dome showing red that changes to blue, woken once its fields are set, as content loads it.</summary>
    private static BackgroundDome Dome(SceneObject? mesh)
    {
        var holder = new SceneObject("Sky");
        holder.SetActive(false);
        var dome = holder.Add<BackgroundDome>();
        dome.SkyDome = mesh;
        dome.Shader = Shader.Find("Corvane/Sky/Dome");
        dome.texture = Solid(red);
        dome.preTexture = Solid(blue);
        holder.SetActive(true);
        return dome;
    }

    /// <summary>
    /// The same count must come out at both steps: fifty frames last 5 s at 0.1 and 0.5 s at 0.01.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.01f)]
    public void A_change_takes_fifty_frames_at_any_rate_and_swaps_the_sky_half_way(float frameStep)
    {
        using var engine = new TestEngine(step: frameStep);
        RenderSettings.FogColor = Color.White;
        RenderSettings.FogStartDistance = 0f;
        RenderSettings.FogEndDistance = 300f;
        var dome = Dome(DomeObject());
        // Keeps the first texture, because the dome's own field is overwritten at the swap and the
        // recovery is checked against it.
        var red = dome.texture;

        dome.ChangeSceneAtmosphere(Color.Black, 10f, 100f, isChangeSky: true);
        var frames = 0;
        var swappedAt = 0;
        // The limit of 100 makes a fade that never ends fail the range check instead of hanging
        // the test.
        while (dome.Fading && frames < 100)
        {
            engine.Frame();
            frames++;
            // The swap copies the second texture into the first field, so equality marks it; zero
            // means not yet seen, so only the first such frame is noted.
            if (swappedAt == 0 && dome.texture == dome.preTexture)
                swappedAt = frames;
        }

        // One frame of play covers whether the frame that finishes the fade is counted.
        Assert.InRange(frames, 50, 51);
        Assert.InRange(swappedAt, 25, 26);
        Assert.Equal(Color.Black, RenderSettings.FogColor);
        Assert.Equal(10f, RenderSettings.FogStartDistance, 1e-4f);
        Assert.Equal(100f, RenderSettings.FogEndDistance, 1e-4f);

        // Back to the scene's own fog, whose start at 0 is the scene's default, and to the first sky.
        dome.RecoverSceneAtmosphere();
        // 51 frames are the upper limit from above, so the way back must be complete.
        engine.Frames(51);
        Assert.False(dome.Fading);
        Assert.Equal(Color.White, RenderSettings.FogColor);
        Assert.Equal(0f, RenderSettings.FogStartDistance, 1e-4f);
        Assert.Same(red, dome.texture);
    }

    [Fact]
    public void A_fog_only_change_is_recovered_and_bad_changes_change_nothing()
    {
        using var engine = new TestEngine();
        RenderSettings.FogColor = Color.White;
        RenderSettings.FogStartDistance = 5f;
        var dome = Dome(DomeObject());
        var sky = dome.texture;

        // Nothing has been changed yet, so there is nothing to go back to and no fade may start.
        dome.RecoverSceneAtmosphere();
        Assert.False(dome.Fading);

        using var log = new LogCapture();
        // A fog start of 0 and one that is not a number are both refused, each with a warning, and
        // no fade begins. A recovery may still go back to a start of 0, as the test above shows.
        dome.ChangeSceneAtmosphere(Color.Black, 0f, 100f, isChangeSky: true);
        dome.ChangeSceneAtmosphere(Color.Black, float.NaN, 100f, isChangeSky: true);
        Assert.False(dome.Fading);
        Assert.Equal(2, log.OfKind(LogKind.Warning).Count());

        // The sky is left out of this change, so neither it nor its recovery may swap the texture.
        dome.ChangeSceneAtmosphere(Color.Black, 20f, 100f, isChangeSky: false);
        engine.Frames(51);
        Assert.Equal(Color.Black, RenderSettings.FogColor);
        Assert.Same(sky, dome.texture);

        dome.RecoverSceneAtmosphere();
        engine.Frames(51);
        Assert.Equal(Color.White, RenderSettings.FogColor);
        Assert.Equal(5f, RenderSettings.FogStartDistance, 1e-4f);
        Assert.Same(sky, dome.texture);

        var keeper = Dome(DomeObject());
        // Without a second texture a change that includes the sky cannot run and is refused as a
        // whole. The log has been open since the first refusals, so the count is now three.
        keeper.preTexture = null;
        keeper.ChangeSceneAtmosphere(Color.Red, 20f, 100f, isChangeSky: true);
        Assert.False(keeper.Fading);
        Assert.Equal(3, log.OfKind(LogKind.Warning).Count());
    }

    [GraphicsFact]
    public void Every_camera_sees_the_dome_fade_out_and_the_new_sky_fade_in()
    {
        using var scene = new RenderScene();
        var second = scene.AddCamera("Second", Vector3.Zero);
        second.TargetTexture = new RenderTexture(8, 8);
        var dome = Dome(DomeObject());
        var mesh = dome.SkyDome!.Get<MeshFilter>()!.SharedMesh!;
        // The mesh belongs to the object and may be shared, so drawing the dome must leave its
        // bounds as they were.
        var bounds = mesh.Bounds;

        scene.Host.RunFrame();
        Assert.True(RenderScene.Near(red, scene.Center), $"dome {scene.Center}");
        Assert.True(RenderScene.Near(red, RenderScene.TargetPixel(second.TargetTexture, 4, 4)));
        Assert.Equal(bounds, mesh.Bounds);

        dome.ChangeSceneAtmosphere(Color.Black, 10f, 100f, isChangeSky: true);
        // Half of the fifty frames: the old sky has gone and the new one has not begun, so the
        // plain background shows.
        scene.Host.RunFrames(25);
        Assert.True(RenderScene.Near(background, scene.Center, tolerance: 3), $"half way {scene.Center}");
        // Frame 37 is 12 of 25 frames into the second half, so blue must have risen clearly above
        // the background without being full, and no red may be left.
        scene.Host.RunFrames(12);
        var rising = scene.Center;
        Assert.True(rising.B > background.B + 40 && rising.B < 230 && rising.R < 10, $"fading in {rising}");
        // 25 + 12 + 14 = 51 frames, enough for the fade to end.
        scene.Host.RunFrames(14);
        Assert.True(RenderScene.Near(blue, scene.Center), $"after {scene.Center}");
    }

    [GraphicsFact]
    public void A_dome_without_a_mesh_draws_nothing_and_says_so_once()
    {
        using var scene = new RenderScene();
        using var log = new LogCapture();

        Dome(mesh: null);
        // Several frames run so that a warning given in each one would be counted more than once.
        scene.Host.RunFrames(3);

        Assert.True(RenderScene.Near(background, scene.Center));
        Assert.Single(log.OfKind(LogKind.Warning));
    }

    [GraphicsFact]
    public void Clouds_turn_with_their_speed_and_brighten_towards_the_light()
    {
        using var scene = new RenderScene();
        // Turns the camera up at the cloud layer, where the stripes fill the view.
        scene.Camera.Transform.Rotation = Quaternion.FromEuler(-89f, 0f, 0f);
        var holder = new SceneObject("Clouds");
        holder.SetActive(false);
        var clouds = holder.Add<Cloud>();
        clouds.SkyDome = DomeObject();
        clouds.CloudShader = Shader.Find("Corvane/Sky/Cloud");
        clouds.CloudTexture = Stripes();
        clouds.SkyColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        clouds.RotateSpeed = 0f;
        holder.SetActive(true);

        scene.Host.RunFrames(2);
        var still = scene.Pixels();
        scene.Host.RunFrames(20);
        // At speed zero the picture must match pixel for pixel after twenty frames, so the
        // difference checked next can only come from turning.
        Assert.Equal(still, scene.Pixels());

        clouds.RotateSpeed = 1f;
        scene.Host.RunFrames(20);
        Assert.NotEqual(still, scene.Pixels());

        // Lit from the camera's right, the right of the picture is brighter than the left.
        clouds.RotateSpeed = 0f;
        clouds.CloudTexture = Solid(new Color32(255, 255, 255, 255));
        clouds.EnableLightColor = true;
        clouds.LightColor = Color.White;
        clouds.LightStrength = 1f;
        var light = new SceneObject("Sun").Transform;
        // The light shines down and to the left, so it comes from the right.
        light.Rotation = Quaternion.LookRotation(new Vector3(-1f, -1f, 0f), Vector3.UnitY);
        clouds.LightTransform = light;
        // Switching off and on runs the component's enabling again with the new texture and light
        // fields in place.
        clouds.Enabled = false;
        clouds.Enabled = true;
        scene.Host.RunFrame();
        // The two columns lie equally far from their edges, so with an even white texture only the
        // light can make them differ.
        var left = scene.Pixel(2, RenderScene.Height / 2);
        var right = scene.Pixel(RenderScene.Width - 3, RenderScene.Height / 2);
        Assert.True(right.R > left.R + 20, $"left {left}, right {right}");
    }

    /// <summary>Opaque and clear stripes, so that a turn shows.</summary>
    private static Texture2D Stripes()
    {
        var texture = new Texture2D(8, 8, mipChain: false);
        var pixels = new Color32[64];
        // The texture is 8 wide, so the remainder is the column: index 10 is column 2 and opaque,
        // index 13 is column 5 and clear. Both keep white, so only the alpha differs.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = i % 8 < 4 ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
