using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// Limits what a player types into its input field by weight rather than length: a plain ASCII character weighs
/// 0.65 and anything else, a Chinese character say, weighs 1, so a name holds more Latin letters than Chinese ones.
/// While typing, the field takes at most twice the limit in UTF-16 units; the weighed trim runs when the edit ends.
/// </summary>
[Script("Game")]
public sealed class TextInputLimitChar : Component
{
    private const float NarrowWeight = 0.65f;
    private const float WideWeight = 1f;

    /// <summary>The most weight the text may hold.</summary>
    [Stored] private int maxCharacters = 6;

    private InputField? textInput;

    public int MaxCharacters { get => maxCharacters; set => maxCharacters = value; }

    /// <summary>
    /// The longest start of <paramref name="text"/> whose weight does not exceed <paramref name="maxCharacters"/>,
    /// weighing each UTF-16 unit on its own; a high surrogate left without its low half at the cut is dropped too.
    /// </summary>
    public static string Trim(string text, int maxCharacters)
    {
        var sum = 0f;
        var kept = text.Length;
        for (var i = 0; i < text.Length; i++)
        {
            sum += text[i] < 0x80 ? NarrowWeight : WideWeight;
            if (sum > maxCharacters)
            {
                kept = i;
                break;
            }
        }

        if (kept < text.Length && kept > 0 && char.IsHighSurrogate(text[kept - 1]))
            kept--;
        return kept == text.Length ? text : text[..kept];
    }

    /// <summary>Trims the field's text; content may bind it to the field's change event.</summary>
    public void OnValueChange(string text) => Apply(text);

    /// <summary>Trims the field's text; bound to the end of each edit.</summary>
    public void OnEditEnd()
    {
        if (textInput is not null)
            Apply(textInput.Text);
    }

    protected override void OnCreate()
    {
        textInput = Get<InputField>();
        if (textInput is null)
        {
            Log.Error($"TextInputLimitChar: '{SceneObject.Name}' has no input field", this);
            return;
        }

        textInput.CharacterLimit = 2 * maxCharacters;
        textInput.OnEndEdit.AddListener(_ => OnEditEnd());
    }

    private void Apply(string text)
    {
        if (textInput is null)
            return;
        var kept = Trim(text, maxCharacters);
        if (kept != textInput.Text)
            textInput.Text = kept;
    }
}
