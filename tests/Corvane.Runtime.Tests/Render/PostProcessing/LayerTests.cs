/*
 * Drives the post-processing layer through real frames and checks what it leaves behind: pool
 * targets, shader keywords, command buffers, engine objects and pixels. `PostStage` supplies the
 * scene, the layer and the effects, and its `Frame` returns the picture as an array of pixels.
 * Tests that need a stage are marked `GraphicsFact`, while the sheet factory, the target pool and
 * the shared shader set are tested alone as plain facts. Keywords and sheets are read after a
 * frame, since they are the result of the layer's recording.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.PostProcessing.Effects;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Tests.Render.PostProcessing;

/// <summary>The layer's recording: which passes and targets a frame takes, and how it copes with bad input.</summary>
public sealed class LayerTests
{
    private const int CenterX = RenderScene.Width / 2;
    private const int CenterY = RenderScene.Height / 2;

    [GraphicsFact]
    public void With_nothing_active_one_pool_target_and_an_uber_draw_with_only_FINALPASS_make_the_frame()
    {
        using var stage = new PostStage();

        stage.Frame();

        // One is also the count of a newly made pool, so the frame asked for no further target.
        Assert.Equal(1, stage.Layer.GetTargetPool().Count);
        Assert.Equal(["FINALPASS"], UberKeywords(stage.Layer));
        Assert.Equal(DepthTextureMode.None, stage.Scene.Camera.DepthTextureMode);
        Assert.Same(stage.Layer.Buffer, Assert.Single(stage.Scene.Camera.GetCommandBuffers(CameraEvent.BeforeImageEffects)));
    }

    [GraphicsFact]
    public void An_active_wave_takes_the_after_stack_path_and_a_final_pass_the_builtins_do_not_finish()
    {
        using var stage = new PostStage();
        stage.Effect<QvBloom>();
        stage.Effect<QvColorGrading>();
        stage.Effect<QvWave>().waveStrength.Override(0.4f);

        stage.Frame();

        // The copy's id, the builtin stack's target and the after-stack one. `FINALPASS` is absent
        // from the uber keywords because the wave still follows that draw.
        Assert.Equal(3, stage.Layer.GetTargetPool().Count);
        Assert.Equal(["BLOOM_LOW", "COLOR_GRADING_LDR_2D"], UberKeywords(stage.Layer).Order());
    }

    [GraphicsFact]
    public void Two_layers_share_no_keywords()
    {
        using var stage = new PostStage();
        stage.Effect<QvBloom>();
        var other = stage.Scene.AddCamera("Other", Vector3.Zero);
        other.Depth = 1;
        var plainLayer = other.SceneObject.Add<QvPostProcessLayer>();
        // With no volume layers the second layer picks up none of the stage's effects, so a
        // `BLOOM_LOW` among its keywords could only have leaked from the first.
        plainLayer.volumeLayer = LayerMask.Nothing;

        stage.Frame();

        Assert.Equal(["BLOOM_LOW", "FINALPASS"], UberKeywords(stage.Layer).Order());
        Assert.Equal(["FINALPASS"], UberKeywords(plainLayer));
    }

    [GraphicsFact]
    public void Temporary_targets_do_not_pile_up_over_a_thousand_frames()
    {
        using var stage = new PostStage();
        PostStage.Quad(PostStage.Checker(), new Vector3(0f, 0f, 4f), 3f);
        stage.Effect<QvBloom>().diffusion.Override(3);
        stage.Effect<QvColorGrading>();
        stage.Effect<QvDepthOfField>();
        stage.Effect<QvWave>().waveStrength.Override(0.5f);
        // The first frames may still create targets and shader variants, so the baseline is taken
        // after 50 of them. A single object leaked per frame would then show as a difference of
        // 1000.
        stage.Scene.Host.RunFrames(50);
        var settled = stage.Scene.Device.Objects.Live;

        stage.Scene.Host.RunFrames(1000);

        // The copy's id (no copy is taken, as depth of field reads the camera's image where it lies), the builtin
        // stack's target, depth of field's and the after-stack one.
        Assert.Equal(settled, stage.Scene.Device.Objects.Live);
        Assert.Equal(4, stage.Layer.GetTargetPool().Count);
    }

    [GraphicsFact]
    public void A_shader_missing_from_the_set_is_reported_once_and_the_picture_passes_through()
    {
        using var stage = new PostStage();
        PostStage.Quad(RenderScene.Unlit(Color.Red), new Vector3(0f, 0f, 2f));
        var plain = stage.Frame();
        var broken = DataAsset.Create<QvPostProcessResources>();
        // Only the plain copy shader is present. The uber shader is missing, which stops the
        // effects, while the copy can still carry the picture through.
        broken.shaders = new QvPostProcessResources.Shaders { copyStd = QvPostProcessResources.Shipped.shaders.copyStd };
        stage.Layer.Resources = broken;
        stage.Effect<QvBloom>();

        // Two frames run with the broken set, so a report made per frame would appear twice and
        // fail `Assert.Single`.
        stage.Frame();
        var after = stage.Frame();

        // Copied to a list before the log is cleared, so the assertions still have the report to
        // read.
        var reports = stage.Log.OfKind(LogKind.Error).ToList();
        stage.Log.Clear();
        Assert.Equal("Post-processing on \"Main Camera\" is off for now: Invalid shader ()", Assert.Single(reports).Text);
        Assert.Equal(0, PostStage.Difference(plain, after).Largest);
    }

    [GraphicsFact]
    public void A_one_pixel_camera_and_a_camera_resized_between_frames_draw_every_effect_without_fault()
    {
        using var stage = new PostStage();
        var camera = stage.Scene.Camera;
        camera.AllowHdr = true;
        stage.Effect<QvBloom>().diffusion.Override(3);
        stage.Effect<QvColorGrading>();
        stage.Effect<QvDepthOfField>().focusDistance.Override(0.01f);
        stage.Effect<QvWave>().waveStrength.Override(0.5f);

        // A viewport of one pixel in the corner, which is why the result is read at index 0.
        camera.Rect = new Rect(0f, 0f, 1f / RenderScene.Width, 1f / RenderScene.Height);
        stage.Frame();
        var single = stage.Frame()[0];
        for (var i = 0; i < 6; i++)
        {
            // Width alternates between half and full, height drops to a quarter at steps 0 and 3.
            // The last step, 5, is full in both, so the centre pixel read afterwards lies inside
            // the viewport.
            camera.Rect = new Rect(0f, 0f, i % 2 == 0 ? 0.5f : 1f, i % 3 == 0 ? 0.25f : 1f);
            stage.Frame();
        }

        // The background comes through: a value that is not a number would have come out black.
        Assert.True(single.B > 20, single.ToString());
        Assert.True(stage.Frame()[CenterY * RenderScene.Width + CenterX].B > 20);
    }

    [GraphicsFact]
    public void Disabling_detaches_the_buffer_and_releases_the_sheets_even_after_the_camera_is_gone()
    {
        using var stage = new PostStage();
        stage.Effect<QvDepthOfField>();
        stage.Frame();
        stage.Frame();
        var camera = stage.Scene.Camera;
        var sheets = stage.Layer.PropertySheets!;
        // Fetched while the layer is enabled, so that the material can still be examined once
        // disabling has destroyed it.
        var uber = sheets.Get(QvPostProcessResources.Shipped.shaders.uber).Material!;
        Assert.Equal(DepthTextureMode.Depth, camera.DepthTextureMode);

        stage.Layer.Enabled = false;

        Assert.Equal(0, camera.CommandBufferCount);
        Assert.Equal(DepthTextureMode.None, camera.DepthTextureMode);
        Assert.True(uber.IsMissing);

        stage.Layer.Enabled = true;
        // Takes the camera away while the layer is enabled, so the next disable has no camera to
        // detach from and must still drop its buffer.
        EngineObject.DestroyImmediate(camera);
        stage.Layer.Enabled = false;
        Assert.Null(stage.Layer.Buffer);
    }

    [GraphicsFact]
    public void Each_disable_takes_its_settings_and_the_grading_s_textures_with_it()
    {
        using var stage = new PostStage();
        stage.Effect<QvBloom>();
        stage.Effect<QvColorGrading>();
        void Cycle()
        {
            stage.Layer.Enabled = false;
            stage.Layer.Enabled = true;
            stage.Frame();

            // Destroys end with the frame, and the GL names they free go at the start of the next one.
            stage.Frame();
        }

        // The first cycle also compiles the shader variants that later ones use.
        stage.Frame();
        Cycle();
        // Taken from the settings alive at this point. The cycles below replace them, so this
        // texture must have been destroyed by the end.
        var lut = ((QvColorGradingRenderer)stage.Layer.GetBundle<QvColorGrading>().Renderer).StripLut!;

        // Collected first, and the names that finalizers freed let go in a frame, the counts are the live ones.
        TestGarbage.Collect();
        stage.Frame();
        var objects = EngineObject.FindAll<EngineObject>().Count;
        var gpuObjects = GraphicsDevice.Current!.Objects.Live;

        // Repeating the cycle makes a leak of one object per disable show as five in the counts.
        for (var i = 0; i < 5; i++)
            Cycle();

        Assert.True(lut.IsMissing);
        TestGarbage.Collect();
        stage.Frame();
        Assert.Equal(objects, EngineObject.FindAll<EngineObject>().Count);
        Assert.Equal(gpuObjects, GraphicsDevice.Current!.Objects.Live);
    }

    [Fact]
    public void Sheets_are_named_for_the_last_part_of_their_shader_s_name_and_a_missing_shader_is_an_error()
    {
        var factory = new QvPropertySheetFactory();
        var path = Shader.Load("shader \"Test/Post/Glow\"\npass\nglsl\nvoid main() {}\nend\n", "glow.shader");
        // Has no slash in its name, so the whole name is used. It ends up with the same material
        // name as the other shader, which shows that the name does not identify a sheet.
        var plain = Shader.Load("shader \"Glow\"\npass\nglsl\nvoid main() {}\nend\n", "plain.shader");

        Assert.Equal("PostProcess - Glow", factory.Get(path).Material!.Name);
        Assert.Same(factory.Get(path), factory.Get(path));
        Assert.Equal("PostProcess - Glow", factory.Get(plain).Material!.Name);
        // The same text that the layer's report carries when a shader is missing from its set.
        Assert.Equal("Invalid shader ()", Assert.Throws<ArgumentException>(() => factory.Get(null)).Message);
    }

    [Fact]
    public void A_new_pool_holds_its_first_id_and_hands_it_out_again_after_a_reset()
    {
        var pool = new QvTargetPool();
        Assert.Equal(1, pool.Count);

        // The pool holds id 0 from the start, so the first `Get` moves on to id 1. `Reset` rewinds
        // without dropping ids: the next `Get` gives 0 again and the count stays at 2.
        var second = pool.Get();
        pool.Reset();

        Assert.Equal(Shader.PropertyToId("_TargetPool0"), pool.Get());
        Assert.Equal(Shader.PropertyToId("_TargetPool1"), second);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void The_shader_set_a_layer_hands_over_is_its_engine_s_and_a_later_engine_starts_without_one()
    {
        var copy = Shader.Load("shader \"Test/Post/Copy\"\npass\nglsl\nvoid main() {}\nend\n", "copy.shader");
        var set = DataAsset.Create<QvPostProcessResources>();
        set.shaders = new QvPostProcessResources.Shaders { copyStd = copy };
        // The set is registered inside the first engine's lifetime. The second engine must see
        // null again, although the class is static and the shader and the set were made outside
        // both engines.
        using (new TestEngine())
        {
            Assert.Null(QvRuntimeUtilities.CopyStdMaterial);
            QvRuntimeUtilities.UpdateResources(set);
            Assert.Same(copy, QvRuntimeUtilities.CopyStdMaterial!.Shader);
        }

        using (new TestEngine())
            Assert.Null(QvRuntimeUtilities.CopyStdMaterial);
    }

    /// <summary>
    /// The factory returns the same sheet for the same shader, so this reads the material that the
    /// layer's last frame used. The layer must be enabled and have drawn, or there may be no sheets
    /// to read.
    /// </summary>
    private static string[] UberKeywords(QvPostProcessLayer layer) =>
        layer.PropertySheets!.Get(QvPostProcessResources.Shipped.shaders.uber).Material!.ShaderKeywords;
}
