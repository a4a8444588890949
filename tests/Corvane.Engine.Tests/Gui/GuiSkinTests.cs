/*
 * Exercises the stock skin's controls inside windows: where they react under a scale, whether
 * coloured and Chinese text reaches the screen, and what a steady frame allocates. Each test hands
 * a content function to a window from a handler that runs in every pass, and keeps the controls'
 * values in captured locals, since a control takes its current value and returns the new one.
 * Click feeds input through two frames, while Count inspects a drawn frame by counting pixels that
 * match a test.
 */
using Corvane.Engine.Gui;
using Corvane.Engine.Input;

namespace Corvane.Engine.Tests.Gui;

/// <summary>The stock skin's controls: drawn with rich and Chinese text, and reacting where drawn under a scale.</summary>
public sealed class GuiSkinTests
{
    /// <summary>Every control at GUI (200, 200, 100, 40), inside a window, under a scale of 0.7.</summary>
    [Theory]
    [InlineData("button")]
    [InlineData("toggle")]
    [InlineData("toolbar")]
    [InlineData("field")]
    [InlineData("slider")]
    [InlineData("layout")]
    public void At_a_scale_of_0_7_controls_react_where_they_are_drawn(string control)
    {
        using var engine = new TestEngine();
        // Every control reports in the same terms, 0 for untouched and 1 for one reaction, so the
        // two assertions at the end serve all the cases.
        var reacted = 0;
        var on = false;
        // With -1 nothing is selected and the sum below gives 0; picking the only tab, index 0,
        // gives 1.
        var selected = -1;
        // Starts outside the slider's range of 0 to 1, so a value of 0 or more can only come from
        // a press.
        var value = -1f;
        var place = new Rect(200, 200, 100, 40);
        GuiWindowFunction content = _ =>
        {
            switch (control)
            {
                case "button":
                    reacted += GuiControls.Button(place, "按钮") ? 1 : 0;
                    break;
                case "toggle":
                    on = GuiControls.Toggle(place, on, "<b>开关</b>");
                    reacted = on ? 1 : 0;
                    break;
                case "toolbar":
                    selected = GuiControls.Toolbar(place, selected, ["甲"]);
                    reacted = selected + 1;
                    break;
                case "field":
                    GuiControls.TextField(place, "文字");
                    // The text does not change on a click, so the field's reaction is read from
                    // the keyboard focus it takes.
                    reacted = GuiUtility.KeyboardControl != 0 ? 1 : 0;
                    break;
                case "slider":
                    value = GuiControls.HorizontalSlider(place, value, 0f, 1f);
                    reacted = value >= 0f ? 1 : 0;
                    break;
                // The "layout" case. The area is the same place as the others use, and a height of
                // 40 makes the button fill it from top to bottom.
                default:
                    GuiLayout.BeginArea(place);
                    reacted += GuiLayout.Button("<color=#ff0000ff>红</color>", GuiLayout.Height(40)) ? 1 : 0;
                    GuiLayout.EndArea();
                    break;
            }
        };
        using var handler = GuiPasses.Add(() =>
        {
            GuiControls.Matrix = Matrix4x4.CreateScale(0.7f, 0.7f, 1f);
            // The window sits at 0, 0, so positions inside it equal GUI positions and only the
            // scale has to be undone.
            GuiControls.Window(5, new Rect(0, 0, 600, 500), content, "窗口");
        });

        // Drawn over screen 140..210 by 140..168; the unscaled place lies beside it, still inside the window.
        Click(engine, 250, 220);
        // The click at 250, 220 is the middle of the unscaled place. Divided by 0.7 it becomes
        // about 357, 314, which is in the window but past the control.
        Assert.Equal(0, reacted);
        // 175 / 0.7 = 250 and 154 / 0.7 = 220, the middle of the control.
        Click(engine, 175, 154);
        Assert.Equal(1, reacted);
    }

