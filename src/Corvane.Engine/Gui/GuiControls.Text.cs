using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;

namespace Corvane.Engine.Gui;

public static partial class GuiControls
{
    /// <summary>The field that has the caret, and where the caret stands in its text.</summary>
    private static int caretOwner;
    private static int caret;

    /// <summary>The caret's place in its field's text box, worked out again only when the text or caret changes.</summary>
    private static string caretText = "";
    private static int caretIndex = -1;
    private static Vector2 caretAt;
    private static float lineHeight;

    [Script]
    public static string TextField(Rect position, string text) => Edit(position, text, Skin.TextField, multiline: false);

    /// <summary>
    /// A one-line text field: a click gives it the keyboard, and while it has it, typing inserts at the caret,
    /// Backspace and Delete erase, the arrows, Home and End move the caret, Ctrl+C copies the text to the
    /// <see cref="Clipboard"/> and Ctrl+V pastes it (its line breaks dropped). Returns the text, edited or not. Setting
    /// <see cref="GuiUtility.KeyboardControl"/> to 0, or a press elsewhere, takes the keyboard away.
    /// </summary>
    [Script]
    public static string TextField(Rect position, string text, GuiStyle style) =>
        Edit(position, text, style, multiline: false);

    [Script]
    public static string TextArea(Rect position, string text) => Edit(position, text, Skin.TextArea, multiline: true);

    /// <summary>A text field of several lines: Enter breaks the line, and Home and End go to its ends.</summary>
    [Script]
    public static string TextArea(Rect position, string text, GuiStyle style) =>
        Edit(position, text, style, multiline: true);

    private static string Edit(Rect position, string? text, GuiStyle style, bool multiline)
    {
        text ??= "";
        var id = GuiUtility.GetControlId(FocusType.Keyboard);
        if (GuiEvent.Current is not { } e)
            return text;
        var focused = GuiUtility.KeyboardControl == id;
        if (focused)
        {
            if (caretOwner != id)
            {
                caretOwner = id;
                caret = text.Length;
            }

            // Only the caret's own field bounds it: a shorter field drawn after it must not move it.
            caret = Math.Clamp(caret, 0, text.Length);
        }

        var inside = position.Contains(e.MousePosition);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when inside && e.Button == 0 && Enabled:
                GuiUtility.KeyboardControl = id;
                GuiUtility.HotControl = id;

                // A field that takes the keyboard starts with the caret at its end, though it may have had it before.
                if (!focused || caretOwner != id)
                {
                    caretOwner = id;
                    caret = text.Length;
                }

                e.Use();
                break;
            case GuiEventType.MouseDown when focused:
                GuiUtility.KeyboardControl = 0;
                break;
            case GuiEventType.MouseUp when GuiUtility.HotControl == id:
                GuiUtility.HotControl = 0;
                e.Use();
                break;
            case GuiEventType.KeyDown when focused:
                if (Type(e, ref text, multiline))
                    e.Use();
                break;
            case GuiEventType.Repaint:
                var hover = inside && Enabled && GuiPasses.PointerPresent;
                style.Draw(position, Content(text), hover, isActive: false, on: focused);
                if (focused)
                {
                    GuiPasses.Frame?.MeetKeyboard();
                    DrawCaret(position, text, style);
                }

                break;
        }

        return text;
    }

    /// <summary>Applies one key or typed character to the text; false when it means nothing to a field.</summary>
    private static bool Type(GuiEvent e, ref string text, bool multiline)
    {
        if (e.Character != '\0')
        {
            if (char.IsControl(e.Character) || e.Control)
                return false;
            text = text.Insert(caret, e.Character.ToString());
            caret++;
            return true;
        }

        switch (e.KeyCode)
        {
            case Key.Backspace when caret > 0:
                var back = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
                text = text.Remove(caret - back, back);
                caret -= back;
                return true;
            case Key.Delete when caret < text.Length:
                var ahead = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
                text = text.Remove(caret, ahead);
                return true;
            case Key.Left:
                caret = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? caret - 2 : Math.Max(0, caret - 1);
                return true;
            case Key.Right:
                caret = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1])
                    ? caret + 2
                    : Math.Min(text.Length, caret + 1);
                return true;
            case Key.Home:
                caret = multiline && caret > 0 ? text.LastIndexOf('\n', caret - 1) + 1 : 0;
                return true;
            case Key.End:
                var end = multiline ? text.IndexOf('\n', caret) : -1;
                caret = end < 0 ? text.Length : end;
                return true;
            case Key.Enter or Key.KeypadEnter when multiline:
                text = text.Insert(caret, "\n");
                caret++;
                return true;
            case Key.C when e.Control:
                Clipboard.Text = text;
                return true;
            case Key.V when e.Control:
                var pasted = Clipboard.Text;
                if (!multiline)
                    pasted = pasted.Replace("\r", "").Replace("\n", "");
                text = text.Insert(caret, pasted);
                caret += pasted.Length;
                return true;
            case Key.Backspace or Key.Delete or Key.Enter or Key.KeypadEnter:
                return true;
            default:
                return false;
        }
    }

    /// <summary>A one-pixel bar at the caret, in the focused text colour.</summary>
    private static void DrawCaret(Rect position, string text, GuiStyle style)
    {
        if (GuiPasses.DrawList is not { } list)
            return;
        if (!ReferenceEquals(text, caretText) || caret != caretIndex)
        {
            caretText = text;
            caretIndex = caret;
            var lineStart = caret > 0 ? text.LastIndexOf('\n', caret - 1) + 1 : 0;
            var lines = 0;
            for (var i = 0; i < lineStart; i++)
                lines += text[i] == '\n' ? 1 : 0;
            lineHeight = GuiText.Measure("Ag", style, float.PositiveInfinity).Y;
            var width = GuiText.Measure(text[lineStart..caret], style, float.PositiveInfinity).X;
            caretAt = new Vector2(width, lines * lineHeight);
        }

        var inner = GuiStyle.Inset(position, style.Padding);
        var bar = new Rect(inner.X + style.ContentOffset.X + caretAt.X, inner.Y + style.ContentOffset.Y + caretAt.Y, 1f,
            lineHeight);
        list.AddImage(bar, Texture2D.White, style.OnNormal.TextColor * Color);
    }
}
