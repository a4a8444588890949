/*
 * Renders a small valley scene with and without the height fog controller and checks the published
 * shader globals, the keyword and single pixels. Valley builds the scene and Controller adds the
 * fog with its fields already set, because the first frame after that publishes them. Near
 * surface, far surface and sky each have a colour of their own, so a pixel shows how much green
 * fog covers it. Each test runs its frames through the scene's host before it reads globals or
 * pixels.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Environment.Fog;

namespace Corvane.Runtime.Tests.Environment.Fog;

/// <summary>
/// The scene's fog globals, and the height fog that the stock surfaces and skies draw with them: a near red quad at
/// the left of the picture, a far lit one at the right, and a gradient sky whose horizon runs through the middle.
/// </summary>
public sealed class HeightFogControllerTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 fogGreen = new(0, 255, 0, 255);
    private static readonly Color32 skyBlue = new(0, 0, 255, 255);

    /// <summary>
    /// The columns follow from where the quads stand: the near one's centre is at -1.3 / 3 = -0.43
    /// of its depth, left of the middle, and the far one's at 45 / 80 = 0.56, right of it. Moving a
    /// quad in Valley means choosing these columns again.
    /// </summary>
    private const int NearX = 14;
    private const int FarX = 54;
    private const int MiddleY = RenderScene.Height / 2;

    private static RenderScene Valley()
    {
        var scene = new RenderScene();
        RenderSettings.AmbientLight = Color.White;
        scene.Camera.ClearFlags = CameraClearFlags.Skybox;
        var sky = new Material(Shader.Find("Corvane/Skybox/Gradient")!);
        // One blue for all three parts of the sky, and no sun, so that any green or paleness in a
        // sky pixel can come only from the fog.
        sky.SetColor("_SkyColor", Color.Blue);
        sky.SetColor("_HorizonColor", Color.Blue);
        sky.SetColor("_GroundColor", Color.Blue);
        sky.SetFloat("_SunIntensity", 0f);
        RenderSettings.Skybox = sky;
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(-1.3f, 0f, 3f), "Near");
        var far = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Lit(Color.Red), new Vector3(45f, 0f, 80f), "Far");
        far.Transform.LocalScale = new Vector3(30f, 30f, 1f);
        return scene;
    }

    private static HeightFogController Controller(bool fogEnabled)
    {
        var controller = new SceneObject("Fog").Add<HeightFogController>();
        controller.fogEnabled = fogEnabled;
        // The two colours differ so that a swap between the two colour globals shows.
        controller.m_FogColor_Noon = Color.Green;
        controller.m_FogColor_Morning = Color.Blue;
        // The range lies between the quads: the near one at depth 3 is in front of the start at 5
        // and stays clear, the far one at depth 80 is beyond the end at 40 and is fully fogged.
        controller.m_FogStart = 5f;
        controller.m_FogEnd = 40f;
        return controller;
    }

    [GraphicsFact]
    public void Its_start_publishes_the_fields_and_the_colour_change_swaps_the_colours()
    {
        using var scene = Valley();
        var controller = Controller(fogEnabled: true);
        controller.m_Factor = 0.4f;
        controller.m_HeightFogEnd = 30f;
        controller._BoxFogHightPower = 3f;

        // The controller starts within this frame, so the fields above must be set before it.
        scene.Host.RunFrame();

        Assert.Equal(0.4f, Shader.GetGlobalFloat("_Factor"));
        Assert.Equal(0.4f, Shader.GetGlobalFloat("_FogColorFactor"));
        Assert.Equal(30f, Shader.GetGlobalFloat("_HeightFogEnd"));
        Assert.Equal(3f, Shader.GetGlobalFloat("_BoxFogHightPower"));
        Assert.Equal(40f, Shader.GetGlobalFloat("_FogEnd"));
        Assert.Equal((Vector4)Color.Green, Shader.GetGlobalVector("_FogColor"));
        Assert.Equal((Vector4)Color.Blue, Shader.GetGlobalVector("_FogColor2"));
        Assert.True(Shader.IsKeywordEnabled(HeightFogController.VerticalFogKeyword));
        Assert.True(RenderSettings.Skybox!.IsKeywordEnabled(HeightFogController.VerticalFogKeyword));

        // Changed after the start on purpose: the colour change publishes only colours and factor,
        // so the global checked at the end must still be 40.
        controller.m_FogEnd = 7f;
        controller.FogColorChange(0, 0.25f);

        Assert.Equal((Vector4)Color.Blue, Shader.GetGlobalVector("_FogColor"));
        Assert.Equal((Vector4)Color.Green, Shader.GetGlobalVector("_FogColor2"));
        Assert.Equal(0.25f, Shader.GetGlobalFloat("_FogColorFactor"));
        Assert.Equal(40f, Shader.GetGlobalFloat("_FogEnd"));
    }

    [GraphicsFact]
    public void Switching_the_height_fog_off_without_a_skybox_clears_only_the_global_keyword()
    {
        using var scene = Valley();
        var controller = Controller(fogEnabled: true);
        scene.Host.RunFrame();
        var sky = RenderSettings.Skybox!;
        // With no skybox in the settings the controller has no material to reach, so it must cope
        // with null, and the old material, held in the local, keeps its keyword.
        RenderSettings.Skybox = null;

        controller.EnableVerticalFog(false);

        Assert.False(controller.fogEnabled);
        Assert.False(Shader.IsKeywordEnabled(HeightFogController.VerticalFogKeyword));
        Assert.True(sky.IsKeywordEnabled(HeightFogController.VerticalFogKeyword));
    }

    [GraphicsFact]
    public void With_the_height_fog_far_surfaces_and_the_horizon_take_the_fog_colour_and_near_ones_keep_theirs()
    {
        using var scene = Valley();
        Controller(fogEnabled: true);

        scene.Host.RunFrame();

        Assert.True(RenderScene.Near(red, scene.Pixel(NearX, MiddleY)), $"near {scene.Pixel(NearX, MiddleY)}");
        Assert.True(RenderScene.Near(fogGreen, scene.Pixel(FarX, MiddleY)), $"far {scene.Pixel(FarX, MiddleY)}");
        var horizon = scene.Pixel(RenderScene.Width / 2, MiddleY);
        Assert.True(RenderScene.Near(fogGreen, horizon, tolerance: 8), $"horizon {horizon}");

        // Higher up the sky thins out of the fog towards its own colour.
        var high = scene.Pixel(RenderScene.Width / 2, RenderScene.Height - 1);
        // Pure fog would read blue 0 and green 255, so the two limits ask for some of the sky's
        // blue and some loss of green.
        Assert.True(high.B > 40 && high.G < 235, $"high sky {high}");
    }

    [GraphicsFact]
    public void With_the_height_fog_off_the_picture_is_the_one_drawn_without_fog_settings()
    {
        using var scene = Valley();
        scene.Host.RunFrame();
        // The reference picture is taken before any controller exists, so the later comparison
        // covers each pixel of the same scene.
        var without = scene.Pixels();

        Controller(fogEnabled: false);
        scene.Host.RunFrame();

        Assert.Equal(without, scene.Pixels());
        // Guards the comparison above: two equally fogged pictures would also match, but the far
        // quad must still be red here.
        Assert.True(RenderScene.Near(red, scene.Pixel(FarX, MiddleY)), $"far {scene.Pixel(FarX, MiddleY)}");
        Assert.True(RenderScene.Near(skyBlue, scene.Pixel(RenderScene.Width / 2, MiddleY)));
    }
}
