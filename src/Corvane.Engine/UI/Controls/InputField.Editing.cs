using System.Text;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;

namespace Corvane.Engine.UI.Controls;

// What the keyboard, the input method and the clipboard do to the text while the field has the keyboard.
public partial class InputField
{
    /// <summary>How long a held editing key waits before it repeats, and then between repeats, in seconds.</summary>
    private const float RepeatDelay = 0.45f;

    private const float RepeatInterval = 0.035f;

    private static readonly Key[] repeatingKeys =
        [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down];

    private readonly StringBuilder edit = new();
    private Key heldKey;
    private float nextRepeat;
    private string shownComposition = "";

    private static bool Shift => Keyboard.IsDown(Key.LeftShift) || Keyboard.IsDown(Key.RightShift);

    private static bool Control => Keyboard.IsDown(Key.LeftControl) || Keyboard.IsDown(Key.RightControl);

    private static bool Alt => Keyboard.IsDown(Key.LeftAlt) || Keyboard.IsDown(Key.RightAlt);

    /// <summary>Takes this frame's keys and text. Any handler it raises may end the edit or destroy the field.</summary>
    private void ProcessInput()
    {
        // While the input method composes, the keys are its own.
        var composition = TextEntry.Composition;
        var typed = TextEntry.Typed;
        var insert = typed.Length > 0 && !readOnly && !(Control && !Alt);
        if (composition.Length == 0)
        {
            // A frame's keys and its text arrive apart; the letters typed in the frame of an Enter came before it,
            // so they join the line that the Enter ends.
            if (insert && (Keyboard.WasPressed(Key.Enter) || Keyboard.WasPressed(Key.KeypadEnter)))
            {
                Insert(typed);
                insert = false;
                if (IsDestroyed || !focused)
                    return;
            }

            ProcessKeys();
            if (IsDestroyed || !focused)
                return;
        }

        if (insert)
            Insert(typed);
        if (IsDestroyed || !focused)
            return;
        if (composition != shownComposition)
        {
            shownComposition = composition;
            CaretMoved();
        }
    }

    private void ProcessKeys()
    {
        if (Control && !Alt && ProcessShortcut())
            return;
        if (Keyboard.WasPressed(Key.Enter) || Keyboard.WasPressed(Key.KeypadEnter))
        {
            Enter();
            return;
        }

        if (Keyboard.WasPressed(Key.Escape))
        {
            Cancel();
            return;
        }

        if (Keyboard.WasPressed(Key.Home))
            MoveTo(0, Shift);
        if (Keyboard.WasPressed(Key.End))
            MoveTo(text.Length, Shift);
        if (RepeatedKey() is { } key)
            EditKey(key);
    }

    /// <summary>The editing key pressed this frame, or held long enough to repeat now.</summary>
    private Key? RepeatedKey()
    {
        var now = Time.UnscaledNow;
        foreach (var key in repeatingKeys)
        {
            if (!Keyboard.WasPressed(key))
                continue;
            heldKey = key;
            nextRepeat = now + RepeatDelay;
            return key;
        }

        if (heldKey == Key.None || !Keyboard.IsDown(heldKey))
        {
            heldKey = Key.None;
            return null;
        }

        if (now < nextRepeat)
            return null;
        nextRepeat = now + RepeatInterval;
        return heldKey;
    }

