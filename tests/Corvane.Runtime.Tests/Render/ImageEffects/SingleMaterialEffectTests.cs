/*
 * Tests GaussianBlur, HightFogEffect and QvWaveEffect on drawn pixels, often by comparing a frame
 * taken before the effect is added with one taken after it. Known pictures from EffectStage (a
 * white column, checkerboards) make the expected change countable. The fog and the wave take their
 * shader from the test, while the blur finds its own; without a usable shader those two make no
 * material and hand the picture on. The closing tests set the effects up from Lua and run them
 * together in one steady frame.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.ImageEffects;

namespace Corvane.Runtime.Tests.Render.ImageEffects;

/// <summary>The blur, the height fog and the screen wave, on rendered pixels.</summary>
public sealed class SingleMaterialEffectTests
{
    private const int Line = 32;
    private const int Row = EffectStage.Height / 2;

    [GraphicsFact]
    public void The_blur_spreads_a_one_pixel_line_to_its_neighbours()
    {
        using var stage = new EffectStage();
        stage.WhiteColumn(Line);
        var blur = stage.Camera.SceneObject.Add<GaussianBlur>();
        blur.downSample = 0;

        var frame = stage.Frame();

        Assert.NotNull(blur.Material);
        Assert.Equal(GaussianBlur.ShaderName, blur.Material!.Shader.Name);
        // Below 255 the line has given light away; 1 and 2 columns off it has arrived, and 8
        // columns off bounds the blur's reach.
        Assert.InRange(EffectStage.At(frame, Line, Row).R, 60, 200);
        Assert.InRange(EffectStage.At(frame, Line - 1, Row).R, 20, 200);
        Assert.InRange(EffectStage.At(frame, Line + 2, Row).R, 5, 200);
        Assert.Equal(0, EffectStage.At(frame, Line + 8, Row).R);
    }

    /// <summary>
    /// A checker of 2-pixel cells keeps a quarter of its contrast through a copy at half size, and none at a quarter,
    /// where each texel straddles two cells; a shift that leaves nothing still works, in a 1 x 1 texture, a negative one
    /// works at full size, and a negative iteration count is none.
    /// </summary>
    [GraphicsTheory]
    [InlineData(0, 0, Detail.Unchanged)]
    [InlineData(-1, 0, Detail.Unchanged)]
    [InlineData(0, -3, Detail.Unchanged)]
    [InlineData(1, 0, Detail.Softened)]
    [InlineData(2, 0, Detail.Lost)]
    [InlineData(40, 0, Detail.Lost)]
    [InlineData(0, 2, Detail.Lost)]
    public void The_blur_works_at_the_size_its_down_sample_gives_and_without_iterations_only_copies(
        int downSample, int iteration, Detail detail)
    {
        // Plain contrast is 255, so a quarter is about 64, which the softened range of 50 to 200
        // takes in. The row (0, 2) stays at full size and loses the cells through blurring alone.
        using var stage = new EffectStage();
        stage.Checker(2);
        var plain = stage.Frame();
        var blur = stage.Camera.SceneObject.Add<GaussianBlur>();
        blur.downSample = downSample;
        blur.iteration = iteration;

        var frame = stage.Frame();

        if (detail == Detail.Unchanged)
            Assert.InRange(EffectStage.Largest(plain, frame), 0, 2);
        else if (detail == Detail.Softened)
            Assert.InRange(EffectStage.Spread(frame), 50, 200);
        else
            Assert.InRange(EffectStage.Spread(frame), 0, 8);
    }

    [GraphicsFact]
    public void The_height_fog_covers_the_far_ground_and_leaves_a_near_cube_its_colour()
    {
        using var stage = new EffectStage();
        // The cube is 3 units along z and has to stay nearer than the fog's start, or its red
        // would no longer be pure.
        RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Unlit(Color.Red), new Vector3(0f, 0f, 3f));
        var ground = RenderScene.Add(PrimitiveMeshes.Plane(), RenderScene.Unlit(Color.Green), new Vector3(0f, -1f, 0f));
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        var fog = stage.Camera.SceneObject.Add<HightFogEffect>();
        fog.shader = Shader.Find("Hidden/Corvane/Effects/HeightFog");

        // Before any frame: asking for the material makes it first.
        fog.SetHightFog(0f, Color.White, 5f, 20f, 0.1f, Vector3.UnitX, 0f, 1f);
        var frame = stage.Frame();

        // The test never sets this mode: adding the fog did, since fog needs the camera's depth
        // texture to tell distances.
        Assert.Equal(DepthTextureMode.Depth, stage.Camera.DepthTextureMode);
        AssertNear(new Color32(255, 0, 0, 255), EffectStage.At(frame, 32, 24), 2); // the near cube
        AssertNear(new Color32(0, 255, 0, 255), EffectStage.At(frame, 32, 0), 2); // the ground at the camera's feet
        AssertNear(new Color32(255, 255, 255, 255), EffectStage.At(frame, 3, 22), 8); // the ground far off, past the fog's end
        AssertNear(new Color32(255, 255, 255, 255), EffectStage.At(frame, 3, 40), 2); // the sky, beyond the fog's end
    }

    [GraphicsFact]
    public void Setting_the_fog_again_replaces_its_material_and_destroys_the_old_one()
    {
        using var stage = new EffectStage();
        var fog = stage.Camera.SceneObject.Add<HightFogEffect>();
        fog.shader = Shader.Find("Hidden/Corvane/Effects/HeightFog");
        fog.SetHightFog(0.5f, Color.Red, 1f, 2f, 0.1f, Vector3.UnitX, 0f, 1f);
        // This reference dies with the next call, so code that needs the material must read
        // fog.Material again after each SetHightFog.
        var first = fog.Material!;

        fog.SetHightFog(0.5f, Color.Blue, 1f, 2f, 0.1f, new Vector3(0f, 1f, 2f), 0.25f, 3f);

        var second = fog.Material!;
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.Equal(fog.shader, second.Shader);
        Assert.Equal(Color.Blue, second.GetColor("_FogColor"));
        Assert.Equal(new Vector4(0f, 1f, 2f, 0f), second.GetVector("_3DTexFlowDir"));
        Assert.Equal(0.25f, second.GetFloat("_NoiseIntensity"));
    }

    [GraphicsTheory]
    [InlineData(DepthTextureMode.None, DepthTextureMode.Depth)]
    [InlineData(DepthTextureMode.DepthNormals, DepthTextureMode.DepthNormals)]
    [InlineData(DepthTextureMode.Depth | DepthTextureMode.DepthNormals, DepthTextureMode.Depth | DepthTextureMode.DepthNormals)]
    public void Enabling_the_fog_asks_for_depth_only_of_a_camera_that_makes_no_depth_texture(DepthTextureMode before,
        DepthTextureMode after)
    {
        // None becomes Depth, but DepthNormals stays as it is without Depth being added, since the
        // fog accepts either texture; a plain OR would fail the second row.
        using var stage = new EffectStage();
        stage.Camera.DepthTextureMode = before;

        stage.Camera.SceneObject.Add<HightFogEffect>();

        Assert.Equal(after, stage.Camera.DepthTextureMode);
    }

    [GraphicsFact]
    public void The_wave_leaves_the_picture_at_strength_0_and_bends_it_at_a_larger_one()
    {
        using var stage = new EffectStage();
        stage.Checker(4);
        var plain = stage.Frame();
        var wave = stage.Camera.SceneObject.Add<QvWaveEffect>();
        wave.shader = Shader.Find("Hidden/Corvane/Effects/ScreenWave");

        // The strength is left at its default here, and an unchanged picture shows that this
        // default bends nothing.
        var still = stage.Frame();
        wave.waveStrength = 0.3f;
        var bent = stage.Frame();

        Assert.Equal(0, EffectStage.Largest(plain, still));
        Assert.True(EffectStage.Largest(plain, bent) > 100);
        // The centre stays where it is under the wave, so it keeps its colour while other pixels
        // swap black cells for white ones.
        Assert.Equal(EffectStage.At(plain, 32, 24), EffectStage.At(bent, 32, 24));
    }

    /// <summary>Without a shader that the device can draw, each effect passes the picture through with one warning.</summary>
    [GraphicsTheory]
    [InlineData(typeof(HightFogEffect), false)]
    [InlineData(typeof(QvWaveEffect), false)]
    [InlineData(typeof(HightFogEffect), true)]
    [InlineData(typeof(QvWaveEffect), true)]
    public void An_effect_without_a_usable_shader_passes_the_picture_through_and_warns_once(Type type, bool broken)
    {
        using var stage = new EffectStage();
        stage.Checker(4);
        var plain = stage.Frame();
        // With broken false no shader is set at all; with true there is one that fails to compile.
        // Both must end without a material.
        var effect = (PostEffectBase)stage.Camera.SceneObject.Add(type);
        if (broken)
            effect.shader = Shader.Load("shader \"Test/Broken\"\npass\nglsl\nthis is not glsl\nend\n", "broken.shader");

        var first = stage.Frame();
        var second = stage.Frame();
        (effect as HightFogEffect)?.SetHightFog(1f, Color.Red, 0f, 1f, 1f, Vector3.UnitX, 0f, 1f);

        // SetHightFog has just been called on the fog, which must neither throw nor bring a
        // material into being when no shader can be used.
        Assert.Null(effect.Material);
        Assert.Equal(0, EffectStage.Largest(plain, first));
        Assert.Equal(0, EffectStage.Largest(plain, second));
        Assert.Single(stage.Log.OfKind(LogKind.Warning), e => e.Text.Contains("passes through", StringComparison.Ordinal));
        stage.Log.Clear();
    }

    [GraphicsFact]
    public void Scripts_set_the_blur_the_fog_and_the_wave_through_the_Corvane_table()
    {
        using var stage = new EffectStage();
        using var lua = new Corvane.Scripting.LuaState();
        lua.SetGlobal("owner", stage.Camera.SceneObject);
        // The fog is added here because its shader must be set before the script calls
        // SetHightFog; the script then finds the same component with Get.
        var fog = stage.Camera.SceneObject.Add<HightFogEffect>();
        fog.shader = Shader.Find("Hidden/Corvane/Effects/HeightFog");

        lua.DoString("""
            blur = owner:Add(typeof(Corvane.GaussianBlur))
            blur.BlurRadius = 2
            blur.downSample = 0
            blur.iteration = 3
            material = blur._Material
            fog = owner:Get(typeof(Corvane.HightFogEffect))
            fog:SetHightFog(0.5, Color(1, 0, 0, 1), 2, 8, 0.25, Vector3(0, 1, 0), 0.5, 2)
            wave = owner:Add(typeof(Corvane.QvWaveEffect))
            wave.waveStrength = 0.5
            """);

        var blur = stage.Camera.SceneObject.Get<GaussianBlur>()!;
        // Lua numbers have to arrive in a float and in two int members alike.
        Assert.Equal((2f, 0, 3), (blur.BlurRadius, blur.downSample, blur.iteration));
        // "_Material" must hand the script the very object that C# sees, not a copy or a fresh
        // material.
        Assert.Same(blur.Material, lua.GetTable("_G")!.Get<Engine.Graphics.Materials.Material>("material"));
        Assert.Equal(Color.Red, fog.Material!.GetColor("_FogColor"));
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), fog.Material.GetVector("_3DTexFlowDir"));
        Assert.Equal(0.5f, stage.Camera.SceneObject.Get<QvWaveEffect>()!.waveStrength);
    }

    [GraphicsFact]
    public void A_steady_frame_through_every_effect_allocates_nothing()
    {
        using var stage = new EffectStage();
        var owner = stage.Camera.SceneObject;
        owner.Add<GaussianBlur>().iteration = 2;
        var fog = owner.Add<HightFogEffect>();
        fog.shader = Shader.Find("Hidden/Corvane/Effects/HeightFog");
        fog.SetHightFog(0.1f, Color.White, 1f, 10f, 0.5f, Vector3.UnitX, 0.5f, 1f);
        var wave = owner.Add<QvWaveEffect>();
        (wave.shader, wave.waveStrength) = (Shader.Find("Hidden/Corvane/Effects/ScreenWave"), 0.5f);
        var grey = owner.Add<QvPPGrey>();
        (grey.shader, grey.tempCameraLayers) = (Shader.Find("Hidden/Corvane/Effects/Grey"), 1 << 8);
        var post = owner.Add<MobilePostProcessing>();
        post.material = new Engine.Graphics.Materials.Material(Shader.Find("Hidden/Corvane/Effects/MobilePost")!);
        (post.Bloom, post.NumberOfPasses, post.ImageFiltering, post.ChromaticAberration, post.Vignette) =
            (true, 5, true, true, true);
        // Setup such as the grey effect's companion camera happens in the first frames, and would
        // be counted if measuring began at once.
        stage.Scene.Host.RunFrames(3);

        // Only this thread's allocations are counted, and the loop calls the renderer directly to
        // keep the rest of the host's frame out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            stage.Scene.Renderer.RenderFrame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance) =>
        Assert.True(RenderScene.Near(expected, actual, tolerance), $"expected {expected}, drawn {actual}");

    /// <summary>
    /// Public because a public theory method takes it as a parameter, which C# does not allow with
    /// a less visible type.
    /// </summary>
    public enum Detail
    {
        /// <summary>
        /// No channel moves by more than 2 from the plain frame.
        /// </summary>
        Unchanged,
        /// <summary>
        /// Red still spreads over 50 to 200.
        /// </summary>
        Softened,
        /// <summary>
        /// Red spreads over 8 at most, so the cells have merged into one tone.
        /// </summary>
        Lost,
    }
}