    [GraphicsFact]
    public void Rich_colour_and_chinese_glyphs_draw_in_labels_fields_and_the_window_title_bar()
    {
        using var scene = new RenderScene();
        // With no padding the glyphs start at the label's edge, which leaves them the most room in
        // its 30 by 20.
        var label = new GuiStyle(GuiControls.Skin.Label) { FontSize = 16, Padding = new(0, 0, 0, 0) };
        var field = new GuiStyle(GuiControls.Skin.TextField) { FontSize = 16 };
        GuiWindowFunction content = _ =>
        {
            GuiControls.Label(new Rect(2, 22, 30, 20), "<color=#ff0000ff>红字</color>", label);
            GuiControls.TextField(new Rect(32, 22, 30, 22), "中文", field);
        };
        using var handler = GuiPasses.Add(() => GuiControls.Window(1, new Rect(0, 0, 64, 48), content, "窗口"));

        scene.Host.RunFrame();

        // Asking for more than 8 matching pixels shows that text was drawn without fixing glyph
        // shapes. Low green and blue are demanded too, since white text would also pass on red
        // alone.
        Assert.True(Count(scene, 2, 22, 32, 42, c => c.R > 150 && c.G < 80 && c.B < 80) > 8, "no red glyphs");
        Assert.True(Count(scene, 34, 24, 62, 44, c => c.G > 150) > 8, "no field glyphs");
        // The rows from 1 up to 20 lie above the content, which starts at 22, so these pixels come
        // from the title.
        Assert.True(Count(scene, 10, 1, 54, 20, c => c.G > 150) > 8, "no title glyphs");
    }

    [GraphicsFact]
    public void A_steady_frame_of_a_laid_out_window_of_every_control_allocates_nothing()
    {
        using var scene = new RenderScene();

        // What the frame costs without the GUI: the scene reads each frame back into a new buffer.
        scene.Host.RunFrames(4);
        // Holds the counter's reading first and the cost of ten frames afterwards. The four frames
        // run before it keep start-up allocations out, and the counter covers this thread only.
        var bare = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(10);
        bare = GC.GetAllocatedBytesForCurrentThread() - bare;
        var rect = new Rect(0, 0, 60, 40);
        var on = true;
        var selected = 0;
        var text = "名字";
        var value = 0.8f;
        var scroll = new Vector2(0f, float.MaxValue);
        // The arrays and both delegates are made once, outside the measured frames; made inside
        // the handler they would be counted as a cost of the GUI.
        string[] tabs = ["日志", "设置"];
        string[] rows = ["<color=#ff0000ff>一</color>", "two", "三", "four"];
        GuiWindowFunction content = _ =>
        {
            GuiControls.DragWindow(new Rect(0, 0, float.MaxValue, 25));
            selected = GuiLayout.Toolbar(selected, tabs, GuiLayout.Height(20));
            GuiLayout.BeginHorizontal("box");
            on = GuiLayout.Toggle(on, "开");
            GuiLayout.FlexibleSpace();
            text = GuiLayout.TextField(text, GuiLayout.MinWidth(1));
            GuiLayout.EndHorizontal();
            value = GuiLayout.HorizontalSlider(value, 0.7f, 1f, GuiLayout.MaxWidth(500));
            scroll = GuiLayout.BeginScrollView(scroll, GuiLayout.Height(40));
            // A foreach over an array allocates no enumerator, so the loop itself adds nothing to
            // the count.
            foreach (var row in rows)
                GuiLayout.Label(row);
            GuiLayout.EndScrollView();
        };
        using var handler = GuiPasses.Add(() =>
        {
            GuiControls.Matrix = Matrix4x4.CreateScale(0.7f, 0.7f, 1f);
            rect = GuiLayout.Window(100, rect, content, "调试");
            // Asks for the end of the list again in each pass, whatever offset BeginScrollView
            // handed back, so the scrolled state is the one being measured.
            scroll.Y = float.MaxValue;
        });
        // Lets the window and its layout settle, and whatever is built on first use be built,
        // before counting starts.
        scene.Host.RunFrames(4);

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(10);

        // Both spans are ten frames long, so the cost of reading frames back cancels out and a
        // single extra allocation breaks the equality.
        Assert.Equal(bare, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Rows are counted from the top, and the right and bottom edges are excluded: 2 to 32 covers
    /// 30 columns.
    /// </summary>
    private static int Count(RenderScene scene, int left, int top, int right, int bottom, Func<Color32, bool> match)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
                count += match(scene.PixelFromTop(x, y)) ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// Expects screen pixels from the top left, after any GUI scale, and runs one frame for the
    /// press and one for the release.
    /// </summary>
    private static void Click(TestEngine engine, float x, float y)
    {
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