    private void EditKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                Delete(backwards: true);
                break;
            case Key.Delete:
                Delete(backwards: false);
                break;
            case Key.Left when HasSelectedText && !Shift:
                MoveTo(SelectionStart, false);
                break;
            case Key.Right when HasSelectedText && !Shift:
                MoveTo(SelectionEnd, false);
                break;
            case Key.Left:
                MoveTo(Control ? WordStart(caret) : Step(caret, -1), Shift);
                break;
            case Key.Right:
                MoveTo(Control ? WordEnd(caret) : Step(caret, 1), Shift);
                break;
            case Key.Up:
                MoveTo(MultiLine ? LineAbove(caret, -1) : 0, Shift);
                break;
            case Key.Down:
                MoveTo(MultiLine ? LineAbove(caret, 1) : text.Length, Shift);
                break;
        }
    }

    /// <summary>Select all, copy, cut and paste; true when the keys were one of those.</summary>
    private bool ProcessShortcut()
    {
        if (Keyboard.WasPressed(Key.A))
        {
            SelectAll();
            return true;
        }

        if (Keyboard.WasPressed(Key.C))
        {
            // A masked text never leaves the field.
            if (!Masked && HasSelectedText)
                Clipboard.Text = SelectedText;
            return true;
        }

        if (Keyboard.WasPressed(Key.X))
        {
            if (!Masked && HasSelectedText && !readOnly)
            {
                Clipboard.Text = SelectedText;
                Replace("");
            }

            return true;
        }

        if (Keyboard.WasPressed(Key.V))
        {
            if (!readOnly)
                Insert(Clipboard.Text);
            return true;
        }

        return false;
    }

    private void Enter()
    {
        if (lineType == LineType.MultiLineNewline)
        {
            if (!readOnly)
                Insert("\n");
            return;
        }

        DeactivateInputField();
        if (!IsDestroyed)
            onSubmit.Invoke(text);
    }

    /// <summary>Escape puts back the text the edit started from and ends the edit, without a submit.</summary>
    private void Cancel()
    {
        SetText(textAtFocus, notify: true);
        if (!IsDestroyed)
            DeactivateInputField();
    }

    private void Delete(bool backwards)
    {
        if (readOnly)
            return;
        if (HasSelectedText)
        {
            Replace("");
            return;
        }

        var other = Step(caret, backwards ? -1 : 1);
        if (other == caret)
            return;
        anchor = other;
        Replace("");
    }

    /// <summary>
    /// Types <paramref name="input"/> over the selection, one character at a time through the content type's check
    /// and <see cref="OnValidateInput"/>, up to the limit. Control characters other than a line feed in a field of
    /// several lines are left out, and so is a surrogate pair that no longer fits whole.
    /// </summary>
    private void Insert(string input)
    {
        edit.Clear();
        edit.Append(text, 0, SelectionStart);
        edit.Append(text, SelectionEnd, text.Length - SelectionEnd);
        var at = SelectionStart;
        var start = at;
        var room = characterLimit > 0 ? characterLimit - edit.Length : int.MaxValue;
        for (var i = 0; i < input.Length && room > 0; i++)
        {
            var c = input[i];
            if (char.IsHighSurrogate(c) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]))
            {
                if (room < 2 || characterValidation != CharacterValidation.None)
                {
                    i++;
                    continue;
                }

                edit.Insert(at, input.AsSpan(i, 2));
                at += 2;
                room -= 2;
                i++;
                continue;
            }

            if (char.IsSurrogate(c) || (char.IsControl(c) && !(c == '\n' && MultiLine)))
                continue;
            c = Validate(edit, at, c);
            if (c != '\0' && OnValidateInput is { } custom)
                c = custom(edit.ToString(), at, c);
            if (c == '\0')
                continue;
            edit.Insert(at, c);
            at++;
            room--;
        }

        // Input that was all refused leaves the selection as it was.
        if (at == start)
            return;
        Commit(edit.ToString(), at);
    }

    /// <summary>Puts <paramref name="replacement"/> in place of the selection, as typed and cut text do.</summary>
    private void Replace(string replacement)
    {
        var start = SelectionStart;
        Commit(string.Concat(text.AsSpan(0, start), replacement, text.AsSpan(SelectionEnd)), start + replacement.Length);
    }

    private void Commit(string value, int newCaret)
    {
        caret = anchor = Math.Clamp(newCaret, 0, value.Length);
        var changed = value != text;
        text = value;
        CaretMoved();
        if (changed)
            onValueChanged.Invoke(text);
    }

    /// <summary>The character that the content type's check lets through at a place, or '\0'.</summary>
    private char Validate(StringBuilder current, int at, char c)
    {
        var before = at > 0 ? current[at - 1] : '\0';
        switch (characterValidation)
        {
            case CharacterValidation.None:
                return c;
            case CharacterValidation.Digit:
                return char.IsAsciiDigit(c) ? c : '\0';
            case CharacterValidation.Integer or CharacterValidation.Decimal:
                if (char.IsAsciiDigit(c))
                    return at == 0 && current.Length > 0 && current[0] == '-' ? '\0' : c;
                if (c == '-')
                    return at == 0 && (current.Length == 0 || current[0] != '-') ? c : '\0';
                var hasPoint = current.ToString().Contains('.');
                return c == '.' && characterValidation == CharacterValidation.Decimal && !hasPoint
                       && !(at == 0 && current.Length > 0 && current[0] == '-')
                    ? c
                    : '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case CharacterValidation.Name:
                if (char.IsLetter(c))
                    return at == 0 || before == ' ' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                if (c is ' ' or '\'')
                    return at > 0 && before != ' ' && before != '\'' && !(c == '\'' && current.ToString().Contains('\''))
                        ? c
                        : '\0';
                return '\0';
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~".Contains(c))
                    return c;
                if (c == '@')
                    return at > 0 && !current.ToString().Contains('@') ? c : '\0';
                return c == '.' && at > 0 && before != '.' && before != '@' ? c : '\0';
            default:
                return c;
        }
    }

    /// <summary>One character on from a place, stepping over the halves of a surrogate pair together.</summary>
    private int Step(int from, int direction)
    {
        var to = Math.Clamp(from + direction, 0, text.Length);
        if (to > 0 && to < text.Length && char.IsLowSurrogate(text[to]) && char.IsHighSurrogate(text[to - 1]))
            to += direction;
        return Math.Clamp(to, 0, text.Length);
    }

    private int WordStart(int from)
    {
        var i = from;
        while (i > 0 && !IsWordUnit(text[i - 1]))
            i--;
        while (i > 0 && IsWordUnit(text[i - 1]))
            i--;
        return i;
    }

    private int WordEnd(int from)
    {
        var i = from;
        while (i < text.Length && !IsWordUnit(text[i]))
            i++;
        while (i < text.Length && IsWordUnit(text[i]))
            i++;
        return i;
    }
}
