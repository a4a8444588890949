using System.Text;

namespace Corvane.Engine.Input;

public sealed partial class InputDevices
{
    private readonly StringBuilder typed = new();
    private string? typedText = "";

    /// <summary>The text typed this frame, with any input method's committed text; empty in most frames.</summary>
    public string TypedText => typedText ??= typed.ToString();

    /// <summary>The input method's text still being composed, not yet typed; empty when there is none.</summary>
    public string Composition { get; private set; } = "";

    /// <summary>Where the input method's cursor is in <see cref="Composition"/>, in characters.</summary>
    public int CompositionCursor { get; private set; }

    /// <summary>Whether text entry was switched on through <see cref="TextEntry"/>.</summary>
    public bool TextEntryActive { get; internal set; }

    /// <summary>How many text fields hold text entry on.</summary>
    internal int TextEntryHolders { get; set; }

    /// <summary>Feeds committed text, as typed keys or an input method's result.</summary>
    public void OnText(string text)
    {
        if (text.Length == 0)
            return;
        typed.Append(text);
        typedText = null;
    }

    /// <summary>Feeds the input method's composition; empty text ends it.</summary>
    public void OnComposition(string text, int cursor)
    {
        Composition = text;
        CompositionCursor = Math.Clamp(cursor, 0, text.Length);
    }

    private void BeginTextFrame()
    {
        // Most frames type nothing; only clear what was used, so that a quiet frame touches no memory.
        if (typed.Length == 0)
            return;
        typed.Clear();
        typedText = "";
    }
}
