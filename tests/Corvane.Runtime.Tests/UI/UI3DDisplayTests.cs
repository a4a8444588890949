/*
 * Checks the state the 3D display keeps and gives back: texture size, layers, mip bias and drag
 * rotation. Display builds a raw image with its camera and Model builds parts sharing one texture.
 * No pixels are read here, so tests that need the shown object's renderers taken call Cull after
 * showing the object. Objects must be made while the engine runs, and Dispose ends it after each
 * test.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Embedding;

namespace Corvane.Runtime.Tests.UI;

/// <summary>A raw image that shows objects through its display camera, on display layer 14.</summary>
public sealed class UI3DDisplayTests : IDisposable
{
    private const int DisplayLayer = 14;

    /// <summary>
    /// Field initializers run from top to bottom, so the engine is up before the next one looks for
    /// the shader.
    /// </summary>
    private readonly TestEngine engine = new(settings: PanelLayers.Settings);
    private readonly Shader unlit = Shader.Find("Corvane/Unlit")!;
    private readonly Canvas canvas;

    public UI3DDisplayTests()
    {
        canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
    }

    /// <summary>
    /// The test of the sleeping record has already ended the engine when this runs, so ending it
    /// twice must do no harm.
    /// </summary>
    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Gives back a display that is already awake. Camera and layer are set while the object is
    /// inactive, because activating it is what starts the component.
    /// </summary>
    private UI3DDisplay Display(float width, float height)
    {
        var obj = new SceneObject("Display");
        var rect = obj.Add<RectTransform>();
        rect.SetParent(canvas.Transform, keepWorldPose: false);
        rect.SizeDelta = new Vector2(width, height);
        obj.Add<RawImage>();
        obj.SetActive(false);
        var display = obj.Add<UI3DDisplay>();
        display.DisplayCamera = new SceneObject("Display camera").Add<Camera>();
        typeof(UI3DDisplay).GetField("displayLayer", System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance)!.SetValue(display, DisplayLayer);
        obj.SetActive(true);
        return display;
    }

    /// <summary>
    /// Each part has a material of its own but the texture is common to them, so a change of its
    /// mip bias is shared by the parts, and by models built with the same texture.
    /// </summary>
    private (SceneObject Model, MeshRenderer[] Parts) Model(Texture2D texture, int parts = 2)
    {
        var model = new SceneObject("Model");
        var renderers = new MeshRenderer[parts];
        for (var i = 0; i < parts; i++)
        {
            var part = new SceneObject($"Part{i}");
            part.Transform.SetParent(model.Transform, keepWorldPose: false);
            renderers[i] = part.Add<MeshRenderer>();
            renderers[i].SharedMaterial = new Material(unlit) { MainTexture = texture };
        }

        return (model, renderers);
    }

    /// <summary>What the display camera does before it culls: take the shown object's renderers.</summary>
    private static void Cull(UI3DDisplay display) =>
        display.DisplayCamera!.SceneObject.Get<UI3DDisplayCamera>()!.UpdateCache(
            display.DisplayCamera.SceneObject.Get<UI3DDisplayCamera>()!.DisplayObject!.Transform);

    /// <summary>
    /// The large cases fit into 1800 by 1200 with their proportions kept. For 2049 by 1000 the
    /// scale is 1800 / 2049, about 0.878, which gives 1800 by 878; 3000 by 3000 is bound by the
    /// height and gives 1200 by 1200. The 4000 by 1000 case expects 1799 by 449, one under the
    /// exact 1800 by 450, so it also pins the rounding. 2048 by 2048 is still taken unchanged.
    /// </summary>
    [Theory]
    [InlineData(3000, 3000, 1200, 1200)]
    [InlineData(2049, 1000, 1800, 878)]
    [InlineData(4000, 1000, 1799, 449)]
    [InlineData(2048, 2048, 2048, 2048)]
    public void The_texture_takes_the_images_size_fitted_into_the_largest_when_large(
        float width, float height, int textureWidth, int textureHeight)
    {
        var display = Display(width, height);
        display.DisplayPerspectiveSimple(new SceneObject("Thing"), new Vector3(0, 1, -3), Vector3.Zero);
        var texture = display.DisplayCamera!.TargetTexture!;
        Assert.Equal((textureWidth, textureHeight), (texture.Width, texture.Height));

        ((RectTransform)display.Transform).SizeDelta = new Vector2(100, 100);
        // Toggling gives the texture up and takes a new one. Its width must still be the first
        // one, although the image is now 100 wide.
        display.Enabled = false;
        display.Enabled = true;
        Assert.Equal(textureWidth, display.DisplayCamera.TargetTexture!.Width);
    }

    [Fact]
    public void Showing_another_object_gives_the_first_ones_renderers_back_and_a_shared_texture_its_bias()
    {
        var texture = new Texture2D(4, 4) { MipMapBias = 0.5f };
        var (first, parts) = Model(texture);
        // Switched off before the display sees it, this part must be passed over: it keeps layer 0
        // and is still off after clearing.
        parts[1].Enabled = false;
        var display = Display(256, 256);
        display.DisplayOrthographicSimple(first, new Vector3(0, 0, -10), Vector3.Zero);
        Cull(display);

        Assert.Equal(DisplayLayer, parts[0].SceneObject.Layer);
        Assert.Equal(0, parts[1].SceneObject.Layer);
        // Showing the part replaces the texture's own 0.5 with -5.
        Assert.Equal(-5f, texture.MipMapBias);

        var (second, others) = Model(texture);
        display.DisplayOrthographicSimple(second, new Vector3(0, 0, -10), Vector3.Zero);
        Cull(display);
        Assert.Equal(0, parts[0].SceneObject.Layer);
        // The second model uses the same texture, so the bias must stay at -5 while the first
        // model's parts let go of it. Had -5 been remembered as the texture's own bias in the
        // change, the 0.5 expected after clearing would not come back.
        Assert.Equal(-5f, texture.MipMapBias);
        Assert.Equal(DisplayLayer, others[1].SceneObject.Layer);

        display.ClearDisplay();
        Assert.Equal(0.5f, texture.MipMapBias);
        Assert.All(others, r => Assert.Equal(0, r.SceneObject.Layer));
        Assert.False(parts[1].Enabled);
    }

    [Fact]
    public void A_texture_sharpened_by_a_record_that_never_woke_gets_its_bias_back_when_the_engine_ends()
    {
        var texture = new Texture2D(4, 4) { MipMapBias = 0.5f };
        var camera = new SceneObject("Display camera").Add<UI3DDisplayCamera>();
        var asleep = new SceneObject("Asleep");
        // Inactive before the record is added, so the record never wakes and can't count on its
        // own teardown to restore the bias. Initialize still sharpens the texture, and ending the
        // engine has to put it right.
        asleep.SetActive(false);
        asleep.Add<UI3DDisplayRecord>().Initialize(Model(texture, 1).Parts[0], camera);
        Assert.Equal(-5f, texture.MipMapBias);

        engine.Dispose();

        Assert.Equal(0.5f, texture.MipMapBias);
        // A second engine shows that nothing is left over from the first: the same texture is
        // sharpened again and then restored to 0.5, not to -5.
        using var later = new TestEngine(settings: PanelLayers.Settings);
        var record = new SceneObject("Record").Add<UI3DDisplayRecord>();
        record.Initialize(Model(texture, 1).Parts[0], new SceneObject("Display camera").Add<UI3DDisplayCamera>());
        Assert.Equal(-5f, texture.MipMapBias);
        // The bias is checked straight after this call, with no frame between, so the restore
        // can't be put off.
        record.ManualDestroy();
        Assert.Equal(0.5f, texture.MipMapBias);
    }

    [Fact]
    public void A_record_whose_renderer_went_first_still_lets_its_shared_texture_get_its_bias_back()
    {
        var texture = new Texture2D(4, 4) { MipMapBias = 0.5f };
        var (model, parts) = Model(texture);
        var display = Display(256, 256);
        display.DisplayOrthographicSimple(model, new Vector3(0, 0, -10), Vector3.Zero);
        Cull(display);
        Assert.Equal(-5f, texture.MipMapBias);

        // The renderer goes before the part does, so its record ends with no renderer to give anything back to.
        EngineObject.Destroy(parts[0]);
        // Destroy takes effect with the frame, so one is run after each call to make sure that the
        // renderer is gone before its object goes.
        engine.Frame();
        EngineObject.Destroy(parts[0].SceneObject);
        engine.Frame();
        // Lets go of the second part, the last user of the texture. If the first record had kept
        // its hold when it ended, the bias would stay at -5.
        display.ClearDisplay();

        Assert.Equal(0.5f, texture.MipMapBias);
    }

    [Fact]
    public void A_drag_turns_the_object_and_the_angle_survives_a_new_display_until_reset()
    {
        var display = Display(256, 256);
        var first = new SceneObject("First");
        display.DisplayPerspectiveSimple(first, new Vector3(0, 1, -3), Vector3.Zero);
        engine.Frame();
        // Sideways movement alone is enough to turn the object; the exact angle isn't checked,
        // just that it is no longer the identity.
        display.OnDrag(new PointerEventData(null) { Delta = new Vector2(-4.5f, 0) });
        var turned = first.Transform.Rotation;
        Assert.NotEqual(Quaternion.Identity, turned);

        var second = new SceneObject("Second");
        display.DisplayPerspectiveSimple(second, new Vector3(0, 1, -3), Vector3.Zero);
        // The angle belongs to the display and not to the object, so a new object starts out
        // turned until ResetRotation clears it.
        Assert.Equal(turned, second.Transform.LocalRotation);
        display.ResetRotation();
        Assert.Equal(Quaternion.Identity, second.Transform.Rotation);
    }

    [Fact]
    public void Disabling_the_display_gives_its_texture_back_but_keeps_the_object_on_the_display_layer()
    {
        var (model, parts) = Model(new Texture2D(4, 4), parts: 1);
        var display = Display(256, 256);
        display.DisplayPerspectiveSimple(model, new Vector3(0, 1, -3), Vector3.Zero);
        Cull(display);

        display.Enabled = false;
        Assert.Null(display.DisplayCamera!.TargetTexture);
        // The layer is given back on clearing or on showing another object, not on disabling, so
        // re-enabling can go on with the same object.
        Assert.Equal(DisplayLayer, parts[0].SceneObject.Layer);
        display.Enabled = true;
        Assert.NotNull(display.DisplayCamera.TargetTexture);
        Assert.True(display.DisplayCamera.Enabled);
    }
}
