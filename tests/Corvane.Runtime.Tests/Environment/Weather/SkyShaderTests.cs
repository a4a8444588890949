/*
 * Renders the atmosphere sky and the sun's disc through a camera and judges the result by colours
 * read back from the picture. The constructor puts the sky material and the global shader vectors
 * in place, and a test then picks the sun's direction with SunTowards before it asks for pixels.
 * DrawSun adds the disc through a command buffer on the camera, so it has to run before the frame
 * that is read. FramePixel follows a change to the scene, and Pixel takes further samples of that
 * picture.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Tests.Environment.Weather;

/// <summary>
/// The weather's sky and sun shaders on rendered pixels: a camera at the origin looking down +z, the sky behind
/// everything, and the sun's disc drawn after the opaque queue, as the clouds' sun pass draws it.
/// </summary>
public sealed class SkyShaderTests : IDisposable
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    private readonly RenderScene scene = new();

    public SkyShaderTests()
    {
        scene.Camera.ClearFlags = CameraClearFlags.Skybox;
        scene.Camera.FarClipPlane = 1000f;
        // xUnit builds a new instance for each test, so the static skybox and the shader globals
        // are set afresh before either one runs.
        RenderSettings.Skybox = new Material(Shader.Find("Corvane/Skybox/Atmosphere")!);
        Shader.SetGlobalVector("_SkywrightSkyMie", new Vector4(0.3873f, 1.3844f, 1.38f, 0f));
        Shader.SetGlobalVector("_SkywrightSunColor", new Vector4(1f, 0.95f, 0.85f, 1f));
        Shader.SetGlobalVector("_SkywrightSunTintColor", new Vector4(1f, 1f, 1f, 1f));
        Shader.SetGlobalVector("_SkywrightSunVar1", new Vector4(0.1f, 1f, 1f, 1f));
    }

    public void Dispose() => scene.Dispose();

    [GraphicsFact]
    public void The_sky_is_blue_by_day_dark_by_night_and_brightest_towards_the_sun()
    {
        // The sun stands up and to the right, so three quarters of the width lies towards it and
        // column 4 away from it.
        SunTowards(new Vector3(0.3f, 0.5f, 1f));
        var towardsSun = Brightness(scene.FramePixel(RenderScene.Width * 3 / 4, RenderScene.Height - 4));
        var day = scene.Pixel(4, RenderScene.Height - 4);
        var awayFromSun = Brightness(day);

        SunTowards(new Vector3(0.3f, -0.6f, 1f));
        var night = scene.FramePixel(4, RenderScene.Height - 4);

        Assert.True(day.B > day.R && day.B > 120, $"day {day}");
        Assert.True(towardsSun > awayFromSun + 20, $"{towardsSun} beside the sun, {awayFromSun} away");
        Assert.True(Brightness(night) < awayFromSun / 3, $"night {night}, day {day}");
    }

    [GraphicsFact]
    public void The_disc_shows_where_the_sun_stands_survives_the_sky_and_hides_behind_nearer_geometry()
    {
        SunTowards(Vector3.UnitZ);
        DrawSun(new Vector3(0f, 0f, 288f), 360f);
        // The quad at depth 1 covers the column 8 pixels left of centre but leaves the centre
        // open, so one frame shows both the disc at depth 288 and its hiding.
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(-0.55f, 0, 1f));

        var disc = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        var sky = scene.Pixel(2, RenderScene.Height / 2);
        var hidden = scene.Pixel(RenderScene.Width / 2 - 8, RenderScene.Height / 2);

        Assert.True(disc.R > 230 && disc.G > 220, $"disc {disc}");
        Assert.True(Brightness(sky) < Brightness(disc) - 100, $"sky {sky}");
        Assert.Equal(red, hidden);
        Assert.NotNull(quad);
    }

    private static int Brightness(Color32 c) => c.R + c.G + c.B;

    private static void SunTowards(Vector3 direction) =>
        Shader.SetGlobalVector("_SkywrightSunDirectionUp", new Vector4(Vector3.Normalize(direction), 0f));

    /// <summary>The sun's sphere, drawn into the camera's image after the opaque queue.</summary>
    private void DrawSun(Vector3 position, float scale)
    {
        var material = new Material(Shader.Find("Corvane/Weather/Sun")!);
        var buffer = new CommandBuffer { Name = "Sun" };
        // Scaling comes first and the translation second; the other way round the distance of 288
        // would be multiplied by 360 as well.
        buffer.DrawMesh(PrimitiveMeshes.Sphere(), Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position),
            material);
        scene.Camera.AddCommandBuffer(CameraEvent.BeforeImageEffectsOpaque, buffer);
    }
}
