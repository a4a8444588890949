using Corvane.Engine.Assets;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Authoring;

namespace Corvane.Runtime.Core.Localisation;

/// <summary>The catalogue of each language: which MO file, stored as a text asset, translates into it.</summary>
[Script("Corvane")]
[AssetMenu("Corvane/I18N/I18NCatalog")]
public sealed class I18NCatalog : DataAsset
{
    [Stored] private CatalogEntry[]? entries;

    [Script]
    public CatalogEntry[]? Entries
    {
        get => entries;
        set => entries = value;
    }

    /// <summary>The first entry's catalogue for the language; the empty identifier, not found, when there is none.</summary>
    [Script]
    public AssetID FindCatalog(SystemLanguage language, ref bool found)
    {
        foreach (var entry in entries ?? [])
        {
            if (entry.Language == language)
            {
                found = true;
                return entry.Asset;
            }
        }

        found = false;
        return AssetID.Empty;
    }

    /// <summary>One language's catalogue.</summary>
    [Script("Corvane", AllMembers = true)]
    public struct CatalogEntry
    {
        /// <summary>The target language.</summary>
        [Stored] public SystemLanguage Language;

        /// <summary>The i18n mo file asset.</summary>
        [Stored] public AssetID Asset;
    }
}
