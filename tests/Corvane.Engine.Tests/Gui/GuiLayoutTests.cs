/*
 * Runs layout calls through real engine frames and compares the rectangles they return with
 * hand-worked sums. A handler given to GuiPasses.Add is called once per GUI pass, so the tests
 * that compare places make the same calls in every pass and keep only what the repaint pass
 * returned. Those places are local to the area opened by BeginArea, with y growing downwards,
 * while the click test works in screen positions and the drawing test reads pixels back. Lay
 * builds the arrangement that a theory row names, and Click sends a press and a release through
 * two frames.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.Tests.Gui;

/// <summary>Auto-layout: where rows, columns, spaces and options place controls, and that every pass agrees.</summary>
public sealed class GuiLayoutTests
{
    /// <summary>A style with no margins or padding, so that the expected places are plain sums.</summary>
    private static readonly GuiStyle plain = new() { Name = "plain" };

    /// <summary>
    /// Each key selects a case in Lay, and the rectangles follow the order in which Lay returns
    /// them, inside an area 300 wide and 200 high. "column" has no case of its own there and
    /// reaches the default, so a misspelt key would be laid out as a column instead of failing as
    /// unknown.
    /// </summary>
    public static TheoryData<string, Rect[]> Rows => new()
    {
        // A fixed width, a space, and a field that takes the rest of the row.
        { "fixed-space-stretch", [new(0, 0, 100, 20), new(110, 0, 190, 20)] },
        // A flexible space pushes the second to the far end.
        { "flexible", [new(0, 0, 50, 20), new(250, 0, 50, 20)] },
        // Two stretching entries share the spare room; a cap keeps one narrow and the other takes the rest.
        { "capped", [new(0, 0, 60, 20), new(60, 0, 240, 20)] },
        // A column: full width unless capped; a fixed and a capped height.
        { "column", [new(0, 0, 300, 40), new(0, 40, 80, 10)] },
        // Styles of a fixed size whose base stretches (a button's) keep their sizes rather than share the row.
        { "fixed-style", [new(0, 0, 16, 16), new(16, 0, 22, 22)] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Rows_and_columns_place_controls_by_their_options(string layout, Rect[] expected)
    {
        using var engine = new TestEngine();
        var placed = new List<Rect>();
        using var handler = GuiPasses.Add(() =>
        {
            // A frame without input calls the handler twice, for layout and then for repaint.
            // Taking the rectangles from both would give four entries where two are expected.
            var repaint = GuiEvent.Current!.Type == GuiEventType.Repaint;
            GuiLayout.BeginArea(new Rect(0, 0, 300, 200));
            var rects = Lay(layout);
            GuiLayout.EndArea();
            if (repaint)
                placed.AddRange(rects);
        });

        // One frame is enough, because its layout pass comes before the repaint pass that fills
        // the list.
        engine.Frame();

        Assert.Equal(expected, placed);
    }

    [Fact]
    public void Styled_groups_inset_their_children_by_padding_and_margins_collapse_between_neighbours()
    {
        using var engine = new TestEngine();
        // The offsets run left, right, top, bottom: 5 at each side and 7 above and below.
        var padded = new GuiStyle { Padding = new RectOffset(5, 5, 7, 7) };
        var spaced = new GuiStyle { Margin = new RectOffset(4, 6, 0, 0) };
        var placed = new List<Rect>();
        using var handler = GuiPasses.Add(() =>
        {
            GuiLayout.BeginArea(new Rect(20, 30, 300, 200));
            GuiLayout.BeginHorizontal(padded);
            // The first ends at 9 + 10 = 19 and the gap is 6, so the second starts at 25; with
            // margins added up instead, the gap would be 10 and the start 29. The vertical margins
            // are 0, so y is the top padding of 7 alone. The area's own 20, 30 does not show in
            // the result.
            var a = GuiLayout.GetRect(10, 10, spaced);
            var b = GuiLayout.GetRect(10, 10, spaced);
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
            if (GuiEvent.Current!.Type == GuiEventType.Repaint)
                placed.AddRange([a, b]);
        });

        engine.Frame();

        // Area-local: padding 5 + margin 4; then the larger of 6 and 4 between the two.
        Assert.Equal([new Rect(9, 7, 10, 10), new Rect(25, 7, 10, 10)], placed);
    }

    [Fact]
    public void A_layout_button_is_pressed_where_the_layout_pass_placed_it()
    {
        using var engine = new TestEngine();
        var fired = new List<string>();
        using var handler = GuiPasses.Add(() =>
        {
            GuiLayout.BeginArea(new Rect(100, 50, 400, 100));
            GuiLayout.BeginHorizontal();
            if (GuiLayout.Button("left", plain, GuiLayout.Width(100), GuiLayout.Height(30)))
                fired.Add("left");
            // The area is 400 wide and the buttons take 200 of it, so this space gets the other
            // 200 and "right" starts at 300 in the area, which is 400 on the screen.
            GuiLayout.FlexibleSpace();
            if (GuiLayout.Button("right", plain, GuiLayout.Width(100), GuiLayout.Height(30)))
                fired.Add("right");
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        });

        // "right" spans screen x 400..500 and y 50..80; "left" 100..200.
        Click(engine, 450, 60);
        Click(engine, 150, 60);
        // x 300 lies in the gap between the buttons, 200 to 400, so this click must add nothing to
        // the list.
        Click(engine, 300, 60);

        // The order is that of the clicks, not that of the calls in the handler, where "left"
        // comes first.
        Assert.Equal(["right", "left"], fired);
    }

    [Fact]
    public void Wrapped_text_narrows_to_its_column_and_an_empty_field_keeps_a_line_of_height()
    {
        using var engine = new TestEngine();
        // Zero margins let the text take the whole 80 of the column, which the width assertion
        // relies on.
        var wrapped = new GuiStyle(GuiControls.Skin.Label) { WordWrap = true, Margin = new(0, 0, 0, 0) };
        var rects = new Rect[3];
        var line = "a line of words that is far wider than its column";
        using var handler = GuiPasses.Add(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 80, 400));
            // A single word gives the height of one line, so the later comparisons hold whatever
            // the font's line height is.
            var one = GuiLayout.GetRect(new GuiContent("word"), wrapped);
            var many = GuiLayout.GetRect(new GuiContent(line), wrapped);
            GuiLayout.TextField("");
            // TextField returns its text and not its place, so this marker of 1 by 1 shows where
            // the field ended: its top, less the bottom of the wrapped text, is the room the empty
            // field took, margins included.
            var field = GuiLayout.GetRect(1, 1, GuiStyle.None);
            GuiLayout.EndArea();
            if (GuiEvent.Current!.Type == GuiEventType.Repaint)
                rects = [one, many, field];
        });

        engine.Frame();

        Assert.Equal(80f, rects[1].Width);
        Assert.True(rects[1].Height > 2 * rects[0].Height, $"{rects[1]} against {rects[0]}");
        var fieldHeight = rects[2].Y - rects[1].YMax;
        Assert.True(fieldHeight > rects[0].Height, $"an empty field {fieldHeight} high");
    }

    [Fact]
    public void Groups_take_a_skin_style_by_name_and_an_unknown_name_is_logged_once()
    {
        using var engine = new TestEngine();
        // The capture must begin before the first lookup of the unknown name, or the only warning
        // would be missed.
        using var log = new LogCapture();

        Assert.Same(GuiControls.Skin.TextArea, GuiControls.Skin.GetStyle("textarea"));
        Assert.Same(GuiControls.Skin.Box, GuiControls.Skin.GetStyle("Box"));
        // An unknown name yields the shared empty style, neither null nor an exception, so a group
        // given a wrong name can still be laid out.
        Assert.Same(GuiStyle.None, GuiControls.Skin.GetStyle("no such style"));
        // Asking again for the same unknown name must stay silent, since Assert.Single fails on a
        // second warning.
        GuiControls.Skin.GetStyle("no such style");
        Assert.Single(log.OfKind(LogKind.Warning));
    }

    [GraphicsFact]
    public void A_group_in_a_style_draws_its_background_behind_its_children()
    {
        using var scene = new RenderScene();
        // The background texture is white; the red on the screen comes from BackgroundColor, which
        // tints it.
        var red = new GuiStyle { Normal = { Background = Texture2D.White } };
        using var handler = GuiPasses.Add(() =>
        {
            GuiLayout.BeginArea(new Rect(8, 8, 40, 30));
            GuiControls.BackgroundColor = Color.Red;
            GuiLayout.BeginVertical(red, GuiLayout.Width(20), GuiLayout.Height(10));
            GuiLayout.EndVertical();
            GuiControls.BackgroundColor = Color.White;
            GuiLayout.EndArea();
        });

        scene.Host.RunFrame();

        // The group covers 8 to 28 across and 8 to 18 down. The first probe is inside it; the
        // other two lie to its right and below it but still inside the area, so they show that the
        // width and height options bound the background.
        Assert.Equal(new Color32(255, 0, 0, 255), scene.PixelFromTop(12, 12));
        Assert.NotEqual(new Color32(255, 0, 0, 255), scene.PixelFromTop(32, 12));
        Assert.NotEqual(new Color32(255, 0, 0, 255), scene.PixelFromTop(12, 22));
    }

    /// <summary>
    /// Makes its calls in the same order in whatever pass it runs, and returns the two rectangles
    /// in call order. The caller must have an area open, since the stretching entries take their
    /// width from it.
    /// </summary>
    private static Rect[] Lay(string layout)
    {
        switch (layout)
        {
            case "fixed-space-stretch":
                {
                    GuiLayout.BeginHorizontal();
                    var a = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.Width(100), GuiLayout.Height(20));
                    GuiLayout.Space(10);
                    // What is left of the row is 300 - 100 - 10 = 190, starting at x 110.
                    var b = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.MinWidth(1), GuiLayout.Height(20),
                        GuiLayout.ExpandWidth(true));
                    GuiLayout.EndHorizontal();
                    return [a, b];
                }
            case "flexible":
                {
                    GuiLayout.BeginHorizontal();
                    var a = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.Width(50), GuiLayout.Height(20));
                    // The two fixed entries leave 200 spare, all of which goes here, so the second
                    // starts at 250.
                    GuiLayout.FlexibleSpace();
                    var b = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.Width(50), GuiLayout.Height(20));
                    GuiLayout.EndHorizontal();
                    return [a, b];
                }
            case "capped":
                {
                    GuiLayout.BeginHorizontal();
                    // An even split would give 150 each. The cap holds this one at 60, and the 90
                    // it cannot use goes to its neighbour, which becomes 240 wide.
                    var a = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.ExpandWidth(true), GuiLayout.MaxWidth(60),
                        GuiLayout.Height(20));
                    var b = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.ExpandWidth(true), GuiLayout.Height(20));
                    GuiLayout.EndHorizontal();
                    return [a, b];
                }
            case "fixed-style":
                {
                    // No options are passed for these two, so their sizes can come only from the
                    // styles. Stretching over the 300 wide row would move the second away from x
                    // 16.
                    var cell = new GuiStyle(plain) { StretchWidth = true, FixedWidth = 16, FixedHeight = 16 };
                    var square = new GuiStyle(plain) { StretchWidth = true, FixedWidth = 22, FixedHeight = 22 };
                    GuiLayout.BeginHorizontal();
                    var a = GuiLayout.GetRect(GuiContent.None, cell);
                    var b = GuiLayout.GetRect(GuiContent.None, square);
                    GuiLayout.EndHorizontal();
                    return [a, b];
                }
            // Reached by "column". Entries of a column do not compete for width, so the cap of 80
            // on the second just leaves the rest of its line empty. Equal minimum and maximum
            // heights pin it at 10, directly below the first at y 40.
            default:
                {
                    GuiLayout.BeginVertical();
                    var a = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.ExpandWidth(true), GuiLayout.Height(40));
                    var b = GuiLayout.GetRect(GuiContent.None, plain, GuiLayout.ExpandWidth(true), GuiLayout.MaxWidth(80),
                        GuiLayout.MinHeight(10), GuiLayout.MaxHeight(10));
                    GuiLayout.EndVertical();
                    return [a, b];
                }
        }
    }

    /// <summary>
    /// Takes a position measured from the top left. The input devices count y from the bottom,
    /// hence the subtraction from the screen height.
    /// </summary>
    private static void Click(TestEngine engine, float x, float y)
    {
        // Press and release go into separate frames, so the release meets a layout that has been
        // through a whole frame since the press.
        foreach (var down in (bool[])[true, false])
        {
            engine.Feed(input =>
            {
                input.OnMouseMove(new Vector2(x, Screen.Height - y));
                input.OnMouseButton(MouseButton.Left, down);
            });
            engine.Frame();
        }
    }
}
