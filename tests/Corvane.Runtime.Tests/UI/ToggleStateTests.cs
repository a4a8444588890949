/*
 * Checks the components that carry a toggle's state over to other objects: activity, fades,
 * animator parameters, colours, interactability and sprites. Most tests build a panel from JSON
 * through Switch, flip IsOn and compare the targets, running frames only where a change takes time
 * or waits for a frame. At 50 frames a second a frame lasts 0.02 seconds, so a transition of 0.2
 * seconds takes ten. Values that JSON does not supply are written into non-public fields through
 * accessors, on inactive objects or before the first frame, so that they are there when the
 * component starts.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Tests.UI.Binding;
using Corvane.Runtime.UI.Toggles;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The components that mirror a toggle's state into a panel, stepped 50 frames a second.</summary>
public sealed class ToggleStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own engine,
    /// and Dispose ends it.
    /// </summary>
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>A panel whose "Switch" toggle carries <paramref name="components"/>, beside objects A to D.</summary>
    private static (Toggle Toggle, SceneObject Panel) Switch(string components, string extraChildren = "")
    {
        // The extra children follow D directly in the array, so the text passed in must begin with
        // a comma. Ids 1 and 11 to 14 are taken here; added objects need others for their refs to
        // stay unambiguous.
        var panel = BindingFixture.Panel($$"""
            {"name": "Panel", "children": [
              {"name": "Switch", "components": [{"type": "Toggle", "id": 1}, {{components}}]},
              {"name": "A", "id": 11}, {"name": "B", "id": 12}, {"name": "C", "id": 13}, {"name": "D", "id": 14}
              {{extraChildren}}]}
            """);
        return (panel.Transform.Find("Switch")!.SceneObject.Get<Toggle>()!, panel);
    }

    private static bool Shown(SceneObject panel, string name) => panel.Transform.Find(name)!.SceneObject.ActiveSelf;

    /// <summary>
    /// The actives follow the state and the deactives follow its opposite. C, in activesOnly, is
    /// not hidden by the off state. D, in deactivesOnly, is hidden by it and is not brought back
    /// when the toggle goes on.
    /// </summary>
    [Fact]
    public void An_instant_activator_shows_and_hides_its_four_lists_by_the_state()
    {
        var (toggle, panel) = Switch("""
            {"type": "ToggleActivator", "fields": {"actives": [{"ref": 11}], "deactives": [{"ref": 12}],
              "activesOnly": [{"ref": 13}], "deactivesOnly": [{"ref": 14}]}}
            """);
        engine.Frame();
        // Off at start: A and D hidden, B shown, C untouched.
        Assert.Equal([false, true, true, false], Visible(panel));

        toggle.IsOn = true;
        // Read without a frame in between: after the first frame, a change is applied inside the
        // IsOn setter.
        Assert.Equal([true, false, true, false], Visible(panel));

        toggle.IsOn = false;
        Assert.Equal([false, true, true, false], Visible(panel));
    }

    /// <summary>
    /// Gives the objects' own active flags in the order A, B, C, D, which is the order of the
    /// expected arrays.
    /// </summary>
    private static bool[] Visible(SceneObject panel) => [.. "ABCD".Select(c => Shown(panel, c.ToString()))];

    [Fact]
    public void An_activator_applies_only_from_its_first_frame_and_takes_a_missing_list_as_empty()
    {
        var (toggle, panel) = Switch("""
            {"type": "ToggleActivator", "fields": {"actives": [{"ref": 11}]}}
            """);
        // Has to come before the first frame, when the activator first goes through its lists.
        Deactives(toggle.SceneObject.Get<ToggleActivator>()!) = null;
        Assert.True(Shown(panel, "A"));

        engine.Frame();
        Assert.False(Shown(panel, "A"));
        toggle.IsOn = true;
        Assert.True(Shown(panel, "A"));
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deactives")]
    private static extern ref SceneObject?[]? Deactives(ToggleActivator activator);

    /// <summary>
    /// The two fades overlap. The fade out starts at frame 0 and needs ten frames, so the alpha is
    /// 0.5 after five. The fade in starts there and ends ten frames later, at frame 15. The note is
    /// therefore still active at frame 9, hidden at frame 11 and active again at frame 16.
    /// </summary>
    [Fact]
    public void A_fade_to_hidden_keeps_the_object_until_it_has_run_and_ignores_a_later_change()
    {
        var (toggle, panel) = Switch("""
            {"type": "ToggleActivator", "fields": {"actives": [{"ref": 21}], "deactives": [{"ref": 11}],
              "transitionMode": "Fade", "transitionTime": 0.2}}
            """, """, {"name": "Note", "id": 21, "components": [{"type": "CanvasGroup"}]}""");
        toggle.IsOn = true;
        // Twice the ten frames of the fade, so the opening transition is over before the timed
        // part begins.
        engine.Frames(20);
        var note = panel.Transform.Find("Note")!.SceneObject;
        var group = note.Get<CanvasGroup>()!;
        Assert.True(note.ActiveSelf);
        Assert.Equal(1f, group.Alpha);

        toggle.IsOn = false;
        // A has no group, so it switches at once even in this mode.
        Assert.True(Shown(panel, "A"));
        engine.Frames(5);
        Assert.True(note.ActiveSelf);
        Assert.Equal(0.5f, group.Alpha, 3);

        // A fade back in runs beside the first: that one still hides the note when its time is up, and the new one
        // shows it again when its own is.
        toggle.IsOn = true;
        engine.Frames(4);
        Assert.True(note.ActiveSelf);
        engine.Frames(2);
        Assert.False(note.ActiveSelf);
        engine.Frames(5);
        Assert.True(note.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// With no duration there is no elapsed fraction to work out, yet one frame must still bring
    /// the alpha from 0 to exactly 1.
    /// </summary>
    [Fact]
    public void A_fade_of_no_time_ends_at_its_target_alpha()
    {
        var (toggle, panel) = Switch("""
            {"type": "ToggleActivator", "fields": {"actives": [{"ref": 21}], "transitionMode": "Fade",
              "transitionTime": 0}}
            """, """, {"name": "Note", "id": 21, "components": [{"type": "CanvasGroup", "fields": {"alpha": 0}}]}""");
        engine.Frame();
        toggle.IsOn = true;
        engine.Frame();

        var note = panel.Transform.Find("Note")!.SceneObject;
        Assert.True(note.ActiveSelf);
        Assert.Equal(1f, note.Get<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// ActiveSelf is the note's own flag and can change under the inactive Box. The alpha stays at
    /// its authored 0.25, which shows that no fade touched it.
    /// </summary>
    [Fact]
    public void A_fade_under_a_hidden_parent_sets_the_state_at_once()
    {
        var (toggle, panel) = Switch("""
            {"type": "ToggleActivator", "fields": {"actives": [{"ref": 21}], "transitionMode": "Fade"}}
            """, """
            , {"name": "Box", "active": false, "children": [
                {"name": "Note", "id": 21, "components": [{"type": "CanvasGroup", "fields": {"alpha": 0.25}}]}]}
            """);
        engine.Frame();
        var note = panel.Transform.Find("Box/Note")!.SceneObject;
        Assert.False(note.ActiveSelf);

        toggle.IsOn = true;
        Assert.True(note.ActiveSelf);
        Assert.Equal(0.25f, note.Get<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_fade_runs_on_scaled_time()
    {
        var (toggle, panel) = Switch("""
            {"type": "ToggleActivator", "fields": {"actives": [{"ref": 21}], "transitionMode": "Fade"}}
            """, """, {"name": "Note", "id": 21, "components": [{"type": "CanvasGroup", "fields": {"alpha": 0}}]}""");
        engine.Frame();
        // The scale is static, so the finally block puts it back even if the assert fails;
        // otherwise time would stand still for later tests.
        Time.Scale = 0f;
        try
        {
            toggle.IsOn = true;
            engine.Frames(20);
            // Twenty frames at scale 0 add no scaled time, so the fade stays at its starting
            // alpha.
            Assert.Equal(0f, panel.Transform.Find("Note")!.SceneObject.Get<CanvasGroup>()!.Alpha);
        }
        finally
        {
            Time.Scale = 1f;
        }
    }

    /// <summary>
    /// One idle state and no transitions are enough, because the tests look only at the bool
    /// parameter. The error list is checked so that a mistake in the JSON shows up here and not as
    /// a parameter that fails to change.
    /// </summary>
    private static AnimatorController OpenController()
    {
        var errors = new ContentErrors("door.controller");
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes("""
            {"parameters": [{"name": "open", "type": "bool"}],
             "layers": [{"name": "Base Layer", "defaultState": "Idle", "states": [{"name": "Idle"}]}]}
            """), errors, null);
        Assert.Empty(errors.All);
        return controller!;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "animator")]
    private static extern ref Animator? DrivenAnimator(ToggleAnimator driver);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "stateName")]
    private static extern ref string StateName(ToggleAnimator driver);

    /// <summary>
    /// While the door is inactive the toggle's changes are not replayed one by one; only its state
    /// at the time the animator becomes ready counts. Activating the door does not set the
    /// parameter by itself, the driver does so in the next frame. From then on a change goes
    /// through at once, as the last assert shows without a frame.
    /// </summary>
    [Fact]
    public void A_late_animator_gets_the_toggles_state_of_the_moment_it_becomes_ready()
    {
        var door = new SceneObject("Door").Add<Animator>();
        door.SceneObject.SetActive(false);
        door.RuntimeAnimatorController = OpenController();
        var holder = new SceneObject("Switch");
        // Kept inactive until the driver's fields are filled, so that it does not start without an
        // animator.
        holder.SetActive(false);
        var toggle = holder.Add<Toggle>();
        var driver = holder.Add<ToggleAnimator>();
        DrivenAnimator(driver) = door;
        StateName(driver) = "open";
        holder.SetActive(true);

        toggle.IsOn = true;
        engine.Frames(3);
        toggle.IsOn = false;
        toggle.IsOn = true;
        door.SceneObject.SetActive(true);
        Assert.False(door.GetBool("open"));
        engine.Frame();
        Assert.True(door.GetBool("open"));

        toggle.IsOn = false;
        Assert.False(door.GetBool("open"));
    }

    /// <summary>
    /// A colour with zero alpha switches the graphic off, and one with a visible alpha switches it
    /// on. The mark's authored colour, white with alpha 0, serves as the off colour and comes back
    /// when the toggle does. With a transition time of 0 no frame is needed.
    /// </summary>
    [Fact]
    public void An_instant_colour_hides_a_clear_graphic_and_shows_it_again()
    {
        var (toggle, panel) = Switch("""
            {"type": "ToggleColor", "fields": {"graphic": {"ref": 31}, "toggledColor": "#FF0000FF", "transitTime": 0}}
            """, """, {"name": "Mark", "components": [{"type": "Image", "id": 31, "fields": {"color": "#FFFFFF00"}}]}""");
        var mark = panel.Transform.Find("Mark")!.SceneObject.Get<Image>()!;
        Assert.False(mark.Enabled);

        toggle.IsOn = true;
        Assert.True(mark.Enabled);
        Assert.Equal(Color.Red, mark.Color);

        toggle.IsOn = false;
        Assert.False(mark.Enabled);
        Assert.Equal(0f, mark.Color.A);
    }

    [Fact]
    public void A_colour_blends_in_its_frame_update_and_restarts_from_the_current_colour_when_enabled()
    {
        var (toggle, panel) = Switch("""
            {"type": "ToggleColor", "fields": {"graphic": {"ref": 31}, "toggledColor": "#FFFFFFFF", "transitTime": 0.2}}
            """, """, {"name": "Mark", "components": [{"type": "Image", "id": 31, "fields": {"color": "#00000000"}}]}""");
        var mark = panel.Transform.Find("Mark")!.SceneObject.Get<Image>()!;
        var tint = toggle.SceneObject.Get<ToggleColor>()!;
        // One frame more than the ten of a transition, so the blend begun at start is over and the
        // clear graphic has been switched off.
        engine.Frames(11);
        Assert.False(mark.Enabled);

        toggle.IsOn = true;
        // The graphic is enabled at the start of the blend, while its colour is still clear, or
        // the blend would not be seen.
        Assert.True(mark.Enabled);
        engine.Frames(5);
        Assert.Equal(0.5f, mark.Color.R, 3);
        tint.Enabled = false;
        tint.Enabled = true;
        // Enabling restarts the full 0.2 seconds from the current 0.5, so five frames cover half
        // of the remaining distance: 0.5 + 0.5 * 0.5 = 0.75. A blend that carried on from where it
        // was would have reached 1 by now.
        engine.Frames(5);
        Assert.Equal(0.75f, mark.Color.A, 3);
        engine.Frames(6);
        Assert.Equal(Color.White, mark.Color);
    }

    [Fact]
    public void Interactable_and_sprite_kinds_follow_the_toggle_and_the_old_sprite_swapper_needs_a_toggle()
    {
        var on = Sprite.Create(Texture2D.White, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var off = Sprite.Create(Texture2D.White, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var (toggle, panel) = Switch("""
            {"type": "ToggleInteractable", "fields": {"actives": [{"ref": 41}], "deactives": [{"ref": 42}]}},
            {"type": "ToggleSprite", "fields": {"image": {"ref": 43}, "toggledSprite": null}}
            """, """
            , {"name": "Go", "components": [{"type": "Button", "id": 41}]},
              {"name": "Stop", "components": [{"type": "Button", "id": 42}]},
              {"name": "Icon", "components": [{"type": "Image", "id": 43}]}
            """);
        var go = panel.Transform.Find("Go")!.SceneObject.Get<Button>()!;
        var stop = panel.Transform.Find("Stop")!.SceneObject.Get<Button>()!;
        // Holds before any frame or change, so the toggle's starting state is applied as soon as
        // the panel is built.
        Assert.Equal((false, true), (go.Interactable, stop.Interactable));
        toggle.IsOn = true;
        Assert.Equal((true, false), (go.Interactable, stop.Interactable));
        Assert.Null(panel.Transform.Find("Icon")!.SceneObject.Get<Image>()!.Sprite);

#pragma warning disable CS0618 // the old swapper is what is tested
        var swap = new SceneObject("Swap");
        swap.SetActive(false);
        var swapToggle = swap.Add<Toggle>();
        var swapImage = swap.Add<Image>();
        // The sprite the image has before activation is the one the swapper puts back when the
        // toggle goes off; the toggle's target graphic tells it which image to change.
        swapImage.Sprite = off;
        swapToggle.TargetGraphic = swapImage;
        var swapper = swap.Add<UIToggleSprite>();
#pragma warning restore CS0618
        ToggledSprite(swapper) = on;
        swap.SetActive(true);
        swapToggle.IsOn = true;
        Assert.Same(on, swapImage.Sprite);
        swapToggle.IsOn = false;
        Assert.Same(off, swapImage.Sprite);
    }

#pragma warning disable CS0618
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "toggledSprite")]
    private static extern ref Sprite? ToggledSprite(UIToggleSprite swapper);
#pragma warning restore CS0618

    /// <summary>
    /// The activator, the colour and the animator driver each report the missing toggle once, which
    /// makes three errors, and switching the object off and on adds none. The toggle added
    /// afterwards does not wake them or cause another message.
    /// </summary>
    [Fact]
    public void A_component_without_its_toggle_or_animator_says_so_once_and_stays_idle()
    {
        using var log = new LogCapture();
        var holder = new SceneObject("Lonely");
        holder.Add<ToggleActivator>();
        holder.Add<ToggleColor>();
        holder.Add<ToggleAnimator>();
#pragma warning disable CS0618 // the old swapper stays silent without a toggle
        holder.Add<UIToggleSprite>();
#pragma warning restore CS0618
        engine.Frames(2);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(3, log.OfKind(LogKind.Error).Count(e => e.Text.Contains("Lonely", StringComparison.Ordinal)));

        log.Clear();
        holder.Add<Toggle>().IsOn = true;
        // This driver has a toggle but no animator, so it gives the one error expected after the
        // log was cleared.
        var driver = new SceneObject("Switch").Add<Toggle>().SceneObject.Add<ToggleAnimator>();
        engine.Frames(2);
        Assert.Single(log.OfKind(LogKind.Error));
        Assert.Contains("no animator", log.OfKind(LogKind.Error).Single().Text, StringComparison.Ordinal);
        // Nothing is asserted after this: the test passes if the idle driver lets the change go by
        // without throwing.
        driver.Get<Toggle>()!.IsOn = true;
    }
}
