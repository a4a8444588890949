using Corvane.Engine.Assets;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Authoring;

namespace Corvane.Runtime.Core.Localisation;

/// <summary>The font that texts use for each language.</summary>
[Script("Corvane")]
[AssetMenu("Corvane/I18N/I18NFont")]
public sealed class I18NFont : DataAsset
{
    [Stored] private FontEntry[]? entries;

    [Script]
    public FontEntry[]? Entries
    {
        get => entries;
        set => entries = value;
    }

    /// <summary>The first entry's font for the language, or the empty identifier.</summary>
    [Script]
    public AssetID FindFont(SystemLanguage language)
    {
        foreach (var entry in entries ?? [])
        {
            if (entry.Language == language)
                return entry.Asset;
        }

        return AssetID.Empty;
    }

    /// <summary>One language's font.</summary>
    [Script("Corvane", AllMembers = true)]
    public struct FontEntry
    {
        /// <summary>The target language.</summary>
        [Stored] public SystemLanguage Language;

        /// <summary>The font asset.</summary>
        [Stored] public AssetID Asset;
    }
}
