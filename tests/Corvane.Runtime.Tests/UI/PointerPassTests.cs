/*
 * Checks which object receives a click when overlays and blockers lie over a button, and what
 * material the clip modifier returns. The pointer tests stack controls on an overlay canvas with
 * events switched on, run one frame, click at a screen position and count the calls that arrive.
 * Controls added later lie above earlier ones, so the button always comes first and what covers it
 * follows. The clip test needs no frame and calls the modifier directly.
 */
using Corvane.Engine.Physics;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Buttons;
using Corvane.Runtime.UI.Extensions;
using Corvane.Runtime.UI.Input;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Overlays that pass clicks down, invisible blockers, and the clip modifier.</summary>
public sealed class PointerPassTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// With one overlay the button hears the click twice, once as a submit and once as a click, and
    /// both raise OnClick. With two overlays, what the upper one passes on does not get as far as
    /// the button.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void Overlays_pass_a_click_to_the_button_beneath_as_a_submit_and_a_click_but_two_stacked_do_not(
        int overlays, int presses)
    {
        var canvas = UiParts.Overlay(events: true);
        var button = UiParts.Add<Button>(canvas, 0, 0, 40, 40, "Button");
        // The image gives the button a graphic for the pointer to hit; without one, the case of no
        // overlays could not count a press.
        button.SceneObject.Add<Image>();
        var pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        for (var i = 0; i < overlays; i++)
        {
            var overlay = UiParts.Add<UIBlock>(canvas, 0, 0, 40, 40, $"Overlay {i}");
            overlay.SceneObject.Add<PassPointerClickEvent>();
        }

        engine.Frame();
        UiParts.Click(engine, 10, 10);

        Assert.Equal(presses, pressed);
    }

    [Fact]
    public void An_overlay_alone_under_the_pointer_passes_nothing_not_even_to_its_parent()
    {
        var canvas = UiParts.Overlay(events: true);
        var panel = UiParts.Add<EventTriggerListener>(canvas, 0, 0, 40, 40, "Panel");
        var overlay = UiParts.Add<UIBlock>(panel, 0, 0, 40, 40, "Overlay");
        overlay.SceneObject.Add<PassPointerDownEvent>();
        var heard = overlay.SceneObject.Add<EventTriggerListener>();
        var (overlayDowns, panelDowns) = (0, 0);
        heard.AddPointerDownListener(_ => overlayDowns++);
        panel.AddPointerDownListener(_ => panelDowns++);
        engine.Frame();

        UiParts.Click(engine, 10, 10);

        // The overlay's own listener hears the press once. Nothing lies beneath to pass it to, and
        // the parent panel is not taken for such a target.
        Assert.Equal((1, 0), (overlayDowns, panelDowns));
    }

    /// <summary>
    /// The slanted edge of the triangle is x + y = 40. The point (10, 10) adds up to 20 and is
    /// blocked; (35, 35) adds up to 70, so it lies in the rectangle but outside the polygon and
    /// reaches the button.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0)]
    [InlineData(35, 35, 1)]
    public void A_polygon_blocker_takes_clicks_inside_its_polygon_and_lets_the_rest_of_its_rectangle_through(
        float x, float y, int presses)
    {
        var canvas = UiParts.Overlay(events: true);
        var button = UiParts.Add<Button>(canvas, 0, 0, 40, 40, "Button");
        button.SceneObject.Add<Image>();
        var pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        var blocker = UiParts.Add<UIBlockPolygon>(canvas, 0, 0, 40, 40, "Blocker");
        blocker.Color = Color.Clear;

        // A triangle in the lower left half of the screen rectangle 0..40.
        blocker.SceneObject.Add<PolygonCollider2D>().Points = [new(0, 0), new(40, 0), new(0, 40)];
        engine.Frame();

        UiParts.Click(engine, x, y);

        Assert.Equal(presses, pressed);
    }

    [Fact]
    public void A_clear_blocker_takes_every_click_over_its_rectangle()
    {
        var canvas = UiParts.Overlay(events: true);
        var button = UiParts.Add<Button>(canvas, 0, 0, 40, 40, "Button");
        button.SceneObject.Add<Image>();
        var pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        // The blocker covers only the left half of the button, so the click at x 10 stops there
        // and the one at x 30 counts. Being fully transparent does not let a click through.
        UiParts.Add<UIBlock>(canvas, 0, 0, 20, 40, "Blocker").Color = Color.Clear;
        engine.Frame();

        UiParts.Click(engine, 10, 10);
        UiParts.Click(engine, 30, 10);

        Assert.Equal(1, pressed);
    }

    [Fact]
    public void The_clip_modifier_gives_a_new_copy_with_the_clip_switch_each_time_and_leaves_the_base_alone()
    {
        var image = UiParts.Image(UiParts.Overlay(), Color.White, 0, 0, 10, 10);
        var clip = image.SceneObject.Add<UIClipModifier>();
        var baseMaterial = Graphic.DefaultGraphicMaterial;

        var first = clip.GetModifiedMaterial(baseMaterial);
        var second = clip.GetModifiedMaterial(baseMaterial);

        // A second call with the same base makes another material instead of returning the first.
        Assert.NotSame(first, second);
        Assert.NotSame(baseMaterial, second);
        Assert.True(second.IsKeywordEnabled(UIClipModifier.ClipKeyword));
        // The base is the default material that graphics share, so a keyword switched on there
        // would reach graphics that have no clip modifier.
        Assert.False(baseMaterial.IsKeywordEnabled(UIClipModifier.ClipKeyword));
        Assert.Equal(baseMaterial.Shader, second.Shader);
    }
}
