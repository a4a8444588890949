/*
 * Defines a GUI function in Lua, has the engine call it on every GUI pass, and feeds a mouse press
 * and release to see the script react. Results stay in Lua globals, which a last chunk checks with
 * assert.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;

namespace Corvane.Scripting.Tests;

/// <summary>Scripts draw the immediate-mode GUI: layout with options, a window whose content is a script function.</summary>
public sealed class GuiTests : ScriptTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so the engine exists before the Lua
    /// state is opened.
    /// </summary>
    private readonly TestEngine engine = new();

    public override void Dispose()
    {
        // The reverse of construction: the state and log go first, while the engine still stands.
        base.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void A_script_lays_out_a_window_of_controls_and_hears_a_press_in_it()
    {
        Run("""
            local G, L = Engine.GuiControls, Engine.GuiLayout
            rect = Engine.Rect(100, 100, 300, 200)
            pressed, on, text, value, scroll = 0, false, "", 0.5, Vector2(0, 9e9)
            local function content(id)
                G.DragWindow(Engine.Rect(0, 0, 3.4e38, 25))
                L.BeginHorizontal("box")
                if L.Button("发送", L.Width(100), L.Height(40)) then pressed = pressed + 1 end
                L.Space(10)
                text = L.TextField(text, L.MinWidth(1), L.Height(40))
                L.EndHorizontal()
                on = L.Toggle(on, "<b>开</b>", L.Width(90))
                value = L.HorizontalSlider(value, 0.7, 1, L.MaxWidth(500))
                scroll = L.BeginScrollView(scroll, L.Height(50))
                L.Label("一")
                L.Label("二")
                L.EndScrollView()
            end
            function onGui()
                rect = L.Window(100, rect, content, "调试窗口")
            end
            """);
        // Disposing the handler at the end of the test stops further passes from calling into the
        // state.
        using var handler = GuiPasses.Add(() => Run("onGui()"));
        engine.Frames(2);

        // The window's padding and the box's put the button's top left near (100 + 6 + 8, 100 + 22 + 8).
        foreach (var down in (bool[])[true, false])
        {
            engine.Feed(input =>
            {
                // Y is flipped by subtracting from the screen height, so the pointer is at (150,
                // 145) from the top left. The button spans about 114 to 214 across and 130 to 170
                // down, which contains it.
                input.OnMouseMove(new Vector2(150, Screen.Height - 145));
                input.OnMouseButton(MouseButton.Left, down);
            });
            // Press and release land in separate frames, so the button sees one and then the
            // other.
            engine.Frame();
        }

        Assert.Empty(Log.OfKind(LogKind.Exception));
        // One click counts once, however many passes drew the button. The slider's 0.5 lies below
        // its range of 0.7 to 1 and must survive being drawn untouched.
        Run("assert(pressed == 1, tostring(pressed)); assert(value == 0.5); assert(rect.width >= 300)");
    }
}
