using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.Core.Localisation;

/// <summary>
/// Translates the text of its object and, with a font table, switches it to the language's font. On an object whose
/// text is filled by a variable bind, the translation becomes that bind's format, so the variables fill its places.
/// </summary>
[Script("Corvane")]
public sealed class TextI18N : Translatable
{
    /// <summary>The name of the built-in font that a language without a font of its own falls back to.</summary>
    public const string FallbackFont = "Arial.ttf";

    private static readonly Logger logger = LogSystem.GetLogger(nameof(TextI18N));

    /// <summary>The font for i18n support.</summary>
    [Stored] private I18NFont? font;

    [Script]
    public I18NFont? Font
    {
        get => font;
        set => font = value;
    }

    public override void TranslateText()
    {
        if (Get<Text>() is not { } target)
            return;
        if (font is null)
        {
            UpdateText(target);
            return;
        }

        var language = I18N.Language;
        var asset = font.FindFont(language);
        if (asset.IsEmpty)
        {
            logger.LogError("The text {0} can not find font for language: {1}", SceneObject.Name, language);
            target.Font = Engine.UI.Fonts.Font.GetBuiltin(FallbackFont);
            UpdateText(target);
            return;
        }

        FontPool.Instance.Load(asset, loaded => OnFontLoaded(language, loaded));
    }

    private void OnFontLoaded(SystemLanguage asked, Font? loaded)
    {
        if (asked != I18N.Language)
        {
            FontPool.Instance.Free(loaded, destroy: false);
            return;
        }

        // The component keeps every font the pool gave it; they stay counted while the texts may still draw them.
        if (IsDestroyed || Get<Text>() is not { } target)
            return;
        if (loaded is not null)
            target.Font = loaded;
        UpdateText(target);
    }

    private void UpdateText(Text target)
    {
        var translated = GetText();
        if (Get<UIVariableBindText>() is { } bind)
            bind.Format = translated;
        else
            target.Content = translated;
    }
}
