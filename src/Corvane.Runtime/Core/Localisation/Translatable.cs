namespace Corvane.Runtime.Core.Localisation;

/// <summary>
/// The base of the components that translate a source text of their own: once when created, again at every
/// language change while enabled, and when enabled after a change that they missed. A plural text makes the count
/// <see cref="Number"/> pick the form.
/// </summary>
[Script("Corvane")]
public abstract class Translatable : Component
{
    /// <summary>The context of this text.</summary>
    [Stored] private string? context;

    /// <summary>The text for translate.</summary>
    [Stored] private string? text;

    /// <summary>The plural text for translate.</summary>
    [Stored] private string? pluralText;

    private LinkedListNode<Action>? listenHandle;
    private Action? translate;
    private SystemLanguage translatedFor = SystemLanguage.Unknown;

    public virtual string? Context => context;

    public virtual string? Text => text;

    public virtual string? PluralText => pluralText;

    /// <summary>The count that picks a plural form; setting it translates nothing until the next change.</summary>
    [Script] public int Number { get; set; }

    [Script] public abstract void TranslateText();

    /// <summary>The translation of the source text in the current catalogue; an empty context is none.</summary>
    protected string GetText()
    {
        translatedFor = I18N.Language;
        var inContext = string.IsNullOrEmpty(context) ? null : context;
        return string.IsNullOrEmpty(pluralText)
            ? I18N.GetParticularString(inContext, text ?? "")
            : I18N.GetParticularPluralString(inContext, text ?? "", pluralText, Number);
    }

    protected override void OnCreate() => TranslateText();

    // A text that was switched off through a change missed it, so it translates again as it comes back.
    protected override void OnEnable()
    {
        listenHandle = I18N.ListenLanguageChanged(translate ??= OnLanguageChanged);
        if (translatedFor != I18N.Language)
            TranslateText();
    }

    protected override void OnDisable()
    {
        I18N.UnlistenLanguageChanged(listenHandle);
        listenHandle = null;
    }

    // A text destroyed without being switched off first, as when its whole engine ends, lets go of the language.
    private void OnLanguageChanged()
    {
        if (this.IsMissing)
        {
            OnDisable();
            return;
        }

        TranslateText();
    }
}
