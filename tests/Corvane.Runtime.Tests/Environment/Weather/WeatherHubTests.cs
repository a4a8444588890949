/*
 * Checks the weather hub (QvCommandBufferManager) and the weather root (QvWeather) as components
 * on scene objects. Some tests call the hub's camera methods by hand, in the order of a render
 * (pre-cull, pre-render, post-render), and others run a whole engine frame and read what it left
 * on the camera and in the shader globals. Each test gets its own engine and main camera from the
 * constructor. Both types are also reached through a static Instance, so what a lookup gives
 * depends on which objects woke or were destroyed before it.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

/// <summary>The weather's finder, its camera hub and the hub's camera lists, stepped without drawing.</summary>
public sealed class WeatherHubTests : IDisposable
{
    /// <summary>
    /// Compared with the whole warning text, so a change of wording in the root's lookup must be
    /// repeated here.
    /// </summary>
    private const string RootMissing =
        "Object of type QvWeather is required, please ensure it is active in the SkywrightPrefab";

    /// <summary>
    /// A field initializer runs before the constructor's body, so the engine is up when the camera
    /// object is made.
    /// </summary>
    private readonly TestEngine engine = new();
    private readonly Camera main;

    public WeatherHubTests()
    {
        // The tag is set before the camera component is added, so the camera carries it from its
        // first moment.
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main = eye.Add<Camera>();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Pre_render_actions_run_high_priority_newest_first_then_the_others_in_order()
    {
        var hub = new SceneObject("Weather").Add<QvCommandBufferManager>();
        var ran = new List<string>();

        // B is registered between the two high-priority actions yet runs last, and C, newer than
        // A, runs ahead of it.
        hub.RegisterPreRender(_ => ran.Add("A"), Owner("A"), highPriority: true);
        hub.RegisterPreRender(_ => ran.Add("B"), Owner("B"), highPriority: false);
        // Held in a variable because both registrations below must name the same owner. The second
        // adds nothing and replaces nothing: "C" runs once and "C again" does not run.
        var c = Owner("C");
        hub.RegisterPreRender(_ => ran.Add("C"), c, highPriority: true);
        hub.RegisterPreRender(_ => ran.Add("C again"), c, highPriority: true);
        hub.CameraPreRender(main);

        Assert.Equal(["C", "A", "B"], ran);
    }

    [Fact]
    public void A_pre_cull_action_is_passed_over_while_off_dropped_once_destroyed_and_run_once_per_render()
    {
        var hub = new SceneObject("Weather").Add<QvCommandBufferManager>();
        var owner = Owner("Fog");
        var culls = 0;
        hub.RegisterPreCull(_ => culls++, owner);

        hub.CameraPreCull(main);
        // No post-render came in between, so this counts as the same render and the action is not
        // run again.
        hub.CameraPreCull(main);
        Assert.Equal(1, culls);

        // Post-render closes the render, so the next pre-cull may run actions again. With the
        // owner off, that pass leaves the count at 1; once the owner is back on, the count reaches
        // 2, which shows the entry was kept.
        hub.CameraPostRender(main);
        owner.Enabled = false;
        hub.CameraPreCull(main);
        hub.CameraPostRender(main);
        owner.Enabled = true;
        hub.CameraPreCull(main);
        hub.CameraPostRender(main);
        Assert.Equal(2, culls);

        EngineObject.DestroyImmediate(owner);
        hub.CameraPreCull(main);
        hub.CameraPostRender(main);
        var again = Owner("Fog again");
        // Adds 10 rather than 1, so a failed unregistering would read 12 and a surviving entry of
        // the destroyed owner 3.
        hub.RegisterPreCull(_ => culls += 10, again);
        hub.UnregisterPreCull(again);
        hub.CameraPreCull(main);
        Assert.Equal(2, culls);
        Assert.Same(main, QvCommandBufferManager.BaseCamera);
    }

    [Fact]
    public void A_failed_lookup_of_the_hub_is_remembered_until_a_hub_wakes_and_a_missing_root_is_logged_each_time()
    {
        using var log = new LogCapture();

        // This failed lookup is the one the hub remembers.
        Assert.Null(QvCommandBufferManager.Instance);
        var asleep = new SceneObject("Asleep");
        // Switched off first so that adding the hub does not wake it; SetActive(true) does.
        asleep.SetActive(false);
        asleep.Add<QvCommandBufferManager>();
        asleep.SetActive(true);

        // Woken by its activation, the hub forgets the failure; before that no lookup would have searched.
        Assert.NotNull(QvCommandBufferManager.Instance);

        // Two lookups give two warnings, since a missing root is searched for and reported anew.
        // Filtering by text keeps other warnings out of the count.
        Assert.Null(QvWeather.Instance);
        Assert.Null(QvWeather.Instance);
        Assert.Equal(2, log.OfKind(LogKind.Warning).Count(e => e.Text == RootMissing));
    }

    [Fact]
    public void The_finder_sees_a_fresh_copys_parts_before_they_wake_and_does_not_search_while_a_scene_tears_down()
    {
        var root = SceneObject.CreateTemplate("Weather");
        // Added ahead of the root, so that in the copy it wakes while the root has not yet woken.
        var probe = root.Add<Probe>();
        var weather = root.Add<QvWeather>();
        weather.Enabled = false;
        var template = new Template("Weather", root);

        var copy = template.Instantiate();
        var copied = copy.Get<Probe>()!;

        // The probe woke first and found the root, disabled as it is stored, which the root's lookup allows.
        Assert.Same(copy.Get<QvWeather>(), copied.FoundAtWake);
        Assert.NotSame(weather, copied.FoundAtWake);
        Assert.NotNull(probe);

        // Destroyed at once, so the remembered root is already missing when the disable hook below
        // asks for it.
        EngineObject.DestroyImmediate(copy.Get<QvWeather>());
        var other = new SceneObject("Other weather").Add<QvWeather>();
        // Switching the component off runs OnDisable within this assignment, so the asserts can
        // follow without a frame. After the hook the lookup searches again and finds the other
        // root.
        copied.Enabled = false;

        // Inside a disable hook the cache is all there is: the destroyed root, so none, though another exists.
        Assert.True(copied.TeardownSeen);
        Assert.Null(copied.FoundAtDisable);
        Assert.Same(other, QvWeather.Instance);
    }

    [Fact]
    public void The_hub_hooks_the_main_camera_and_keeps_its_depth_mode_at_exactly_depth_while_enabled()
    {
        var hub = new SceneObject("Weather").Add<QvCommandBufferManager>();
        // Two flags are set so that reading exactly Depth shows the hub overwrites the mode
        // instead of adding to it.
        main.DepthTextureMode = DepthTextureMode.Depth | DepthTextureMode.DepthNormals;

        engine.Frame();

        Assert.NotNull(main.Get<QvWeatherCamera>());
        Assert.Equal(DepthTextureMode.Depth, main.DepthTextureMode);
        Assert.True(QvCommandBufferManager.CameraEnable);

        // Disabling takes effect at once, with no frame in between. The frame that follows shows
        // that a disabled hub does not put the mode back.
        hub.Enabled = false;
        Assert.Equal(DepthTextureMode.None, main.DepthTextureMode);
        Assert.False(QvCommandBufferManager.CameraEnable);
        engine.Frame();
        Assert.Equal(DepthTextureMode.None, main.DepthTextureMode);

        // Before its render a camera with no depth mode gets one.
        hub.CameraPreRender(main);
        Assert.Equal(DepthTextureMode.Depth, main.DepthTextureMode);
    }

    [Fact]
    public void The_half_size_depth_texture_is_kept_only_while_a_downsampling_material_is_set()
    {
        var hub = new SceneObject("Weather").Add<QvCommandBufferManager>();

        engine.Frame();
        Assert.Null(hub.HalfDepthBuffer);

        // The material only has to be set for the texture to be made.
        hub.DownsampleDepthMaterial = new Engine.Graphics.Materials.Material(Shader.Find("Corvane/Unlit")!);
        engine.Frame();
        var half = hub.HalfDepthBuffer!;
        // A second frame must reuse the texture, not make another.
        engine.Frame();

        Assert.Same(half, hub.HalfDepthBuffer);
        Assert.Equal("SkywrightDepthTexture_2", half.Name);
        Assert.Equal((Screen.Width / 2, Screen.Height / 2), (half.Width, half.Height));
        Assert.Same(half, Shader.GetGlobalTexture("_CameraDepthTextureHalf"));

        // Clearing the material acts at the next frame, which destroys the texture and also clears
        // the shader global, so no shader is left with a destroyed texture.
        hub.DownsampleDepthMaterial = null;
        engine.Frame();
        Assert.Null(hub.HalfDepthBuffer);
        Assert.True(half.IsMissing);
        Assert.Null(Shader.GetGlobalTexture("_CameraDepthTextureHalf"));
    }

    /// <summary>
    /// A null orthographic flag means no camera exists: Auto then gives Perspective and the other
    /// modes stay as set. With a camera, Auto follows its projection, while Unknown with an
    /// orthographic one becomes OrthographicXZ, not OrthographicXY.
    /// </summary>
    [Theory]
    [InlineData(CameraMode.Auto, null, CameraMode.Perspective)]
    [InlineData(CameraMode.OrthographicXZ, null, CameraMode.OrthographicXZ)]
    [InlineData(CameraMode.Unknown, null, CameraMode.Unknown)]
    [InlineData(CameraMode.OrthographicXY, false, CameraMode.OrthographicXY)]
    [InlineData(CameraMode.Auto, true, CameraMode.OrthographicXY)]
    [InlineData(CameraMode.Auto, false, CameraMode.Perspective)]
    [InlineData(CameraMode.Perspective, true, CameraMode.Perspective)]
    [InlineData(CameraMode.OrthographicXZ, false, CameraMode.OrthographicXZ)]
    [InlineData(CameraMode.Unknown, true, CameraMode.OrthographicXZ)]
    public void The_camera_mode_in_effect_follows_the_mode_and_the_camera(
        CameraMode mode, bool? orthographic, CameraMode expected)
    {
        if (orthographic is { } flat)
            main.Orthographic = flat;
        else
            EngineObject.DestroyImmediate(main.SceneObject);

        Assert.Equal(expected, QvWeather.ResolveCameraMode(mode));
    }

    [Fact]
    public void The_root_sets_the_cloud_shadow_globals_and_the_downsample_ids_are_one()
    {
        // Set to 0 first, so the 1 read later must come from the root.
        Shader.SetGlobalFloat("_SkywrightCloudGlobalShadow", 0f);
        new SceneObject("Weather").Add<QvWeather>();

        engine.Frame();

        Assert.Equal(1f, Shader.GetGlobalFloat("_SkywrightCloudGlobalShadow"));
        Assert.Equal(1f, Shader.GetGlobalFloat("_SkywrightCloudGlobalShadow2"));
        Assert.Equal(SkywrightIds._SkywrightDownsampleScale, SkywrightIds._WeatherDownsampleScale);
        Assert.Equal(Shader.PropertyToId("_SkywrightDownsampleScale"), SkywrightIds._WeatherDownsampleScale);
    }

    /// <summary>
    /// Gives each caller a component on its own object, to be disabled or destroyed alone. Its
    /// waking also looks up the root, so an owner made without one logs the missing-root warning.
    /// </summary>
    private static Probe Owner(string name) => new SceneObject(name).Add<Probe>();

    /// <summary>Looks the root up when it wakes and when it is switched off.</summary>
    private sealed class Probe : Component
    {
        public QvWeather? FoundAtWake { get; private set; }

        public QvWeather? FoundAtDisable { get; private set; }

        public bool TeardownSeen { get; private set; }

        protected override void OnCreate() => FoundAtWake = QvWeather.Instance;

        protected override void OnDisable()
        {
            // Copied inside the hook, as the flag tells only of the moment it is read.
            TeardownSeen = TeardownHookRunning;
            FoundAtDisable = QvWeather.Instance;
        }
    }
}
