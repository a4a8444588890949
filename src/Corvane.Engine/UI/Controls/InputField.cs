using Corvane.Engine.Input;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Controls;

/// <summary>
/// A field to type text into. Selecting it through the event system gives it the keyboard: it then shows a blinking
/// caret, takes typed and input-method text, moves and selects with the arrows (shift extends), the pointer and a
/// drag, and copies, cuts and pastes through the system clipboard. Its content type decides which characters it takes
/// and whether it masks them; its line type what Enter does. It raises <see cref="OnValueChanged"/> on every change,
/// <see cref="OnEndEdit"/> when it loses the keyboard, and <see cref="OnSubmit"/> when Enter ends the edit.
/// </summary>
[Script]
public partial class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, ISubmitHandler
{
    [Stored] private Text? textComponent;
    [Stored] private Graphic? placeholder;
    [Stored] private ContentType contentType;
    [Stored] private LineType lineType;
    [Stored] private InputType inputType;
    [Stored] private CharacterValidation characterValidation;

    /// <summary>The most UTF-16 units it holds; 0 is no limit.</summary>
    [Stored] private int characterLimit;

    /// <summary>Blinks a second; 0 keeps the caret on.</summary>
    [Stored] private float caretBlinkRate = 0.85f;

    /// <summary>In canvas units.</summary>
    [Stored] private int caretWidth = 1;

