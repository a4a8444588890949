/*
 * Checks the shader globals that the light manager publishes for a camera: the arrays with one
 * slot per directional light, the sun's vectors, and the time. Most tests add lights or a sun,
 * step one frame so that the manager sees them, call UpdateShaderVariables by hand and read the
 * globals back. The globals belong to Shader and not to the manager, so they keep their last
 * values between calls, which the test without lights depends on. The sun's gradient lookup is
 * tested here as well, since the manager's sun values are built on it.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Environment.Weather;
using Corvane.Runtime.Tests.Scripting;

namespace Corvane.Runtime.Tests.Environment.Weather;

/// <summary>The light manager's globals for a camera at the origin looking down +z.</summary>
public sealed class LightManagerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Camera camera;
    private readonly QvLightManager manager;

    public LightManagerTests()
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = eye.Add<Camera>();
        var root = new SceneObject("Weather");
        root.Add<QvWeather>();
        manager = root.Add<QvLightManager>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Reads the global afresh at each use, so a test sees the latest update. The W of a slot holds
    /// the light's intensity, which the tests use to tell which light got it.
    /// </summary>
    private static Vector4[] Colors => Shader.GetGlobalVectorArray("_SkywrightDirLightColor");

    [Fact]
    public void Enabled_directional_lights_fill_the_slots_in_order_up_to_sixteen()
    {
        var lights = new List<Light>();
        // Intensities climb from 0.10 to 0.27 in steps of 0.01, so each one identifies its light.
        // Of the 18, one is disabled, which leaves 17 for 16 slots.
        for (var i = 0; i < 18; i++)
            lights.Add(WeatherRig.AddLight($"L{i}", new Vector3(50, 0, 0), intensity: 0.1f + i * 0.01f));
        lights[1].Enabled = false;
        engine.Frame();

        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);

        var colors = Colors;
        Assert.Equal(QvLightManager.MaximumLightCount, colors.Length);
        Assert.Equal([0.1f, 0.12f, 0.13f], colors[..3].Select(c => MathF.Round(c.W, 3)));
        // The disabled light 1 shifts the rest down by one, so slot 15 holds light 16 with 0.1 +
        // 0.16 = 0.26. Light 17 finds no slot.
        Assert.Equal(0.26f, colors[15].W, 1e-5f);
        Assert.Equal(QvLightManager.MaximumLightCount, Shader.GetGlobalVectorArray("_SkywrightDirLightPower").Length);

        var forward = lights[0].Transform.Forward;
        // For a directional light the slot stores the direction towards the light, the negated
        // forward, with -1 as W.
        Assert.Equal(new Vector4(-forward, -1f), Shader.GetGlobalVectorArray("_SkywrightDirLightPosition")[0]);
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), Shader.GetGlobalVectorArray("_SkywrightDirLightPower")[0]);
    }

    [Fact]
    public void A_perspective_sun_takes_no_slot_for_an_orthographic_camera()
    {
        var sun = Sun("Sun", Quaternion.FromEuler(30, 0, 0));
        WeatherRig.AddLight("Plain", new Vector3(60, 0, 0), intensity: 0.4f);
        engine.Frame();

        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);
        Assert.Equal(sun.Light!.Intensity, Colors[0].W);
        // The celestial sun brings its own power of 8 in X, where a plain light has 1, so this too
        // shows that the sun is in slot 0.
        Assert.Equal(new Vector4(8f, 1f, 1f, 1f), Shader.GetGlobalVectorArray("_SkywrightDirLightPower")[0]);

        camera.Orthographic = true;
        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);
        // With the sun left out, the plain light moves up into slot 0; no empty slot is left
        // behind.
        Assert.Equal(0.4f, Colors[0].W);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f)]
    [InlineData(0f, 30f, 10f, 0f)]
    [InlineData(1000f, 0f, 10f, 0f)]
    public void A_lights_screen_weight_is_full_at_the_centre_and_gone_two_viewports_away(
        float x, float y, float z, float weight)
    {
        var light = WeatherRig.AddLight("Light", new Vector3(20, 0, 0), intensity: 0.8f);
        light.Transform.Position = new Vector3(x, y, z);
        engine.Frame();

        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);

        // W is the screen weight times the intensity, so a light at the centre of the view gives
        // the full 0.8.
        Assert.Equal(weight * 0.8f, Shader.GetGlobalVectorArray("_SkywrightDirLightViewportPosition")[0].W, 1e-4f);
    }

    [Fact]
    public void With_no_lights_left_slot_zero_goes_dark_and_the_others_keep_their_values()
    {
        using var log = new LogCapture();
        var a = WeatherRig.AddLight("A", new Vector3(50, 0, 0), intensity: 0.3f);
        var b = WeatherRig.AddLight("B", new Vector3(50, 0, 0), intensity: 0.6f);
        engine.Frame();
        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);

        EngineObject.DestroyImmediate(a.SceneObject);
        EngineObject.DestroyImmediate(b.SceneObject);
        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);
        // The second update without lights is there for the warning, which must appear once over
        // both calls.
        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);

        Assert.Equal(Vector4.Zero, Colors[0]);
        // Slot 1 still holds light B, already destroyed. An empty update clears slot 0 and nothing
        // else, so a stale value in a later slot does not mean that a light is there.
        Assert.Equal(0.6f, Colors[1].W);
        Assert.Empty(manager.Lights);
        Assert.Single(log.OfKind(LogKind.Warning), e => e.Text == "没有灯光，请检查");
    }

    [Fact]
    public void The_sun_globals_follow_the_perspective_sun_and_the_disc_grows_towards_the_horizon()
    {
        var sun = Sun("Sun", Quaternion.LookRotation(new Vector3(0, 0, 1)));
        // Placed opposite to its forward, so that the direction from the origin to the sun and the
        // negated forward are both (0, 0, -1).
        sun.Transform.Position = new Vector3(0, 0, -300);
        engine.Frame();

        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);

        Assert.Same(sun, manager.SunPerspective);
        Assert.Same(sun, QvLightManager.SunForCamera(camera));
        Assert.Equal(0.5f, sun.GetGradientLookup(), 1e-5f);
        var var1 = Shader.GetGlobalVector("_SkywrightSunVar1");
        // The divisor is the gradient lookup, 0.5 at the horizon, so 0.02 doubles to 0.04. The
        // lookup is 1 with the sun overhead, where the value would be smallest.
        Assert.Equal(0.02f / 0.5f, var1.X, 1e-6f);
        // 1.2 is the intensity given to the sun by the helper below.
        Assert.Equal(MathF.Sqrt(1.2f), var1.Y, 1e-5f);
        Assert.Equal(new Vector4(0, 0, -1, 0), Shader.GetGlobalVector("_SkywrightSunDirectionUp"));
        Assert.Equal(new Vector4(0, 0, -1, 0), Shader.GetGlobalVector("_SkywrightSunPositionNormalized"));
        Assert.Equal(new Vector4(8f, 1f, 1f, 0f), Shader.GetGlobalVector("_SkywrightSunLightPower"));

        // Turned -90 degrees about x, forward becomes up.
        var flat = Shader.GetGlobalVector("_SkywrightSunDirectionDown2D");
        Assert.True(Vector4.Distance(new Vector4(0, 1, 0, 0), flat) < 1e-5f, $"{flat}");
    }

    /// <summary>
    /// The lookup is (1 - forward.Y) / 2. A pitch of 90 points the light straight down, Y = -1, and
    /// gives 1; a pitch of -90 gives 0 and a level light 0.5. With the light disabled the height is
    /// ignored and the result is 1.
    /// </summary>
    [Theory]
    [InlineData(90f, true, 1f)]
    [InlineData(-90f, true, 0f)]
    [InlineData(0f, true, 0.5f)]
    [InlineData(90f, false, 1f)]
    [InlineData(-90f, false, 1f)]
    public void The_gradient_lookup_reads_the_height_of_the_light(float pitch, bool lightOn, float lookup)
    {
        var sun = Sun("Sun", Quaternion.FromEuler(pitch, 0, 0));
        sun.Light!.Enabled = lightOn;

        Assert.Equal(lookup, sun.GetGradientLookup(), 1e-5f);
    }

    [Fact]
    public void A_gradients_colour_is_scaled_by_its_alpha_and_no_gradient_is_white()
    {
        var gradient = new Gradient
        {
            ColorKeys = [new GradientColorKey(new Color(1f, 0.5f, 0f), 0f), new GradientColorKey(Color.White, 1f)],
            AlphaKeys = [new GradientAlphaKey(0.5f, 0f), new GradientAlphaKey(1f, 1f)],
        };
        // A light pointing straight up has lookup 0, so the first keys are read: (1, 0.5, 0) times
        // alpha 0.5 is (0.5, 0.25, 0), and the alpha itself stays 0.5.
        var sun = Sun("Sun", Quaternion.FromEuler(-90, 0, 0));

        var color = sun.GetGradientColor(gradient);
        Assert.True(Vector4.Distance(new Vector4(0.5f, 0.25f, 0f, 0.5f), color) < 1e-5f, $"{color}");
        Assert.Equal(Color.White, sun.GetGradientColor(null));
        Assert.Equal(Color.White, QvLightManager.EvaluateGradient(null, 0.3f));
    }

    [Fact]
    public void The_light_step_allocates_nothing()
    {
        Sun("Sun", Quaternion.FromEuler(30, 0, 0));
        for (var i = 0; i < 3; i++)
            WeatherRig.AddLight($"L{i}", new Vector3(40 + i, 10, 0));
        engine.Frame();
        // One call outside the measurement lets one-time allocations happen first. The counter
        // covers the current thread only, so work on other threads does not disturb the figure.
        manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            manager.UpdateShaderVariables(camera, QvShaderProperties.Global, null);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void After_the_updates_the_scatter_intensity_and_the_time_are_published()
    {
        // No test code calls the manager here; the values come from the engine's own update.
        engine.Advance(1f);

        Assert.Equal(2f, Shader.GetGlobalFloat("_SkywrightFogDirectionalLightScatterIntensity"));
        var time = Shader.GetGlobalVector("_SkywrightTime");
        // X is the time divided by 20, Y the time in seconds and W its whole seconds.
        Assert.Equal(time.Y * 0.05f, time.X, 1e-5f);
        Assert.Equal(MathF.Truncate(time.Y), time.W);
        Assert.True(time.Y > 0.9f, $"{time}");
    }

    [Fact]
    public void Scripts_reach_a_celestial_objects_settings_and_its_gradient_colour()
    {
        // The light points straight down, so the script's lookup comes out at 1 and passes its
        // limit of 0.99.
        var sun = Sun("Sun", Quaternion.FromEuler(90, 0, 0));
        using var lua = RuntimeScripts.Open();

        lua.DoString("""
            local sun = Engine.SceneObject.Find("Sun"):Get(typeof(Corvane.QvCelestialObject))
            assert(sun.IsSun and sun.OrbitType == Corvane.WeatherOrbitType.FromEarth and sun.OrbitTypeIsPerspective)
            sun.RotateYDegrees = -140
            sun.Scale = 0.05
            assert(sun.Light ~= nil and sun.LightIsActive and sun:GetGradientLookup() > 0.99)
            local gradient = Engine.Gradient()
            assert(sun:GetGradientColor(gradient).r == 1)
            -- What the manager measures is the scripts' to read, not to write.
            assert(not pcall(function() sun.ViewportPosition = Vector3(1, 2, 3) end))
            """, "sun");

        // Read back on the C# side to show that the script wrote to the real component and not to
        // a copy.
        Assert.Equal(-140f, sun.RotateYDegrees);
        Assert.Equal(0.05f, sun.Scale, 1e-6f);
    }

    private static QvCelestialObject Sun(string name, Quaternion rotation)
    {
        var rig = new WeatherRigSun(name, rotation);
        return rig.Celestial;
    }

    /// <summary>A sun on its own, for a manager made without the rest of the rig.</summary>
    private sealed class WeatherRigSun
    {
        public WeatherRigSun(string name, Quaternion rotation)
        {
            var sun = new SceneObject(name);
            // Inactive until the light and IsSun are in place, so the manager meets a finished sun
            // when the object is activated.
            sun.SetActive(false);
            sun.Transform.Rotation = rotation;
            var light = sun.Add<Light>();
            light.Type = LightType.Directional;
            light.Intensity = 1.2f;
            Celestial = sun.Add<QvCelestialObject>();
            Celestial.IsSun = true;
            sun.SetActive(true);
        }

        public QvCelestialObject Celestial { get; }
    }
}
