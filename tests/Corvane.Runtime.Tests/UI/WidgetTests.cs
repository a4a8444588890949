/*
 * Drives four panel widgets through a TestEngine and reads the result straight from their scene
 * objects. A test builds its own objects, adds the widget, runs a counted number of 0.02 s frames
 * and asserts, so frame counts stand for time. xUnit makes a new instance of the class for each
 * test, which gives each one its own engine, and Dispose ends it. FloatTween's speed is set
 * through a static method, so the test that changes it puts it back to 1.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Widgets;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The small panel widgets, stepped 50 frames a second.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Each_showing_restarts_the_wait_before_hiding()
    {
        var obj = new SceneObject("Tip");
        obj.Add<DelaySetDisactive>();
        engine.Frames(150);
        obj.SetActive(false);
        obj.SetActive(true);
        // The 150 frames before hiding are 3 s and these 240 are 4.8 s. A wait carried over from
        // the first showing would have hidden the object by now; the 15 frames after bring the new
        // wait to 5.1 s.
        engine.Frames(240);
        Assert.True(obj.ActiveSelf);
        engine.Frames(15);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void A_pressed_button_shrinks_only_when_it_can_be_used_and_snaps_back_when_disabled()
    {
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        var obj = new SceneObject("Button");
        obj.Add<RectTransform>().SetParent(canvas.Transform, keepWorldPose: false);
        var button = obj.Add<Button>();
        var scale = obj.Add<ButtonClickScale>();
        Assert.Equal(Transition.None, button.Transition);
        Assert.NotNull(obj.Get<Graphic>());

        button.Interactable = false;
        // Calling the handler directly goes round the event system, so the widget itself has to
        // check Interactable.
        scale.OnPointerDown(new PointerEventData(null));
        engine.Frames(5);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        button.Interactable = true;
        scale.OnPointerDown(new PointerEventData(null));
        engine.Frames(5);
        Assert.Equal(0.9f, obj.Transform.LocalScale.X, 3);
        // No frame runs before the next check, so disabling must restore the scale at once.
        scale.Enabled = false;
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void Bobbing_objects_share_one_swing_whose_speed_is_taken_when_the_first_wakes()
    {
        // Must come before the first FloatTween is added, since the speed is read when that one
        // wakes.
        FloatTween.SetSpeed(2);
        var a = new SceneObject("A").Add<FloatTween>();
        var b = new SceneObject("B").Add<FloatTween>();
        b.distance = 20f;
        engine.Frames(26);

        // Half a second, as the objects read it a frame later: one full swing from -1 to 1.
        Assert.Equal(10f, a.Transform.LocalPosition.Y, 1);
        // The shared swing stands at 1, so each height equals that object's distance: 20 here, and
        // 10 for the one left at its default.
        Assert.Equal(20f, b.Transform.LocalPosition.Y, 1);
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);
        FloatTween.SetSpeed(1);
    }

    [Fact]
    public void A_guide_mask_without_a_material_says_so_and_waits()
    {
        using var log = new LogCapture();
        var mask = new SceneObject("Guide").Add<GuideMask>();
        engine.Frame();
        Assert.Same(mask, GuideMask.Instance);
        Assert.Contains(log.Entries, e => e.Text.Contains("Can not find GuideMaskShader!"));
        mask.DoChangeEffect();

        var material = new Material(Shader.Find("UI/GuideMask")!);
        Assert.Equal(2f, material.GetFloat("_Radius"));
    }
}
