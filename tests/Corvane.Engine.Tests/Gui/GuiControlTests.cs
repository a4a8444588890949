/*
 * Drives the immediate-mode GUI controls with fed input and checks the values they return, or the
 * pixels they draw. A test registers a handler that calls its controls on every GUI pass and
 * stores each returned value in a captured local, which goes back in on the next pass; the local
 * is thus the control's state. Click, Press, Move and Tap feed input and then run a frame, since
 * nothing reaches a control until one runs, and Run plays a whole script of such steps. Keyboard
 * focus, the clipboard and text entry are reached through static members, outside the handlers.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;

namespace Corvane.Engine.Tests.Gui;

/// <summary>Toggles, toolbars, text fields, sliders and scroll views, driven by input and looked at in pixels.</summary>
public sealed class GuiControlTests
{
    /// <summary>
    /// Spans x 10..210 and y 10..34 from the top left, so the clicks at (50, 20) fall inside it.
    /// </summary>
    private static readonly Rect field = new(10, 10, 200, 24);

    [Fact]
    public void A_toggle_flips_on_a_click_and_a_toolbar_selects_the_cell_clicked()
    {
        using var engine = new TestEngine();
        var on = false;
        var selected = 0;
        string[] cells = ["one", "two", "three"];
        using var handler = GuiPasses.Add(() =>
        {
            on = GuiControls.Toggle(new Rect(10, 10, 100, 20), on, "switch");
            selected = GuiControls.Toolbar(new Rect(10, 50, 300, 30), selected, cells, GuiStyle.None);
        });

        Click(engine, 20, 20);
        Assert.True(on);
        // The second click turns it off and the third on again.
        Click(engine, 20, 20);
        Click(engine, 20, 20);
        Assert.True(on);

        // Three cells share 300 units from x = 10, so 260 falls in the third (210..310) and 150 in
        // the second (110..210). The last click, at y = 200, is below the bar and leaves the
        // selection alone.
        Click(engine, 260, 60);
        Assert.Equal(2, selected);
        Click(engine, 150, 60);
        Assert.Equal(1, selected);
        Click(engine, 150, 200);
        Assert.Equal(1, selected);
    }

    /// <summary>
    /// Scripts for Run, with the text expected after them. Enter adds nothing to a single-line
    /// field and does not end the typing. No step selects anything before Ctrl+C, yet it copies the
    /// whole of "ab", and pasting that at the end gives "abab". Once the field has lost the
    /// keyboard, by code or by a press elsewhere, "cd" goes nowhere.
    /// </summary>
    public static TheoryData<string, string> Edits => new()
    {
        { "type:abc", "abc" },
        { "type:abc|Backspace", "ab" },
        { "type:abc|Left|Left|Backspace", "bc" },
        { "type:abc|Home|Delete", "bc" },
        { "type:abc|Home|Right|type:中文|End|type:!", "a中文bc!" },
        { "type:ab|Enter|type:c", "abc" },
        { "type:ab|Ctrl+C|End|Ctrl+V", "abab" },
        { "type:ab|unfocus|type:cd", "ab" },
        { "type:ab|press-elsewhere|type:cd", "ab" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_clicked_text_field_takes_typing_and_editing_keys(string steps, string expected)
    {
        using var engine = new TestEngine();
        var text = "";
        using var handler = GuiPasses.Add(() => text = GuiControls.TextField(field, text));

        // The click gives the field the keyboard; text typed before it would not arrive.
        Click(engine, 50, 20);
        Run(engine, steps);

        Assert.Equal(expected, text);
    }

    [Fact]
    public void Text_entry_is_on_while_a_field_has_the_keyboard_so_that_a_window_hands_it_typed_text()
    {
        using var engine = new TestEngine();
        var text = "";
        using var handler = GuiPasses.Add(() => text = GuiControls.TextField(field, text));
        engine.Frame();
        // Drawing a field is not enough to turn text entry on: it takes the click.
        Assert.False(TextEntry.Active);

        Click(engine, 50, 20);
        Assert.True(TextEntry.Active);

        Click(engine, 500, 400);
        Assert.False(TextEntry.Active);
    }

    /// <summary>
    /// The click leaves the caret behind "scene", so Backspace and "ry" make "scenry". If the empty
    /// field drawn afterwards cut the caret back to its own length, 0, Backspace would find nothing
    /// to remove and the text would become "ryscene".
    /// </summary>
    [Fact]
    public void A_field_keeps_its_caret_where_a_shorter_field_is_drawn_after_it()
    {
        using var engine = new TestEngine();
        var text = "scene";
        var empty = "";
        using var handler = GuiPasses.Add(() =>
        {
            text = GuiControls.TextField(field, text);
            empty = GuiControls.TextField(new Rect(10, 50, 200, 24), empty);
        });

        Click(engine, 50, 20);
        Run(engine, "Backspace|type:ry");

        Assert.Equal(("scenry", ""), (text, empty));
    }

    [Fact]
    public void Keys_typed_into_a_field_are_the_fields_alone_until_it_lets_go()
    {
        using var engine = new TestEngine();
        var text = "";
        var shown = true;
        var leaps = 0;
        using var handler = GuiPasses.Add(() =>
        {
            if (shown)
                text = GuiControls.TextField(field, text);
        });
        // Where the game reads its keys, after the GUI of the frame before.
        using var game = engine.Host.AddSystem(FramePhase.AfterUpdate, () => leaps += Keyboard.WasPressed(Key.Space) ? 1 : 0);

        Click(engine, 50, 20);
        // A real key press arrives both as a key and as text, so both are fed for the same frame:
        // the field should use the text, and the game should see neither.
        engine.Feed(input =>
        {
            input.OnKey(Key.Space, true);
            input.OnText(" ");
        });
        engine.Frame();
        // While the field has the keyboard the held key is hidden from the game, both by name and
        // in the any-key check.
        Assert.False(Keyboard.IsDown(Key.Space) || Keyboard.AnyDown);
        engine.Feed(input => input.OnKey(Key.Space, false));
        engine.Frame();
        Assert.Equal((" ", 0), (text, leaps));

        // A field that is no longer drawn, as in a closed window, gives the keys back.
        shown = false;
        // The field gives up the keys during this frame's GUI, and the game sees that from the
        // next frame on, so the tap comes after it.
        engine.Frame();
        Tap(engine, Key.Space);
        Assert.Equal(1, leaps);
        Assert.Equal(0, GuiUtility.KeyboardControl);
        Assert.False(TextEntry.Active);
    }

    /// <summary>
    /// In the last row the caret starts behind "cd"; Up moves it to the first line and Home to that
    /// line's start. Left and the second Home have nowhere further to go, so Delete removes the
    /// "a". In the row before, Home stops after the line break instead of at the start of the whole
    /// text.
    /// </summary>
    [Theory]
    [InlineData("type:ab|Enter|type:cd", "ab\ncd")]
    [InlineData("type:ab|Enter|type:cd|Home|type:>", "ab\n>cd")]
    [InlineData("type:ab|Enter|type:cd|Up|Home|Left|Home|Delete", "b\ncd")]
    public void A_text_area_breaks_lines_on_enter_and_home_goes_to_the_line_start(string steps, string expected)
    {
        using var engine = new TestEngine();
        var text = "";
        using var handler = GuiPasses.Add(() => text = GuiControls.TextArea(new Rect(10, 10, 200, 100), text));

        Click(engine, 50, 20);
        Run(engine, steps);

        Assert.Equal(expected, text);
    }

    [Fact]
    public void Pasting_into_a_field_drops_line_breaks_and_copying_fills_the_clipboard()
    {
        using var engine = new TestEngine();
        var text = "";
        using var handler = GuiPasses.Add(() => text = GuiControls.TextField(field, text));
        // Set before the paste step, because the field reads the clipboard when Ctrl+V arrives.
        // The line break between x and y is left out, and the z typed next shows that the caret
        // ended up behind the pasted text.
        Clipboard.Text = "x\ny";

        Click(engine, 50, 20);
        Run(engine, "Ctrl+V|type:z|Ctrl+C");

        Assert.Equal("xyz", text);
        Assert.Equal("xyz", Clipboard.Text);
    }

    [Fact]
    public void A_slider_keeps_a_value_outside_its_range_until_pressed_then_follows_the_drag()
    {
        using var engine = new TestEngine();
        var value = 5f;
        using var handler = GuiPasses.Add(() =>
            value = GuiControls.HorizontalSlider(new Rect(100, 100, 210, 10), value, 0.7f, 1f, GuiStyle.None,
                new GuiStyle { FixedWidth = 10, FixedHeight = 10 }));

        // Three frames without input: merely drawing the slider must not pull 5 down to its
        // maximum of 1.
        engine.Frames(3);
        Assert.Equal(5f, value);

        // The thumb's centre travels 105..305; a press at 205 is the middle.
        Press(engine, 205, 105, down: true);
        // Halfway along the travel is 0.7 + 0.5 * 0.3 = 0.85.
        Assert.Equal(0.85f, value, 3);
        // Far past the end and well below the track: the drag goes on wherever the pointer is, and
        // the value stops at the end of the range.
        Move(engine, 1000, 300);
        Assert.Equal(1f, value, 3);
        Move(engine, 105, 300);
        Assert.Equal(0.7f, value, 3);
        Press(engine, 105, 300, down: false);
        // With the button up, moving over the far end of the track changes nothing.
        Move(engine, 305, 105);
        Assert.Equal(0.7f, value, 3);
    }

    /// <summary>
    /// Content 400 high in a view 100 high leaves positions 0..300, and starts outside that are
    /// brought back, even float.MaxValue. A wheel step is 20 units, and a negative one scrolls
    /// down: 0 becomes 20 for -1, and 40 becomes 20 for 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 20f)]
    [InlineData(40f, 1f, 20f)]
    [InlineData(9e9f, 0f, 300f)]
    [InlineData(float.MaxValue, 0f, 300f)]
    [InlineData(-50f, 0f, 0f)]
    public void A_scroll_view_keeps_its_position_within_the_content_and_scrolls_by_the_wheel(float start,
        float wheel, float expected)
    {
        using var engine = new TestEngine();
        var scroll = new Vector2(0f, start);
        using var handler = GuiPasses.Add(() =>
        {
            scroll = GuiControls.BeginScrollView(new Rect(10, 10, 100, 100), scroll, new Rect(0, 0, 80, 400));
            GuiControls.EndScrollView();
        });

        engine.Feed(input =>
        {
            // The wheel acts on the view under the pointer, so the pointer is first put inside it.
            input.OnMouseMove(new Vector2(50, Screen.Height - 50));
            input.OnWheel(new Vector2(0f, wheel));
        });
        engine.Frame();

        Assert.Equal(new Vector2(0f, expected), scroll);
    }

    [Fact]
    public void A_control_scrolled_out_of_view_takes_no_press_and_one_scrolled_in_does()
    {
        using var engine = new TestEngine();
        var scroll = new Vector2(0f, 150f);
        var fired = new List<string>();
        using var handler = GuiPasses.Add(() =>
        {
            scroll = GuiControls.BeginScrollView(new Rect(0, 0, 200, 100), scroll, new Rect(0, 0, 180, 400));
            if (GuiControls.Button(new Rect(0, 260, 180, 50), "clipped"))
                fired.Add("clipped");
            if (GuiControls.Button(new Rect(0, 160, 180, 50), "middle"))
                fired.Add("middle");
            GuiControls.EndScrollView();
            if (GuiControls.Button(new Rect(0, 100, 200, 50), "below"))
                fired.Add("below");
        });

        // At 150 scrolled, content y 160..210 shows at 10..60; "clipped" would show at 110..160, below the view.
        Click(engine, 50, 20);
        // This point lies both in "below" and where "clipped" would be without the view's edge.
        // "clipped" is called first and would take the press if its hidden part still counted.
        Click(engine, 50, 120);

        Assert.Equal(["middle", "below"], fired);
    }

    [Fact]
    public void A_layout_scroll_view_measures_its_content_and_locking_it_to_the_end_shows_the_last_row()
    {
        using var engine = new TestEngine();
        var scroll = Vector2.Zero;
        var last = Rect.Zero;
        var plain = new GuiStyle();
        using var handler = GuiPasses.Add(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 200));
            // The position passed in is the largest float on each pass, which asks for the end;
            // the value returned is the one brought into range.
            scroll = GuiLayout.BeginScrollView(new Vector2(0f, float.MaxValue), GuiLayout.Height(100));
            for (var i = 0; i < 10; i++)
                last = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.Height(30), GuiLayout.ExpandWidth(true));
            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        });

        engine.Frames(3);

        // Ten rows of 30 make 300, less the 100 in view, so the end is at 200. The last row starts
        // at 9 * 30 = 270, measured in the content and not on screen, and its width leaves room
        // for the scrollbar.
        Assert.Equal(new Vector2(0f, 200f), scroll);
        Assert.Equal(270f, last.Y);
        Assert.Equal(300f - GuiControls.Skin.VerticalScrollbar.FixedWidth, last.Width);
    }

    [GraphicsFact]
    public void A_scroll_view_clips_its_content_and_shows_a_bar_where_it_overflows()
    {
        using var scene = new RenderScene();
        var white = new GuiStyle { Normal = { Background = Texture2D.White } };
        var bar = new GuiStyle { Normal = { Background = Texture2D.White }, FixedWidth = 6 };
        using var handler = GuiPasses.Add(() =>
        {
            // The view covers x 8..38 and y 8..28 from the top. The content takes the first 24
            // units across and the 6 wide bar the rest, x 32..38.
            var scroll = GuiControls.BeginScrollView(new Rect(8, 8, 30, 20), new Vector2(0f, 10f),
                new Rect(0, 0, 24, 100), false, false, GuiStyle.None, bar);
            GuiControls.BackgroundColor = Color.Red;
            GuiControls.Box(new Rect(0, 0, 24, 100), "", white);
            // Back to white before the view ends, so the red tint stays on the box and does not
            // carry over to what is drawn later.
            GuiControls.BackgroundColor = Color.White;
            GuiControls.EndScrollView();
        });

        scene.Host.RunFrame();

        var red = new Color32(255, 0, 0, 255);
        // Two points inside the view, then one just below it and one just above. The content
        // reaches past both edges, so red there would mean it was not clipped.
        Assert.Equal(red, scene.PixelFromTop(12, 12));
        Assert.Equal(red, scene.PixelFromTop(12, 26));
        Assert.NotEqual(red, scene.PixelFromTop(12, 30));
        Assert.NotEqual(red, scene.PixelFromTop(12, 5));
        Assert.NotEqual(red, scene.PixelFromTop(35, 12));
        // Neither red nor background at x = 35, so something of its own is drawn where the bar
        // belongs.
        Assert.NotEqual((Color32)RenderScene.Background, scene.PixelFromTop(35, 12));
    }

    [GraphicsFact]
    public void Textures_draw_stretched_tinted_and_blended_and_toggles_draw_their_on_state()
    {
        using var scene = new RenderScene();
        var half = new Texture2D(2, 2, TextureFormat.Rgba32, mipChain: false);
        half.SetPixels32([.. Enumerable.Repeat(new Color32(255, 255, 255, 128), 4)]);
        half.Apply();
        var toggle = new GuiStyle { OnNormal = { Background = Texture2D.White } };
        using var handler = GuiPasses.Add(() =>
        {
            GuiControls.Color = Color.Green;
            GuiControls.DrawTexture(new Rect(0, 0, 20, 20), half);
            // The tint applies to whatever is drawn after it, so it is reset before the toggles,
            // which are checked for pure white.
            GuiControls.Color = Color.White;
            GuiControls.Toggle(new Rect(30, 0, 10, 10), true, "", toggle);
            GuiControls.Toggle(new Rect(44, 0, 10, 10), false, "", toggle);
        });

        scene.Host.RunFrame();

        var blended = scene.PixelFromTop(15, 15);
        // White at alpha 128 tinted green covers about half: green gets some 128 plus half the
        // background's share. The tint has no blue, so the blue seen is what shows through from
        // the background, which proves the blending.
        Assert.True(blended.G is > 110 and < 145 && blended.R < 10 && blended.B is > 15 and < 40, $"{blended}");
        Assert.Equal(new Color32(255, 255, 255, 255), scene.PixelFromTop(34, 4));
        // The style has a background for the on state alone, so the toggle that is off leaves this
        // spot unpainted.
        Assert.NotEqual(new Color32(255, 255, 255, 255), scene.PixelFromTop(48, 4));
    }

    /// <summary>
    /// Plays a script of steps separated by "|", each over one or more frames. "type:" feeds the
    /// rest of the step as text, "Ctrl+" holds control during a key tap, and a step that matches no
    /// other case is taken as a Key name, so a misspelt one throws. Typed text cannot itself
    /// contain "|".
    /// </summary>
    private static void Run(TestEngine engine, string steps)
    {
        foreach (var step in steps.Split('|'))
        {
            switch (step)
            {
                case var s when s.StartsWith("type:", StringComparison.Ordinal):
                    engine.Feed(input => input.OnText(s[5..]));
                    engine.Frame();
                    break;
                case "unfocus":
                    // Focus is cleared from inside a GUI pass by a handler that lives for one
                    // frame; left in place, it would take the keyboard away again on later passes.
                    using (GuiPasses.Add(() => GuiUtility.KeyboardControl = 0))
                        engine.Frame();
                    break;
                case "press-elsewhere":
                    Click(engine, 400, 300);
                    break;
                case var s when s.StartsWith("Ctrl+", StringComparison.Ordinal):
                    // No frame runs between this and the tap, so control is already down when the
                    // key arrives. It is let go only after the tap, in a frame of its own, so that
                    // the next step starts without it.
                    engine.Feed(input => input.OnKey(Key.LeftControl, true));
                    Tap(engine, Enum.Parse<Key>(s[5..]));
                    engine.Feed(input => input.OnKey(Key.LeftControl, false));
                    engine.Frame();
                    break;
                default:
                    Tap(engine, Enum.Parse<Key>(step));
                    break;
            }
        }
    }

    /// <summary>
    /// Down and up go into separate frames, so the key is seen held for one frame and released in
    /// the next.
    /// </summary>
    private static void Tap(TestEngine engine, Key key)
    {
        engine.Feed(input => input.OnKey(key, true));
        engine.Frame();
        engine.Feed(input => input.OnKey(key, false));
        engine.Frame();
    }

    /// <summary>
    /// A press and a release at the same point, a frame apart, so a control sees both halves of the
    /// click.
    /// </summary>
    private static void Click(TestEngine engine, float x, float y)
    {
        Press(engine, x, y, down: true);
        Press(engine, x, y, down: false);
    }

    /// <summary>
    /// Tests give positions from the top, as the GUI does, while mouse input counts from the
    /// bottom, hence the flip: y = 20 is fed as Screen.Height - 20.
    /// </summary>
    private static void Move(TestEngine engine, float x, float y)
    {
        engine.Feed(input => input.OnMouseMove(new Vector2(x, Screen.Height - y)));
        engine.Frame();
    }

    /// <summary>
    /// The pointer is moved before the button changes, in the same frame, so the press or release
    /// lands at the new position.
    /// </summary>
    private static void Press(TestEngine engine, float x, float y, bool down)
    {
        engine.Feed(input =>
        {
            input.OnMouseMove(new Vector2(x, Screen.Height - y));
            input.OnMouseButton(MouseButton.Left, down);
        });
        engine.Frame();
    }
}