    [Stored] private Color caretColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);
    [Stored] private bool customCaretColor;
    [Stored] private Color selectionColor = new(168f / 255f, 206f / 255f, 1f, 192f / 255f);
    [Stored] private bool readOnly;
    /// <summary>The character a masked text shows for each of its own, as its code.</summary>
    [Stored] private int asteriskChar = '*';
    [Stored] private string text = "";
    [Stored] private StringEvent onValueChanged = new();
    [Stored] private StringEvent onEndEdit = new();
    [Stored] private StringEvent onSubmit = new();

    private int caret;
    private int anchor;
    private bool focused;
    private string textAtFocus = "";
    private int endedFrame = -1;

    [Script] public Text? TextComponent { get => textComponent; set => Change(ref textComponent, value); }

    /// <summary>Shown while the text is empty, such as a grey hint.</summary>
    [Script] public Graphic? Placeholder { get => placeholder; set => Change(ref placeholder, value); }

    /// <summary>The text. A set keeps to the content type and the limit, and raises the change event if it changed.</summary>
    [Script]
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    [Script]
    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            ApplyContentType();
            UpdateLabel();
        }
    }

    [Script]
    public LineType LineType
    {
        get => lineType;
        set
        {
            lineType = value;
            LeavePresetUnlessFits();
            SetText(text, notify: true);
            UpdateLabel();
        }
    }

    [Script]
    public InputType InputType
    {
        get => inputType;
        set
        {
            inputType = value;
            LeavePresetUnlessFits();
            UpdateLabel();
        }
    }

    [Script]
    public CharacterValidation CharacterValidation
    {
        get => characterValidation;
        set
        {
            characterValidation = value;
            LeavePresetUnlessFits();
        }
    }

    /// <summary>The most UTF-16 units it holds; 0 is no limit. Lowering it cuts the text.</summary>
    [Script]
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(value, 0);
            if (characterLimit > 0 && text.Length > characterLimit)
                SetText(text, notify: true);
        }
    }

    [Script] public bool MultiLine => lineType != LineType.SingleLine;

    [Script] public bool ReadOnly { get => readOnly; set => readOnly = value; }

    [Script] public char AsteriskChar { get => (char)asteriskChar; set => Change(ref asteriskChar, value); }

    [Script] public float CaretBlinkRate { get => caretBlinkRate; set => caretBlinkRate = Math.Max(value, 0f); }

    [Script] public int CaretWidth { get => caretWidth; set => caretWidth = Math.Clamp(value, 1, 5); }

    /// <summary>The caret's colour when <see cref="CustomCaretColor"/> is set; otherwise it takes the text's.</summary>
    [Script] public Color CaretColor { get => caretColor; set => caretColor = value; }

    [Script] public bool CustomCaretColor { get => customCaretColor; set => customCaretColor = value; }

    [Script] public Color SelectionColor { get => selectionColor; set => selectionColor = value; }

    [Script] public StringEvent OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new StringEvent(); }

    /// <summary>Raised with the text when the field loses the keyboard, however that happens.</summary>
    [Script] public StringEvent OnEndEdit { get => onEndEdit; set => onEndEdit = value ?? new StringEvent(); }

    /// <summary>Raised with the text when Enter ends the edit, after <see cref="OnEndEdit"/>.</summary>
    [Script] public StringEvent OnSubmit { get => onSubmit; set => onSubmit = value ?? new StringEvent(); }

    /// <summary>
    /// Has the last word on each typed character: given the text, the place and the character, it returns the
    /// character to insert, or '\0' to refuse it. It runs after the content type's own check.
    /// </summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    /// <summary>Whether it has the keyboard.</summary>
    [Script] public bool IsFocused => focused;

    /// <summary>Where the caret stands, in UTF-16 units; setting it also clears the selection.</summary>
    [Script]
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = anchor = Math.Clamp(value, 0, text.Length);
            CaretMoved();
        }
    }

    /// <summary>The fixed end of the selection; the caret is its moving end.</summary>
    [Script]
    public int SelectionAnchorPosition
    {
        get => anchor;
        set
        {
            anchor = Math.Clamp(value, 0, text.Length);
            CaretMoved();
        }
    }

    [Script]
    public int SelectionFocusPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            CaretMoved();
        }
    }

    /// <summary>The selected text; empty when nothing is selected.</summary>
    [Script] public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>The text the input method is still composing at the caret, not yet part of <see cref="Text"/>.</summary>
    [Script] public string CompositionString => focused ? TextEntry.Composition : "";

    private int SelectionStart => Math.Min(caret, anchor);

    private int SelectionEnd => Math.Max(caret, anchor);

    private bool HasSelectedText => caret != anchor;

    private bool Masked => inputType == InputType.Password;

    /// <summary>Sets the text without raising the change event.</summary>
    [Script]
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives it the keyboard, selecting it in the event system.</summary>
    [Script]
    public void ActivateInputField()
    {
        if (!IsInteractable() || !IsActiveAndEnabled)
            return;
        if (EventSystem.Current is { } events && events.CurrentSelectedObject != SceneObject
                                              && !events.AlreadySelecting)
        {
            events.SetSelectedObject(SceneObject);
            return;
        }

        Focus();
    }

    /// <summary>Takes the keyboard away and raises <see cref="OnEndEdit"/>.</summary>
    [Script]
    public void DeactivateInputField()
    {
        if (!focused)
            return;
        focused = false;
        endedFrame = Time.FrameCount;
        TextEntry.Stop();
        anchor = caret;
        UpdateLabel();
        onEndEdit.Invoke(text);
    }

    [Script]
    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        CaretMoved();
    }

    [Script]
    public void MoveTextStart(bool shift) => MoveTo(0, shift);

    [Script]
    public void MoveTextEnd(bool shift) => MoveTo(text.Length, shift);

    /// <summary>Shows the text again at once, as after a change to its text component that the field cannot see.</summary>
    [Script]
    public void ForceLabelUpdate() => UpdateLabel();

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Focus();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        if (!IsDestroyed)
            base.OnDeselect(eventData);
    }

    /// <summary>The arrows edit while it has the keyboard; otherwise they move the selection on.</summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (focused)
        {
            eventData.Use();
            return;
        }

        base.OnMove(eventData);
    }

    /// <summary>Enter on a field without the keyboard gives it the keyboard; the Enter that ended an edit does not.</summary>
    void ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        if (!focused && endedFrame != Time.FrameCount && IsInteractable())
            ActivateInputField();
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused)
            return;
        ProcessInput();
        if (!IsDestroyed && focused)
            UpdateCaret();
        eventData.Use();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsDestroyed || !focused || eventData.Button != MouseButton.Left)
            return;
        var at = IndexAt(eventData.Position, eventData.PressEventCamera);
        var shift = Keyboard.IsDown(Key.LeftShift) || Keyboard.IsDown(Key.RightShift);
        if (eventData.ClickCount >= 2)
            SelectWordAt(at);
        else
            MoveTo(at, shift);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && !focused)
            ActivateInputField();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>Dragging moves the caret under the pointer and leaves the anchor where the press put it.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!focused || eventData.Button != MouseButton.Left)
            return;
        caret = IndexAt(eventData.Position, eventData.PressEventCamera);
        CaretMoved();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplyContentType();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // The end-edit listeners may destroy the field; it still leaves the lists it joined.
        DeactivateInputField();
        HideCaret();
        base.OnDisable();
    }

    private void Focus()
    {
        if (focused || !IsInteractable())
            return;
        focused = true;
        textAtFocus = text;
        inputArea = default;
        TextEntry.Start();
        anchor = 0;
        caret = text.Length;
        CaretMoved();
    }

    /// <summary>Keeps the text to the line type and the limit, cuts the selection to fit, and shows it.</summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (lineType == LineType.SingleLine && value.AsSpan().IndexOfAny('\n', '\r') >= 0)
            value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit)
            value = Truncate(value, characterLimit);
        if (value == text)
            return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        UpdateLabel();
        if (notify)
            onValueChanged.Invoke(text);
    }

    /// <summary>Cuts to a length in UTF-16 units, never between the halves of a surrogate pair.</summary>
    private static string Truncate(string value, int length)
    {
        if (length > 0 && length < value.Length && char.IsHighSurrogate(value[length - 1]))
            length--;
        return value[..length];
    }

    private void MoveTo(int position, bool shift)
    {
        caret = Math.Clamp(position, 0, text.Length);
        if (!shift)
            anchor = caret;
        CaretMoved();
    }

    private void SelectWordAt(int position)
    {
        var start = position;
        var end = position;
        while (start > 0 && IsWordUnit(text[start - 1]))
            start--;
        while (end < text.Length && IsWordUnit(text[end]))
            end++;
        anchor = start;
        caret = end;
        CaretMoved();
    }

    private static bool IsWordUnit(char c) => char.IsLetterOrDigit(c) || c == '_' || char.IsSurrogate(c);

    private void ApplyContentType()
    {
        switch (contentType)
        {
            case ContentType.Standard:
                (inputType, characterValidation) = (InputType.Standard, CharacterValidation.None);
                break;
            case ContentType.Autocorrected:
                (inputType, characterValidation) = (InputType.AutoCorrect, CharacterValidation.None);
                break;
            case ContentType.IntegerNumber:
                (lineType, inputType, characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.Integer);
                break;
            case ContentType.DecimalNumber:
                (lineType, inputType, characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.Decimal);
                break;
            case ContentType.Alphanumeric:
                (lineType, inputType, characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.Alphanumeric);
                break;
            case ContentType.Name:
                (lineType, inputType, characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.Name);
                break;
            case ContentType.EmailAddress:
                (lineType, inputType, characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.EmailAddress);
                break;
            case ContentType.Password:
                (lineType, inputType, characterValidation) = (LineType.SingleLine, InputType.Password, CharacterValidation.None);
                break;
            case ContentType.Pin:
                (lineType, inputType, characterValidation) = (LineType.SingleLine, InputType.Password, CharacterValidation.Digit);
                break;
        }
    }

    /// <summary>A setting changed one by one leaves the content type's preset, unless it still matches it.</summary>
    private void LeavePresetUnlessFits()
    {
        if (contentType == ContentType.Custom)
            return;
        var (line, input, validation) = (lineType, inputType, characterValidation);
        ApplyContentType();
        var fits = (line, input, validation) == (lineType, inputType, characterValidation);
        (lineType, inputType, characterValidation) = (line, input, validation);
        if (!fits)
            contentType = ContentType.Custom;
    }

    private void Change<T>(ref T field, T value)
    {
        field = value;
        if (IsLive)
            UpdateLabel();
    }
}
