/*
 * Drives the gradient sky component through baking, cross-fading, failure and being overridden by
 * a camera's own skybox. The component bakes its gradient into a narrow texture and puts its
 * material into the render settings, so the tests read that texture and the drawn pixels.
 * RedToBlue builds a sky on an inactive object and then wakes it, and Centre renders a frame
 * before it reads the middle pixel. A change to the sky therefore shows only after another frame
 * has run.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Environment.Skies;

namespace Corvane.Runtime.Tests.Environment.Skies;

/// <summary>
/// The gradient skybox, seen by the test camera turned to look at the horizon (the middle row) and towards the zenith
/// (the top row), with nothing in front of it.
/// </summary>
public sealed class GradientSkyTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);

    private static RenderScene Outdoors()
    {
        var scene = new RenderScene();
        scene.Camera.ClearFlags = CameraClearFlags.Skybox;
        return scene;
    }

    /// <summary>
    /// Alpha is 1 at both ends, so only the colours vary along the gradient.
    /// </summary>
    private static Gradient TwoColours(Color bottom, Color top) => new()
    {
        ColorKeys = [new(bottom, 0f), new(top, 1f)],
        AlphaKeys = [new(1f, 0f), new(1f, 1f)],
    };

    /// <summary>A sky of red at the horizon to blue overhead, drawn plainly: no sun, moon or space, no stretch.</summary>
    private static Sky RedToBlue()
    {
        var holder = new SceneObject("Sky");
        // The object stays inactive until the fields are set, so the component wakes with its
        // shader in place; woken without one, it switches itself off.
        holder.SetActive(false);
        var sky = holder.Add<Sky>();
        sky.SkyboxShader = Shader.Find("Corvane/Skybox/Layered");
        sky.SkyGradient = TwoColours(Color.Red, Color.Blue);
        sky.SunColor = Color.Black;
        sky.Stretch = 1f;
        holder.SetActive(true);
        return sky;
    }

    [GraphicsFact]
    public void The_gradient_is_baked_bottom_to_top_and_a_new_size_is_baked_on_the_next_frame()
    {
        using var scene = Outdoors();
        var sky = RedToBlue();
        sky.TextureSize = Sky.EnumTextureSize._64x1;

        scene.Host.RunFrame();
        var material = RenderSettings.Skybox!;
        var baked = (Texture2D)material.GetTexture("_MainTex")!;
        // The strip runs along the height: one pixel wide and 64 high, although the name of the
        // size puts 64 first.
        Assert.Equal((1, 64), (baked.Width, baked.Height));
        Assert.Equal(red, baked.GetPixel32(0, 0));
        Assert.Equal(blue, baked.GetPixel32(0, 63));
        Assert.Equal((FilterMode.Bilinear, TextureWrapMode.Clamp), (baked.FilterMode, baked.WrapMode));
        // The wider tolerance allows for the little blue that the gradient may already have mixed
        // in beside the horizon.
        Assert.True(RenderScene.Near(red, scene.Pixel(RenderScene.Width / 2, RenderScene.Height / 2), tolerance: 12));
        Assert.True(material.IsKeywordEnabled("SUN_OFF") && !material.IsKeywordEnabled("SUN_ON"));

        sky.TextureSize = Sky.EnumTextureSize._128x1;
        scene.Host.RunFrame();
        var rebaked = (Texture2D)material.GetTexture("_MainTex")!;
        Assert.Equal(128, rebaked.Height);
        // The old texture must be destroyed when a new one replaces it, or each change of size
        // would leave one behind.
        Assert.True(baked.IsMissing);
    }

    [GraphicsFact]
    public void A_cross_fade_shows_a_sky_between_both_gradients_and_the_second_stays_after_it_stops()
    {
        using var scene = Outdoors();
        // Looks almost straight up, so the middle pixel shows the top end of the gradient, which
        // is blue before the fade.
        scene.Camera.Transform.Rotation = Quaternion.FromEuler(-89f, 0f, 0f);
        var sky = RedToBlue();
        using var log = new LogCapture();

        // Both calls are refused with a warning and leave the sky alone: no fade is running yet,
        // and there is no gradient to fade to. The warnings are compared in this order.
        sky.UpdateBlending(0.5f);
        sky.StartBlending(null);
        Assert.False(sky.IsBlending);
        Assert.Equal(["【渐变天空盒】没有在blending状态", "【渐变天空盒】Gradient为null"],
            log.OfKind(LogKind.Warning).Select(e => e.Text));

        sky.StartBlending(TwoColours(Color.Green, Color.Green));
        sky.UpdateBlending(0.5f);
        var between = Centre(scene);
        // Half of blue and half of green give about 127 each; the range allows for rounding and
        // filtering.
        Assert.InRange(between.G, 110, 145);
        Assert.InRange(between.B, 110, 145);

        sky.StopBlending();
        Assert.False(sky.IsBlending);
        // Stopping makes the second gradient the sky itself, so it must stay green with the blend
        // keyword off.
        Assert.True(RenderScene.Near(green, Centre(scene)), $"after {scene.Center}");
        Assert.False(RenderSettings.Skybox!.IsKeywordEnabled("BLEND_ON"));
    }

    [GraphicsFact]
    public void A_gradient_given_lends_its_keys_but_not_its_mode()
    {
        using var scene = Outdoors();
        var sky = RedToBlue();
        var stepped = TwoColours(Color.Green, Color.Blue);
        // A fixed gradient steps from key to key, so its middle would be a single pure colour. The
        // bake below must instead hold about half green and half blue.
        stepped.Mode = GradientMode.Fixed;

        sky.SetGradient(stepped);
        scene.Host.RunFrame();

        Assert.Equal(GradientMode.Blend, sky.SkyGradient.Mode);
        var baked = (Texture2D)RenderSettings.Skybox!.GetTexture("_MainTex")!;
        var middle = baked.GetPixel32(0, baked.Height / 2);
        Assert.InRange(middle.G, 100, 155);
        Assert.InRange(middle.B, 100, 155);
    }

    [GraphicsFact]
    public void Without_a_shader_it_warns_once_switches_off_and_leaves_the_scene_s_skybox()
    {
        using var scene = Outdoors();
        var before = new Engine.Graphics.Materials.Material(Shader.Find("Corvane/Skybox/Gradient")!);
        RenderSettings.Skybox = before;
        using var log = new LogCapture();
        // Added to an active object without a shader, so it has nothing to build a material from.
        var sky = new SceneObject("Sky").Add<Sky>();

        // Three frames and still one warning: once switched off, the component does not try again.
        scene.Host.RunFrames(3);

        Assert.False(sky.Enabled);
        Assert.Same(before, RenderSettings.Skybox);
        Assert.Equal(["【渐变天空盒】无法创建天空盒材质，天空盒已关闭"], log.OfKind(LogKind.Warning).Select(e => e.Text));
    }

    [GraphicsFact]
    public void A_camera_with_its_own_skybox_shows_that_one()
    {
        using var scene = Outdoors();
        // Sets the scene's sky, which would show red at the horizon if the camera's own skybox did
        // not win.
        RedToBlue();
        var own = new Engine.Graphics.Materials.Material(Shader.Find("Corvane/Skybox/Gradient")!);
        own.SetColor("_HorizonColor", Color.Green);
        own.SetColor("_SkyColor", Color.Green);
        own.SetFloat("_SunIntensity", 0f);
        scene.Camera.SceneObject.Add<Skybox>().Material = own;

        Assert.True(RenderScene.Near(green, Centre(scene)), $"{scene.Center}");
    }

    /// <summary>
    /// Renders first, so changes made since the last frame are in the pixel; the failure messages
    /// that read the centre afterwards show that same frame.
    /// </summary>
    private static Color32 Centre(RenderScene scene)
    {
        scene.Host.RunFrame();
        return scene.Center;
    }
}
