/*
 * Builds UI objects from Lua and checks how their properties and events behave, with the engine
 * running beneath the state. Most checks are asserts inside the chunk, right after the property is
 * set, so listeners must fire during the assignment itself. The click is the exception: the host
 * delivers it, and a second chunk reads the count.
 */
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;

namespace Corvane.Scripting.Tests;

/// <summary>Scripts build and drive the UI: rectangles, canvases, images and the controls' events.</summary>
public sealed class UiTests : ScriptTest
{
    /// <summary>
    /// Created before the base class opens the Lua state, because field initializers run ahead of
    /// the base constructor.
    /// </summary>
    private readonly TestEngine engine = new();

    public override void Dispose()
    {
        // The state is closed first, while the engine its objects belong to is still alive.
        base.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void Scripts_lay_out_a_canvas_and_hear_a_click_a_toggle_a_slider_and_a_scroll()
    {
        // A size of 120 by 40 centred on its anchor reaches 60 and 20 from it, which is the
        // expected OffsetMax. Values out of range are clamped on assignment: a fill of 2 becomes
        // 1, and a slider value of 9 becomes its maximum of 5.
        Run("""
            local root = Engine.SceneObject("HUD")
            local canvas = root:Add(typeof(Engine.Canvas))
            canvas.RenderMode = 0
            local button = Engine.SceneObject("Button")
            local rect = button:Add(typeof(Engine.RectTransform))
            rect:SetParent(root.Transform, false)
            rect.SizeDelta = Vector2(120, 40)
            assert(rect.OffsetMax == Vector2(60, 20), tostring(rect.OffsetMax))
            local image = button:Add(typeof(Engine.Image))
            image.Type = 3
            image.FillAmount = 2
            assert(image.FillAmount == 1)
            clicks = 0
            local b = button:Add(typeof(Engine.Button))
            b.OnClick:AddListener(function() clicks = clicks + 1 end)
            toggled = nil
            local t = button:Add(typeof(Engine.Toggle))
            t.OnValueChanged:AddListener(function(on) toggled = on end)
            t.IsOn = true
            assert(toggled == true)
            local s = button:Add(typeof(Engine.Slider))
            s.MaxValue = 5
            s.Value = 9
            assert(s.Value == 5)
            local scroll = root:Add(typeof(Engine.ScrollRect))
            scroll.Content = rect
            assert(scroll.Content == rect)
            """);
        // The chunk's locals are out of reach here, so the button is found by the name the script
        // gave it.
        var button = SceneObject.Find("Button")!.Get<Button>()!;

        // The handler is called directly, so the test needs no pointer position or hit testing.
        button.OnPointerClick(new PointerEventData(null));

        Run("assert(clicks == 1, tostring(clicks))");
    }

    [Fact]
    public void Scripts_write_a_text_and_read_its_preferred_size()
    {
        // The preferred width is compared with an earlier reading and not with a fixed number, as
        // it depends on the font. The limit of 4 cuts "abcdef" to "abcd" before the listener hears
        // it. Setting ContentType also changes CharacterValidation, which the script never sets
        // itself.
        Run("""
            local root = Engine.SceneObject("HUD")
            root:Add(typeof(Engine.Canvas))
            local label = Engine.SceneObject("Label")
            label:Add(typeof(Engine.RectTransform)):SetParent(root.Transform, false)
            local text = label:Add(typeof(Engine.Text))
            text.Font = Engine.Font.GetBuiltin("Microsoft YaHei")
            text.FontSize = 24
            text.Text = "生命 Life"
            text.Alignment = 4
            assert(text.Text == "生命 Life")
            local wide = text.PreferredWidth
            text.Text = "生命 Life and more"
            assert(text.PreferredWidth > wide, tostring(text.PreferredWidth))
            assert(text.PreferredHeight > 24, tostring(text.PreferredHeight))

            local field = label:Add(typeof(Engine.InputField))
            field.TextComponent = text
            field.CharacterLimit = 4
            heard = nil
            field.OnValueChanged:AddListener(function(value) heard = value end)
            field.Text = "abcdef"
            assert(heard == "abcd" and field.Text == "abcd", tostring(heard))
            field.ContentType = 2
            assert(field.CharacterValidation == 1)
            """);
    }
}
