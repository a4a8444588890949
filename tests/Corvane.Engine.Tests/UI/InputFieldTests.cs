/*
 * Drives one InputField through whole engine frames with simulated keys, text, compositions and
 * clicks, and checks its text, selection, events and what its label shows. The constructor puts
 * the field on the pointer's canvas, gives it a label and hooks its three events to the lists
 * changed, ended and submitted. Most tests call Focus first, then Type or Keys, each of which runs
 * the frames that its input needs. The field's Text is what is stored, the label's Content what is
 * shown, and the two may differ.
 */
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Testing;

namespace Corvane.Engine.Tests.UI;

/// <summary>The input field driven by simulated keys, typed text, the input method and the mouse.</summary>
public sealed class InputFieldTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;
    private readonly InputField field;
    private readonly Text label;
    private readonly List<string> changed = [];
    private readonly List<string> ended = [];
    private readonly List<string> submitted = [];

    public InputFieldTests()
    {
        pointer = new PointerDriver(engine);
        field = UiFixture.Image(pointer.Canvas, Color.White, 100, 100, 300, 40, "Name Field").SceneObject
            .Add<InputField>();
        label = UiFixture.Add<Text>(field, 5, 5, 290, 30, "Label");
        label.Font = Font.GetBuiltin("Arial");
        label.FontSize = 20;
        label.Color = Color.Black;
        field.TextComponent = label;
        field.OnValueChanged.AddListener(changed.Add);
        field.OnEndEdit.AddListener(ended.Add);
        field.OnSubmit.AddListener(submitted.Add);
        engine.Frame();
    }

    public void Dispose()
    {
        pointer.Dispose();
        engine.Dispose();
    }

    private void Type(string typed) => pointer.Frame(input => input.OnText(typed));

    /// <summary>Presses the keys together in one frame, the modifiers first, and lets go of them in the next.</summary>
    private void Keys(params Key[] keys)
    {
        pointer.Frame(input =>
        {
            foreach (var key in keys)
                input.OnKey(key, true);
        });
        // The release has a frame of its own, so that the field sees the keys held for one whole
        // frame.
        pointer.Frame(input =>
        {
            foreach (var key in keys)
                input.OnKey(key, false);
        });
    }

    /// <summary>
    /// Clicks inside the field, which spans 100 to 400 by 100 to 140. The click also selects all
    /// the text, so tests that want to add to existing text press End first.
    /// </summary>
    private void Focus()
    {
        pointer.Click(250, 120);
        Assert.True(field.IsFocused);
    }

    /// <summary>The screen point between the characters before and at <paramref name="index"/> of what is shown.</summary>
    private Vector2 ScreenOf(int index)
    {
        var layout = label.CachedTextGenerator;
        var cursor = layout.Characters[index].CursorPos;
        // The cursor position is at the top of its line and in pixels. Half a line height down
        // reaches the middle of the glyphs, and dividing by PixelsPerUnit gives the label's own
        // units for the transform to the screen. The height is that of the first line.
        var local = new Vector3(cursor.X, cursor.Y - layout.Lines[0].Height / 2f, 0f) / label.PixelsPerUnit;
        var world = Vector3.Transform(local, label.Transform.LocalToWorld);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Each typed piece and the Backspace raise one change, while Enter raises end and submit once
    /// each and takes the focus away.
    /// </summary>
    [Fact]
    public void Focus_typing_and_Enter_raise_change_end_and_submit_with_the_text()
    {
        Focus();
        Type("Hé");
        Type("llo");
        Keys(Key.Backspace);
        Keys(Key.Enter);

        Assert.Equal("Héll", field.Text);
        Assert.Equal(["Hé", "Héllo", "Héll"], changed);
        Assert.Equal(["Héll"], ended);
        Assert.Equal(["Héll"], submitted);
        Assert.False(field.IsFocused);
        Assert.Equal("Héll", label.Content);

        // The Enter that ended the edit does not start another; a click does, and selects all.
        engine.Frame();
        Assert.False(field.IsFocused);
        Focus();
        Assert.Equal("Héll", field.SelectedText);
    }

    /// <summary>
    /// Both inputs arrive in one frame, so the field has to take in the text before it acts on the
    /// Enter.
    /// </summary>
    [Fact]
    public void Text_typed_in_the_frame_of_the_Enter_is_part_of_the_submitted_line()
    {
        Focus();
        Type("hel");
        pointer.Frame(input =>
        {
            input.OnText("lo");
            input.OnKey(Key.Enter, true);
        });

        Assert.Equal(["hello"], submitted);
        Assert.Equal("hello", field.Text);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Typing x replaces the selected text; Escape restores it, and the end event carries the
    /// restored text without a submit. The second edit ends by a click at (20, 20), outside the
    /// field, and changes nothing.
    /// </summary>
    [Fact]
    public void Escape_puts_back_the_text_the_edit_began_with_and_clicking_elsewhere_ends_the_edit()
    {
        field.Text = "keep";
        Focus();
        Type("x");
        Keys(Key.Escape);
        Assert.Equal("keep", field.Text);
        Assert.Equal(["keep"], ended);
        Assert.Empty(submitted);

        Focus();
        pointer.Click(20, 20);
        Assert.False(field.IsFocused);
        Assert.Equal(["keep", "keep"], ended);
    }

    /// <summary>
    /// From the end, Shift and Left select one letter, and with Control added the selection grows
    /// to the start of the word. Cutting beta and pasting it at the front gives betaalpha and a
    /// space, with the caret at 4. The drag from 1 to 7 covers etaalp, which the typed Z replaces.
    /// </summary>
    [Fact]
    public void Shift_with_the_arrows_and_a_drag_select_and_the_clipboard_copies_cuts_and_pastes()
    {
        field.Text = "alpha beta";
        Focus();
        Keys(Key.End);
        Keys(Key.LeftShift, Key.Left);
        Keys(Key.LeftShift, Key.LeftControl, Key.Left);
        Assert.Equal("beta", field.SelectedText);

        Keys(Key.LeftControl, Key.C);
        Assert.Equal("beta", Clipboard.Text);
        Keys(Key.LeftControl, Key.X);
        Assert.Equal("alpha ", field.Text);
        Keys(Key.Home);
        Keys(Key.LeftControl, Key.V);
        Assert.Equal("betaalpha ", field.Text);
        Assert.Equal(4, field.CaretPosition);

        // A drag from between "b|e" to between "alp|ha" selects what lies between, the anchor where it began.
        pointer.Drag(ScreenOf(1), ScreenOf(7));
        Assert.Equal("etaalp", field.SelectedText);
        Assert.Equal(1, field.SelectionAnchorPosition);
        Assert.Equal(7, field.SelectionFocusPosition);
        Type("Z");
        Assert.Equal("bZha ", field.Text);
    }

    [Fact]
    public void Composition_shows_at_the_caret_without_changing_the_text_until_it_is_committed()
    {
        field.Text = "你";
        Focus();
        Keys(Key.End);
        // Forgets changes raised so far, so that the list checked at the end holds only the
        // commit.
        changed.Clear();

        pointer.Frame(input => input.OnComposition("hao", 3));
        Assert.Equal("你hao", label.Content);
        Assert.Equal("你", field.Text);

        // Keys belong to the input method while it composes.
        Keys(Key.Backspace);
        Assert.Equal("你", field.Text);

        // The commit ends the composition and delivers its text in the same frame, which must
        // count as one change.
        pointer.Frame(input =>
        {
            input.OnComposition("", 0);
            input.OnText("好");
        });
        Assert.Equal("你好", field.Text);
        Assert.Equal("你好", label.Content);
        Assert.Equal(["你好"], changed);
    }

    /// <summary>
    /// A single line drops line feeds and tabs. The emoji takes two UTF-16 units, so with a limit
    /// of 3 it is left out whole and not cut in half. A minus sign counts only at the front and a
    /// decimal point only once. Names get capitals at the start of words and lose the doubled
    /// space; an address keeps one at sign and no two dots in a row. Pins and passwords keep the
    /// text but show stars.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a\nb\tc", "abc", "abc")]
    [InlineData(ContentType.Standard, 5, "abcdefg", "abcde", "abcde")]
    [InlineData(ContentType.Standard, 3, "ab😀", "ab", "ab")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3.4", "-1234", "-1234")]
    [InlineData(ContentType.DecimalNumber, 0, "-1.2.3x", "-1.23", "-1.23")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c_1!", "abc1", "abc1")]
    [InlineData(ContentType.Name, 0, "john  o'neil", "John O'neil", "John O'neil")]
    [InlineData(ContentType.EmailAddress, 0, "a@b@c..d", "a@bc.d", "a@bc.d")]
    [InlineData(ContentType.Pin, 0, "12ab34", "1234", "****")]
    [InlineData(ContentType.Password, 0, "pa ss", "pa ss", "*****")]
    [InlineData(ContentType.Standard, 0, "<b>x</b>", "<b>x</b>", "<b>x</b>")]
    public void Content_types_and_the_limit_decide_what_typing_keeps_and_shows(ContentType type, int limit,
        string typed, string kept, string shown)
    {
        field.ContentType = type;
        field.CharacterLimit = limit;
        Focus();

        Type(typed);

        Assert.Equal(kept, field.Text);
        Assert.Equal(shown, label.Content);

        // Tags typed into a field are characters, shown as typed.
        Assert.False(label.SupportRichText);
    }

    /// <summary>
    /// The typed text has 12 * 7 + 3 = 87 characters, too many for a label 290 wide. The label gets
    /// only the stretch that holds the caret, and Home moves that stretch back to the start. The
    /// stored text stays whole.
    /// </summary>
    [Fact]
    public void A_single_line_longer_than_the_box_shows_the_stretch_around_the_caret()
    {
        var typed = string.Concat(Enumerable.Repeat("scroll ", 12)) + "end";
        Focus();
        Type(typed);

        Assert.EndsWith("end", label.Content);
        Assert.True(label.Content.Length < typed.Length);
        Assert.True(label.CachedTextGenerator.PreferredWidth <= 290 * label.PixelsPerUnit);

        Keys(Key.Home);
        Assert.StartsWith("scroll scroll", label.Content);
        Assert.Equal(typed, field.Text);
    }

    /// <summary>
    /// The label is 30 high and has room for one line of size 20. Up moves the caret into three,
    /// which begins at index 8 and ends at 13, and the shown text then starts there. Home goes to
    /// the start of the whole text, not of the line.
    /// </summary>
    [Fact]
    public void A_field_of_several_lines_taller_than_its_box_shows_the_lines_around_the_caret()
    {
        field.LineType = LineType.MultiLineNewline;
        Focus();
        Type("one\ntwo\nthree\nfour");
        Assert.Equal("four", label.Content.Split('\n')[^1]);
        Assert.DoesNotContain("one", label.Content);
        Assert.Equal(1, label.CachedTextGenerator.LineCount);

        Keys(Key.Up);
        Assert.Equal("three\nfour", label.Content);
        Assert.InRange(field.CaretPosition, "one\ntwo\n".Length, "one\ntwo\nthree".Length);

        Keys(Key.Home);
        Assert.StartsWith("one", label.Content);
        Assert.Equal("one\ntwo\nthree\nfour", field.Text);
    }

    [Fact]
    public void A_masked_text_is_never_copied_and_a_field_of_several_lines_takes_Enter_as_a_line_feed()
    {
        field.ContentType = ContentType.Password;
        field.Text = "secret";
        Clipboard.Text = "before";
        Focus();
        Keys(Key.LeftControl, Key.C);
        Keys(Key.LeftControl, Key.X);
        Assert.Equal("before", Clipboard.Text);
        Assert.Equal("secret", field.Text);

        field.ContentType = ContentType.Standard;
        field.LineType = LineType.MultiLineNewline;
        // Makes room for two lines, so that both are laid out when the caret moves between them.
        label.RectTransform.SizeDelta = new Vector2(290, 60);
        // Drops the selection made by the focusing click; otherwise Enter would replace the whole
        // text.
        Keys(Key.End);
        Keys(Key.Enter);
        Type("next");
        Assert.Equal("secret\nnext", field.Text);
        Assert.True(field.IsFocused);
        Assert.Equal(2, label.CachedTextGenerator.LineCount);

        // Up goes to the line above at about the same place.
        Keys(Key.Up);
        Assert.InRange(field.CaretPosition, 3, 5);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_hides_when_the_edit_ends()
    {
        Focus();
        Keys(Key.End);
        var caret = field.SceneObject.GetInChildren<InputCaret>()!;
        Assert.Single(caret.Rects);

        // Collects the distinct numbers of caret rectangles over 60 frames; finding both 0 and 1
        // shows that the caret went off and on within them.
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            engine.Frame();
            seen.Add(caret.Rects.Count);
        }

        Assert.Equal([0, 1], seen.Order());
        Keys(Key.Enter);
        Assert.Empty(caret.Rects);
    }

    [Fact]
    public void Text_entry_stays_on_while_the_field_or_a_gui_field_holds_it_whichever_lets_go_first()
    {
        var gui = "";
        using var handler = GuiPasses.Add(() => gui = GuiControls.TextField(new Rect(10, 10, 200, 24), gui));
        // GUI rectangles count from the top of the screen and the pointer from the bottom, so 20
        // below the top falls within the field's 10 to 34.
        var guiField = new Vector2(50, Screen.Height - 20);

        // From the GUI's field to this one: the GUI's field lets go in the same frame as this one takes the keyboard.
        pointer.Click(guiField.X, guiField.Y);
        Focus();
        Assert.True(TextEntry.Active);
        Type("ab");
        Assert.Equal(("ab", ""), (field.Text, gui));

        // And back: this one lets go as the GUI's field takes the keyboard.
        pointer.Click(guiField.X, guiField.Y);
        Assert.False(field.IsFocused);
        Assert.True(TextEntry.Active);
        pointer.Click(600, 400);
        Assert.False(TextEntry.Active);
    }

    /// <summary>
    /// The listener destroys the field while the field is still handling its typed text. The frames
    /// after that must log no exception, and text entry must be off although no edit was ended by a
    /// key or a click.
    /// </summary>
    [Fact]
    public void A_field_destroyed_inside_its_own_change_or_submit_listener_leaves_the_frame_going_on()
    {
        using var log = new LogCapture();
        field.OnValueChanged.AddListener(_ => EngineObject.DestroyImmediate(field.SceneObject));
        Focus();

        Type("boom");
        engine.Frames(3);

        Assert.True(field.IsMissing);
        Assert.Empty(log.OfKind(LogKind.Exception));
        Assert.False(TextEntry.Active);
    }
}
