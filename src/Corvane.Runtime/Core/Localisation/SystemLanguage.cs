/*
 * Turns the device's culture name into the numbered language by which the catalogue and font
 * tables are searched. Device reads the name anew on each access and hands it to FromCulture,
 * which takes the leading language code, settles Chinese by the parts after it and looks up other
 * codes in a dictionary. A name that matches nothing ends as Unknown, not as an exception. The
 * tables compare languages by equality, so a new language needs both its own number and a code in
 * the dictionary before Device can return it.
 */
namespace Corvane.Runtime.Core.Localisation;

/// <summary>A language as the localisation tables store it. The numbers are stored content and never change.</summary>
[Script("Corvane")]
public enum SystemLanguage
{
    /// <summary>
    /// Zero is also the enum's default, so a table entry whose Language is left unset matches
    /// Afrikaans, not Unknown.
    /// </summary>
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    /// <summary>
    /// FromCulture gives 40 or 41 for Chinese, never 6, so its result does not find a table entry
    /// stored under Chinese.
    /// </summary>
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

/// <summary>The device's language as a <see cref="SystemLanguage"/>, from its culture name.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Keys are bare language codes in any case. Several may share a language: "nb", "nn" and "no"
    /// all give Norwegian.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// The language of a culture name such as "fr-CA" or "zh-TW". Chinese is simplified unless its region or script
    /// says traditional; an unknown or empty name is <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromCulture(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return SystemLanguage.Unknown;
        var parts = name.Split('-', '_');
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The script or region may stand at any place after the code: "zh-Hant" and "zh_HK"
            // are traditional, while "zh" alone has no further part and is simplified.
            var traditional = parts.Skip(1).Any(static p => p.ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT");
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }

        // The region is ignored here: "fr-CA" is looked up as "fr" and gives French.
        return byCode.GetValueOrDefault(parts[0], SystemLanguage.Unknown);
    }

    /// <summary>The device's language, from the system's culture.</summary>
    public static SystemLanguage Device => FromCulture(Application.SystemLanguage);
}
