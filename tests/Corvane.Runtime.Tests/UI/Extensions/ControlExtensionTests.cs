/*
 * Exercises the UI control extensions on real controls in a test engine, one scenario to a test.
 * Each test adds a control to a fresh scene object, calls the extension, drives time with engine
 * frames and then compares recorded callbacks or the control's state. Listener tests need no
 * frames, tweens run on engine time, and picture loads are awaited frame by frame through
 * FramesUntil. The engine, the log capture and a temporary folder belong to the test instance, and
 * Dispose gives them up after the test.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.UI.Extensions;

namespace Corvane.Runtime.Tests.UI.Extensions;

public sealed class ControlExtensionTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly LogCapture log = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("corvane-raw-");

    /// <summary>
    /// Field initialisers run before this body, so the engine already stands when the scheduler
    /// instance is first asked for here.
    /// </summary>
    public ControlExtensionTests() => _ = Scheduler.Instance;

    public void Dispose()
    {
        folder.Delete(recursive: true);
        log.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void A_second_click_listener_replaces_the_first()
    {
        var button = new SceneObject("Buy").Add<Button>();
        var heard = new List<string>();

        button.AddClickListener(() => heard.Add("first"));
        button.AddClickListener(() => heard.Add("second"));
        button.OnClick.Invoke();

        Assert.Equal(["second"], heard);
    }

    [Fact]
    public void A_toggle_click_listener_hears_turning_on_once_and_not_the_turns_it_makes_itself()
    {
        var toggle = new SceneObject("Mute").Add<Toggle>();
        // This listener fails the test if it ever runs, so adding the click listener must drop the
        // ones already there.
        toggle.OnValueChanged.AddListener(_ => Assert.Fail("the old listener stays"));
        var heard = new List<bool>();
        toggle.AddClickListener(on =>
        {
            // The callback flips the toggle off and on again. If those changes were heard, the
            // list would hold more than one entry.
            heard.Add(on);
            toggle.IsOn = false;
            toggle.IsOn = true;
        });

        toggle.IsOn = true;
        // The callback left the toggle on, so this is a real change to off, and it must go
        // unheard.
        toggle.IsOn = false;

        Assert.Equal([true], heard);
    }

    [Fact]
    public void A_linear_slider_move_from_where_it_stands_reaches_its_end_on_time()
    {
        var slider = new SceneObject("Bar").Add<Slider>();
        slider.Value = 0.3f;
        var done = 0;

        // With fromNow the move starts at 0.3 instead of 0 and still takes the full two seconds:
        // after one second it stands at 0.3 + 0.7 / 2 = 0.65, where a start from 0 would give 0.5.
        slider.DoValueLiner(0f, 1f, 2f, () => done++, fromNow: true);
        engine.Advance(1f);
        var halfway = slider.Value;
        // Goes 0.1 seconds past the end, so the last step and the single completion have surely
        // happened.
        engine.Advance(1.1f);

        Assert.Equal(0.65f, halfway, 0.02f);
        Assert.Equal((1f, 1), (slider.Value, done));
    }

    [Fact]
    public void Counting_a_text_shows_whole_numbers_and_a_destroyed_control_still_completes()
    {
        var text = new SceneObject("Gold").Add<Text>();
        var shown = new List<string>();
        var done = 0;

        text.DoNumberTo(0, 100, 1f, () => done++);
        // Every frame's text is kept, because a fraction could show up in passing even when the
        // last text is right.
        for (var i = 0; i < 60; i++)
        {
            engine.Frame();
            shown.Add(text.Content);
        }

        var group = new SceneObject("Fade").Add<CanvasGroup>();
        group.DoAlpha(1f, 0f, 0.5f).OnDone(() => done++);
        engine.Frame();
        // The fade is only one frame old here. Its completion must still arrive, which makes the
        // second of the two counted.
        EngineObject.Destroy(group.SceneObject);
        engine.Advance(1f);

        Assert.All(shown, s => Assert.Matches("^[0-9]+$", s));
        Assert.Equal("100", shown[^1]);
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_shadow_moves_and_recolors_to_its_ends_and_completes()
    {
        var shadow = new SceneObject("Title").Add<Shadow>();
        var done = 0;

        // Both tweens run on one shadow at the same time, so starting the second must not stop the
        // first.
        shadow.DoEffectDistance(Vector2.Zero, new Vector2(4, -4), 0.5f, () => done++);
        shadow.DoEffectColor(Color.Black, Color.White, 0.5f, () => done++);
        engine.Advance(0.6f);

        Assert.Equal((new Vector2(4, -4), Color.White, 2), (shadow.EffectDistance, shadow.EffectColor, done));
    }

    [Fact]
    public void Relay_listeners_add_to_what_is_there_and_hear_the_event_in_order()
    {
        var relay = new SceneObject("Slot").Add<Corvane.Runtime.UI.Buttons.EventTriggerListener>();
        var heard = new List<string>();

        // Unlike the button's click listener, a second one here joins the first, and both hear the
        // event in the order they were added.
        relay.AddPointerClickListener(_ => heard.Add("first"));
        relay.AddPointerClickListener(_ => heard.Add("second"));
        relay.AddMoveListener(data => heard.Add("move " + data.MoveDir));
        relay.OnPointerClick(new Corvane.Engine.UI.Events.PointerEventData(null));
        relay.OnMove(new Corvane.Engine.UI.Events.AxisEventData(null) { MoveDir = Corvane.Engine.UI.Events.MoveDirection.Left });

        Assert.Equal(["first", "second", "move Left"], heard);
    }

    [Theory]
    [InlineData("/data/a.png", "file:///data/a.png")]
    [InlineData("file:///data/a.png", "file:///data/a.png")]
    [InlineData("http://host/a.png", "http://host/a.png")]
    [InlineData("https://host/a.png", "https://host/a.png")]
    public void A_path_becomes_a_file_address_unless_it_is_a_web_or_file_address(string path, string address) =>
        Assert.Equal(address, RawImageExtensions.AddressOf(path));

    [Fact]
    public void A_raw_image_shows_a_picture_file_and_destroys_the_texture_it_showed()
    {
        var path = Path.Combine(folder.FullName, "photo.png");
        // The 5 by 3 size differs from the old 1 by 1 texture, so the size alone tells which one
        // is shown.
        File.WriteAllBytes(path, new Texture2D(5, 3).EncodeToPng());
        var image = new SceneObject("Photo").Add<RawImage>();
        var old = new Texture2D(1, 1);
        image.Texture = old;
        var done = 0;

        image.LoadSprite(path, () => done++);
        FramesUntil(() => done > 0);
        // Leaves a frame for a destruction that is only carried out after the callback.
        engine.Frame();

        Assert.Equal((5, 3), (image.Texture!.Width, image.Texture.Height));
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void A_raw_image_load_that_fails_is_logged_and_changes_nothing()
    {
        var garbage = Path.Combine(folder.FullName, "garbage.png");
        File.WriteAllText(garbage, "no picture");
        var missing = Path.Combine(folder.FullName, "missing.png");
        var image = new SceneObject("Photo").Add<RawImage>();
        var gone = new SceneObject("Gone").Add<RawImage>();
        var done = 0;

        image.LoadSprite(garbage, () => done++);
        image.LoadSprite(missing, () => done++);
        gone.LoadSprite(garbage, () => done++);
        // Destroyed before any frame has run, so this load ends without an image to show it:
        // neither a callback nor an error may come of it.
        EngineObject.DestroyImmediate(gone.SceneObject);
        FramesUntil(() => LoadErrors().Count() >= 2);
        // The wait stops at the second error. These frames give a wrong third error or a late
        // callback time to appear.
        engine.Frames(5);

        Assert.Equal(0, done);
        Assert.Null(image.Texture);
        Assert.Equal(2, LoadErrors().Count());
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text == $"LoadSprite {garbage} for RawIamge is not a image.");
        // Only the start is compared, since the reason after the colon depends on how the read
        // failed.
        Assert.Contains(log.OfKind(LogKind.Error),
            e => e.Text.StartsWith($"LoadSprite {missing} for RawIamge failed: ", StringComparison.Ordinal));
    }

    private IEnumerable<LogEntry> LoadErrors() =>
        log.OfKind(LogKind.Error).Where(e => e.Text.StartsWith("LoadSprite", StringComparison.Ordinal));

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds runs none. The
    /// limit is ten seconds of real time, not a number of frames, and a wait that runs out fails
    /// the test.
    /// </summary>
    private void FramesUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10))
            engine.Frame();
        Assert.True(condition(), "timed out");
    }
}
