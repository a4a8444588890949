/*
 * Tests the global quality level and what follows it: listeners, engine settings, shadow overrides
 * and the two control components. Setting QualityConfig.QualityLevel to a new value writes that
 * level's row, if a config is loaded and has one, and calls the listeners. Setting the same value
 * does nothing, so several tests move to another level and back to force a change. The level, the
 * listeners and the engine settings are static, so each test runs inside a TestEngine or a
 * RenderScene that it disposes.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.ImageEffects;
using Corvane.Runtime.Render.Quality;
using Corvane.Runtime.Tests.Scripting;

namespace Corvane.Runtime.Tests.Render;

/// <summary>The global quality level, its table of engine settings and the components that follow it.</summary>
public sealed class QualityTests
{
    // Level 0 lets every shader draw with four lights; level 1 keeps shaders at 150 or below and one light.
    private const string TwoLevels = """
        {"type": "QualityConfig", "fields": {"levels": [
          {"name": "High", "pixelLightCount": 4, "lodBias": 1, "shaderMaximumLOD": 0, "shadows": 2},
          {"name": "Low", "pixelLightCount": 1, "lodBias": 0.5, "shaderMaximumLOD": 150, "shadows": 2}]}}
        """;


    [Fact]
    public void Listeners_hear_each_change_in_order_past_one_that_throws_and_may_remove_themselves()
    {
        using var engine = new TestEngine();
        var heard = new List<string>();
        LinkedListNode<Action>? second = null;
        QualityConfig.ListenQualityChanged(() => heard.Add("first"));
        // The callback needs its own node to remove itself. The variable is filled when listening
        // returns, before any level change can run the callback.
        second = QualityConfig.ListenQualityChanged(() =>
        {
            heard.Add("second");
            QualityConfig.UnlistenQualtiy(second);
        });
        QualityConfig.ListenQualityChanged(() => throw new InvalidOperationException("a listener's own fault"));
        QualityConfig.ListenQualityChanged(() => heard.Add("last"));

        // No asset is loaded: the listeners are still called, and setting the same level calls none.
        QualityConfig.QualityLevel = 1;
        QualityConfig.QualityLevel = 1;
        QualityConfig.QualityLevel = 0;

        // The first change reaches the last listener despite the one that throws before it. By the
        // second change the self-removing listener is gone.
        Assert.Equal(["first", "second", "last", "first", "last"], heard);
    }

    /// <summary>
    /// Scripts listen again at every start, to the quality and to the language; the listener of the state that a
    /// restart closed must not pile up, nor keep that state.
    /// </summary>
    [Theory]
    [InlineData("Corvane.QualityConfig.ListenQualityChanged")]
    [InlineData("Corvane.I18N.ListenLanguageChanged")]
    public void A_closed_scripts_listener_goes_when_the_next_start_listens_and_keeps_its_state_no_longer(string listen)
    {
        using var engine = new TestEngine();
        // The scripts are opened and closed in a separate method so that no local of this one
        // keeps the closed state alive.
        var closed = ListenFromScriptsAndClose(listen);

        using var next = RuntimeScripts.Open();
        // Listening again is the step that drops the closed state's listener, so it has to come
        // before the collections.
        next.DoString(listen + "(function() heard = (heard or 0) + 1 end)", "listen");
        // The first pass finds unreachable objects, the wait lets their finalizers run, and the
        // second pass frees what those finalizers still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(closed.IsAlive);

        if (listen.Contains("Quality", StringComparison.Ordinal))
        {
            QualityConfig.QualityLevel = 1;
            // A count of 1 shows that the new listener was registered once and is really called.
            next.DoString("assert(heard == 1, tostring(heard))", "check");
        }
    }

    /// <summary>
    /// Inlining could leave the scripts in a local or register of the caller, where the collector
    /// might still see them. The weak reference lets the caller ask about them without holding
    /// them.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ListenFromScriptsAndClose(string listen)
    {
        var scripts = RuntimeScripts.Open();
        scripts.DoString(listen + "(function() end)", "listen");
        scripts.Dispose();
        return new WeakReference(scripts);
    }

    [Fact]
    public void Each_level_writes_its_settings_and_one_outside_the_table_writes_none()
    {
        using var engine = new TestEngine();
        var config = Load();

        QualityConfig.QualityLevel = 1;
        var low = (QualitySettings.PixelLightCount, QualitySettings.LodBias, Shader.GlobalMaximumLod);
        // The table has two rows, so 5 and later -1 have none. The engine keeps what level 1
        // wrote, which differs from level 0 and so would show a fall back to the first row.
        QualityConfig.QualityLevel = 5;
        var beyond = (QualitySettings.PixelLightCount, QualitySettings.LodBias, Shader.GlobalMaximumLod);
        QualityConfig.QualityLevel = -1;
        var negative = (QualitySettings.PixelLightCount, QualitySettings.LodBias, Shader.GlobalMaximumLod);
        QualityConfig.QualityLevel = 0;

        Assert.Equal((1, 0.5f, 150), low);
        Assert.Equal(low, beyond);
        Assert.Equal(low, negative);
        // A shaderMaximumLOD of 0 in the table means no limit and is written as int.MaxValue.
        Assert.Equal((4, 1f, int.MaxValue), (QualitySettings.PixelLightCount, QualitySettings.LodBias,
            Shader.GlobalMaximumLod));
        Assert.Same(config.GetLevel(1), config.GetLevel("Low"));
        // Names are matched with regard to case, and an index outside the table gives null instead
        // of throwing.
        Assert.Null(config.GetLevel("low"));
        Assert.Null(config.GetLevel(-1));
    }

    [Fact]
    public void Stopping_the_game_leaves_level_two_unwritten_and_drops_the_listeners()
    {
        using var engine = new TestEngine();
        Load();
        var calls = 0;
        QualityConfig.ListenQualityChanged(() => calls++);

        QualityConfig.OnGameStop();
        // Stopping sets the level to 2, but the light count is still the 4 of level 0.
        var afterStop = (QualityConfig.QualityLevel, QualitySettings.PixelLightCount);
        QualityConfig.QualityLevel = 2;
        // The table is still in use after the stop, so level 1 writes its light count of 1, while
        // the dropped listener hears nothing.
        QualityConfig.QualityLevel = 1;

        Assert.Equal((2, 4), afterStop);
        Assert.Equal(0, calls);
        Assert.Equal(1, QualitySettings.PixelLightCount);
    }

    [Theory]
    [InlineData(1, ShadowQuality.Disable)]
    [InlineData(0, ShadowQuality.All)]
    public void An_overridden_shadow_quality_is_written_at_once_only_on_the_current_level(int current,
        ShadowQuality now)
    {
        using var engine = new TestEngine();
        Load();
        QualityConfig.QualityLevel = current;

        // The arguments are the level and then the shadow quality. Level 1 gets 0, which is
        // Disable, in place of the 2, which is All, from its row.
        QualityConfig.SetOverrideShadowQuality(1, 0);
        // Levels 7 and -1 have no row, so these two calls must neither throw nor touch the current
        // setting.
        QualityConfig.SetOverrideShadowQuality(7, 1);
        QualityConfig.SetOverrideShadowQuality(-1, 1);
        var seen = QualitySettings.Shadows;
        // Starting on level 1, the test has to leave and return, since setting the current level
        // again writes nothing. Starting on level 0, this step is the first to apply the override.
        // Both cases end on level 1 with shadows disabled.
        QualityConfig.QualityLevel = current == 1 ? 0 : 1;
        QualityConfig.QualityLevel = 1;

        Assert.Equal(now, seen);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.Shadows);
    }

    [Fact]
    public void A_controlled_target_follows_the_level_and_is_off_past_its_table()
    {
        using var engine = new TestEngine();
        var (control, target) = Controlled(on: [true, false]);

        var states = new List<bool> { target.ActiveSelf };
        QualityConfig.QualityLevel = 1;
        states.Add(target.ActiveSelf);
        QualityConfig.QualityLevel = 0;
        states.Add(target.ActiveSelf);
        // Levels 2 and -3 have no entry in the two-item list, and a missing entry counts as off.
        QualityConfig.QualityLevel = 2;
        states.Add(target.ActiveSelf);
        QualityConfig.QualityLevel = -3;
        states.Add(target.ActiveSelf);

        Assert.Equal([true, false, true, false, false], states);
        // An override level of -1 means that the control is not pinned.
        Assert.Equal(-1, control.OverrideLevel);
    }

    [Fact]
    public void A_pinned_control_ignores_the_global_level_until_it_is_reset()
    {
        using var engine = new TestEngine();
        // The global level is 0 after this call, so the target starts switched off by the first
        // entry.
        var (control, target) = Controlled(on: [false, true]);
        var states = new List<bool> { target.ActiveSelf };

        control.SetOverrideLevel(0);
        states.Add(target.ActiveSelf);
        control.SetOverrideLevel(1);
        states.Add(target.ActiveSelf);
        QualityConfig.QualityLevel = 0;
        states.Add(target.ActiveSelf);
        control.SetOverrideLevel(0);
        states.Add(target.ActiveSelf);

        // A negative pin is a reset: the global level's table shows again, and its changes are followed.
        control.SetOverrideLevel(1);
        control.SetOverrideLevel(-1);
        states.Add(target.ActiveSelf);
        QualityConfig.QualityLevel = 1;
        states.Add(target.ActiveSelf);

        // In order: global 0, pin 0, pin 1, global set to 0, pin 0, reset to global 0, global 1.
        // The fourth entry stays on because the pin to 1 holds, and the last turns on because the
        // control follows the global level again.
        Assert.Equal([false, false, true, true, false, false, true], states);
        Assert.Equal(-1, control.OverrideLevel);
    }

    [Fact]
    public void A_control_switches_components_and_forgets_its_listener_when_destroyed()
    {
        using var engine = new TestEngine();
        var light = new SceneObject("Lamp").Add<Light>();
        var control = new SceneObject("Control").Add<QualityControlActive>();
        // The target is a component and not a scene object, so the control switches its Enabled
        // flag and leaves its object active.
        control.Controls = [new QualityControlActive.ControlItem { Target = light, EnabledLevels = [false] }];
        QualityConfig.QualityLevel = 1;
        QualityConfig.QualityLevel = 0;
        var whileLive = light.Enabled;

        EngineObject.DestroyImmediate(control.SceneObject);
        // The light is turned on by hand after the control is gone. A listener left behind would
        // switch it off again when the level returns to 0.
        light.Enabled = true;
        QualityConfig.QualityLevel = 1;
        QualityConfig.QualityLevel = 0;

        Assert.False(whileLive);
        Assert.True(light.Enabled);
    }

    [GraphicsFact]
    public void The_image_effect_control_switches_its_four_effects_by_level_until_destroyed()
    {
        using var scene = new RenderScene();
        var effects = scene.Camera.SceneObject.Add<PostEffects>();
        var control = scene.Camera.SceneObject.Add<QualityControlPostEffects>();
        // The four lists differ in length on purpose. Saturation has no entry for level 1 and so
        // is off there, while the explicit false for vignette at level 2 matches the missing
        // entries of the others.
        control.BloomEnabledLevels = [true, false];
        control.ColorCurveEnabledLevels = [false, true];
        control.SaturationEnabledLevels = [true];
        control.VignetteEnabledLevels = [true, true, false];
        var shown = new List<(bool, bool, bool, bool, bool)>();

        foreach (var level in new[] { 1, 0, 2, -1, 0 })
        {
            QualityConfig.QualityLevel = level;
            shown.Add((effects.EnableBloom, effects.EnableColorCurve, effects.EnableSaturation,
                effects.EnableVignette, effects.Enabled));
        }

        EngineObject.DestroyImmediate(control);
        // Level 1 would turn bloom off through the first list, so bloom still being on shows that
        // the destroyed control no longer listens.
        QualityConfig.QualityLevel = 1;

        // The last item of each row is the effect component itself. It is disabled when none of
        // the four effects is on, as at levels 2 and -1, and enabled again once one is.
        Assert.Equal([
            (false, true, false, true, true),
            (true, false, true, true, true),
            (false, false, false, false, false),
            (false, false, false, false, false),
            (true, false, true, true, true),
        ], shown);
        Assert.True(effects.EnableBloom);
    }

    [GraphicsFact]
    public void Changing_the_level_changes_what_is_drawn_and_changing_back_restores_it()
    {
        using var scene = new RenderScene();
        Load();
        // A lod of 300 is above the limit of 150 at level 1, so this shader is not drawn there.
        // Level 0 sets no limit.
        var detailed = Shader.Load("""
            shader "Test/Detailed"
            lod 300
            pass
            glsl
            #ifdef VERTEX
            void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = vec4(1.0, 0.5, 0.0, 1.0); }
            #endif
            end
            """, "detailed.shader");
        RenderScene.Add(PrimitiveMeshes.Quad(), new Material(detailed), new Vector3(0f, 0f, 2f));
        // The list has one entry, so the marker is on at level 0 and off at level 1, and hides the
        // green quad below it.
        var (_, marker) = Controlled(on: [true]);
        // The quad takes over the marker's pose instead of keeping its own, so moving the marker
        // in the next step puts it on the left of the picture.
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Green), Vector3.Zero).SceneObject
            .Transform.SetParent(marker.Transform, keepWorldPose: false);
        marker.Transform.Position = new Vector3(-1.5f, 0f, 3f);

        // Tuple items are evaluated from left to right: FramePixel draws a new frame, then Left
        // reads a second pixel from that same frame.
        var high = (scene.FramePixel(32, 24), Left(scene));
        QualityConfig.QualityLevel = 1;
        var low = (scene.FramePixel(32, 24), Left(scene));
        QualityConfig.QualityLevel = 0;
        var back = (scene.FramePixel(32, 24), Left(scene));

        // A green value of 0.5 is 127.5 of 255 and is stored as 128.
        Assert.Equal(new Color32(255, 128, 0, 255), high.Item1);
        Assert.Equal((Color32)Color.Green, high.Item2);
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, low.Item1));
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, low.Item2));
        Assert.Equal(high, back);
    }

    private static Color32 Left(RenderScene scene) => scene.Pixel(8, 24);

    /// <summary>
    /// Reading the asset also makes it QualityConfig.Instance, which the level setter works with.
    /// Tests that need no row can therefore ignore the returned config.
    /// </summary>
    private static QualityConfig Load()
    {
        var result = ContentFiles.ReadDataAsset(Encoding.UTF8.GetBytes(TwoLevels), "QualityConfig.asset");
        Assert.Empty(result.Errors);
        var config = (QualityConfig)result.Value!;
        Assert.Same(config, QualityConfig.Instance);
        return config;
    }

    private static (QualityControlActive Control, SceneObject Target) Controlled(bool[] on)
    {
        var target = new SceneObject("Effect");
        var control = new SceneObject("Control").Add<QualityControlActive>();
        control.Controls = [new QualityControlActive.ControlItem { Target = target, EnabledLevels = on }];
        // The list is assigned after the component was added, so it first takes effect at a level
        // change. Going to 1 and back to 0 makes sure of one and leaves the target in its level 0
        // state.
        QualityConfig.QualityLevel = 1;
        QualityConfig.QualityLevel = 0;
        return (control, target);
    }
}
