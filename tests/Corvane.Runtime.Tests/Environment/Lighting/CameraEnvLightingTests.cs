/*
 * Checks that environment lighting attached to one camera applies to that camera's picture alone.
 * TwoCameras builds the scene with fog so thick that any camera using the scene's settings sees
 * plain green. The camera with the component draws first, so settings it failed to give back would
 * show in the main camera's picture and in the values read at the end.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Environment.Lighting;

namespace Corvane.Runtime.Tests.Environment.Lighting;

/// <summary>
/// Two cameras look at one white lit quad in a scene of white ambient light and thick green fog: the first renders
/// into a texture of its own before the main camera, and only it carries the environment lighting.
/// </summary>
public sealed class CameraEnvLightingTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 black = new(0, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);

    private static (RenderScene Scene, Camera Own) TwoCameras()
    {
        var scene = new RenderScene();
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = Color.White;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = Color.Green;
        RenderSettings.FogStartDistance = 0f;
        // The fog is full at distance 1 and the quad stands at 3, so the scene's own settings turn
        // the white quad completely green.
        RenderSettings.FogEndDistance = 1f;
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Lit(Color.White), new Vector3(0f, 0f, 3f));
        var own = scene.AddCamera("Own", Vector3.Zero);
        // The lower depth makes this camera draw before the main one.
        own.Depth = -1f;
        own.TargetTexture = new RenderTexture(8, 8);
        return (scene, own);
    }

    /// <summary>
    /// The last case leaves the component at its defaults, which give no ambient light and no fog:
    /// the white quad comes out black.
    /// </summary>
    [GraphicsTheory]
    [InlineData(typeof(QvCameraEnvLighting), true, 255, 0, 0)]
    [InlineData(typeof(CameraEnvLighting), true, 255, 0, 0)]
    [InlineData(typeof(QvCameraEnvLighting), false, 0, 0, 0)]
    public void The_camera_with_the_component_renders_with_its_own_light_and_the_other_with_the_scene_s(
        Type kind, bool flatRed, int r, int g, int b)
    {
        var (scene, own) = TwoCameras();
        using var _ = scene;
        var lighting = (CameraEnvLightingBase)own.SceneObject.Add(kind);
        if (flatRed)
        {
            lighting.AmbientMode = AmbientMode.Flat;
            // Blue is a decoy: the expected red shows that flat lighting takes the sky colour
            // below and not this one.
            lighting.AmbientLight = Color.Blue;
            lighting.AmbientSkyColor = Color.Red;
        }

        scene.Host.RunFrame();

        var seen = RenderScene.TargetPixel(own.TargetTexture!, 4, 4);
        Assert.True(RenderScene.Near(new Color32((byte)r, (byte)g, (byte)b, 255), seen), $"own camera {seen}");
        Assert.True(RenderScene.Near(green, scene.Center), $"main camera {scene.Center}");
        // The scene's settings must hold their old values again after the frame.
        Assert.Equal(AmbientMode.Flat, RenderSettings.AmbientMode);
        Assert.Equal(Color.White, RenderSettings.AmbientLight);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(1f, RenderSettings.ReflectionIntensity);
        Assert.Equal(DefaultReflectionMode.Skybox, RenderSettings.DefaultReflectionMode);
    }
}
