/*
 * Tests I18N from loading a catalogue to showing its text. The constructor compiles the .po files
 * with msgfmt, packs them into the "lang" bundle, boots the content and gives I18N a table with
 * good, damaged, missing and empty entries. Tests then switch language through Choose, which runs
 * frames until a listener is told or something is logged, and check translations, plural forms,
 * log entries and UI texts. The language, table and listeners are static, while the fixture and
 * the log capture are made anew for each test.
 */
using System.Diagnostics;
using Corvane.Engine.Assets;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Localisation;
using Corvane.Runtime.Tests.Content;
using Corvane.Runtime.Tests.Scripting;
using Corvane.Runtime.Tests.UI.Binding;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.Tests.Core.Localisation;

/// <summary>
/// Catalogues made by msgfmt from the .po files beside this one, served from a packaged bundle. The language and the
/// catalogue live for the process, so each test starts from a language it sets itself.
/// </summary>
public sealed class LocalisationTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Environment variables belong to the process, so both values are kept for Dispose to put
    /// back.
    /// </summary>
    private readonly string? previousLang = System.Environment.GetEnvironmentVariable("LANG");
    private readonly string? previousAll = System.Environment.GetEnvironmentVariable("LC_ALL");
    private readonly List<string> told = [];

    public LocalisationTests()
    {
        // The device speaks Russian, whose plural rule has three forms.
        System.Environment.SetEnvironmentVariable("LC_ALL", null);
        // LC_ALL outranks LANG in locale lookup, so this value would not count had LC_ALL not been
        // cleared first.
        System.Environment.SetEnvironmentVariable("LANG", "ru_RU.UTF-8");
        content.Bundle("lang", writer =>
        {
            writer.AddText("ru.mo", Mo("ru"));
            writer.AddText("de.mo", Mo("de"));
            writer.AddText("broken.mo", "not a catalogue at all"u8);
        });
        content.Package();
        content.Start();
        content.BootContent();
        // Dutch names bytes that are no catalogue, Danish an asset the bundle lacks, and English
        // no asset at all; French is left out so that a test can ask for a language without an
        // entry.
        I18N.Catalog = Table(
            (SystemLanguage.Russian, "ru.mo"), (SystemLanguage.German, "de.mo"), (SystemLanguage.Dutch, "broken.mo"),
            (SystemLanguage.Danish, "nothing.mo"), (SystemLanguage.English, ""));
        // Records the translation of "Open" at the moment of the call, so the list shows both how
        // often listeners were told and which catalogue was in use then.
        I18N.ListenLanguageChanged(() => told.Add(I18N.GetString("Open")));
    }

    public void Dispose()
    {
        System.Environment.SetEnvironmentVariable("LANG", previousLang);
        System.Environment.SetEnvironmentVariable("LC_ALL", previousAll);
        log.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Compiles a .po file from the test output folder into MO bytes. The msgfmt tool must be on
    /// the path, and its error output becomes the assert message when it fails.
    /// </summary>
    private static byte[] Mo(string language)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Core", "Localisation", language + ".po");
        var target = Path.Combine(Path.GetTempPath(), $"corvane-{language}-{Guid.NewGuid():N}.mo");
        using (var msgfmt = Process.Start(new ProcessStartInfo("msgfmt", ["-o", target, source]) { RedirectStandardError = true })!)
        {
            // Reading to the end comes before the wait: msgfmt would block on a full pipe, and the
            // wait would then not end.
            var errors = msgfmt.StandardError.ReadToEnd();
            msgfmt.WaitForExit();
            Assert.True(msgfmt.ExitCode == 0, errors);
        }

        var bytes = File.ReadAllBytes(target);
        File.Delete(target);
        return bytes;
    }

    private static I18NCatalog Table(params (SystemLanguage Language, string Asset)[] entries)
    {
        var table = DataAsset.Create<I18NCatalog>();
        // An empty name becomes AssetID.Empty, an entry that exists but has no catalogue, which
        // differs from a language with no entry.
        table.Entries = [.. entries.Select(e => new I18NCatalog.CatalogEntry
        {
            Language = e.Language,
            Asset = e.Asset.Length == 0 ? AssetID.Empty : new AssetID("lang", e.Asset),
        })];
        return table;
    }

    /// <summary>Switches to the language and waits for its catalogue; a switch away first makes it a change.</summary>
    private void Choose(SystemLanguage language)
    {
        I18N.Language = SystemLanguage.Unknown;
        // The switch to Unknown may itself tell listeners or log, so both records are emptied
        // before the change that the test wants to see.
        told.Clear();
        log.Clear();
        I18N.Language = language;
        // A log entry ends the wait too, since a catalogue that cannot be read is logged without
        // telling the listeners.
        content.FramesUntil(() => told.Count > 0 || log.Entries.Count > 0);
    }

    [Fact]
    public void A_catalogue_made_by_msgfmt_gives_contexts_and_plural_forms_by_the_devices_rule()
    {
        Choose(SystemLanguage.Russian);

        Assert.Equal(["Открыть"], told);
        Assert.Equal("Отпереть", I18N.GetParticularString("door", "Open"));
        // The "window" context has no entry, so the source text comes back, not the translation of
        // "Open" without a context.
        Assert.Equal("Open", I18N.GetParticularString("window", "Open"));
        // The first n picks the form and the second fills {0}. Numbers ending in 1 take the first
        // form, those ending in 2 to 4 the second and the rest the third, except that 11 to 14
        // take the third: 21 gives "яблоко" but 11 gives "яблок".
        Assert.Equal(
            ["1 яблоко", "3 яблока", "5 яблок", "11 яблок", "21 яблоко", "22 яблока"],
            new long[] { 1, 3, 5, 11, 21, 22 }.Select(n => I18N.GetPluralString("{0} apple", "{0} apples", n, n)));
        Assert.Equal("монет", I18N.GetParticularPluralString("shop", "coin", "coins", 12));
        Assert.Equal("Золото: 7", I18N.GetString("Gold: {0}", 7));
    }

    [Fact]
    public void An_entry_without_a_catalogue_leaves_the_source_texts_and_formats_their_arguments()
    {
        // Russian is loaded first so that the change to English has a catalogue to drop.
        Choose(SystemLanguage.Russian);
        Choose(SystemLanguage.English);

        Assert.Equal(["Open"], told);
        // Without a catalogue the singular source text is returned even for 5, and with no
        // arguments given its {0} stays unfilled.
        Assert.Equal("{0} apple", I18N.GetPluralString("{0} apple", "{0} apples", 5));
        Assert.Equal("coin", I18N.GetParticularPluralString("shop", "coin", "coins", 5));
        Assert.Equal("3 coins", I18N.GetString("{0} coins", 3));
    }

    [Theory]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.English)]
    public void A_script_s_values_fill_the_translation_as_they_fill_it_from_code(SystemLanguage language)
    {
        Choose(language);
        using var lua = RuntimeScripts.Open();

        lua.DoString("""
            local I18N = Corvane.I18N
            shown = {
              I18N.GetString("Gold: {0}", 7),
              I18N.GetString("Gold: {0}", "seven"),
              I18N.GetPluralString("{0} apple", "{0} apples", 22, 22),
              I18N.GetParticularString("door", "Open {0}", 1.5),
              I18N.GetParticularPluralString("shop", "{0} coin {1}", "{0} coins {1}", 3, 3, true),
            }
            """, "figures");

        var shown = lua.GetTable("shown")!;
        // Script numbers are matched by doubles here; 7.0 formats as "7", so the text reads as it
        // would with an integer.
        Assert.Equal(
            [
                I18N.GetString("Gold: {0}", 7.0), I18N.GetString("Gold: {0}", "seven"),
                I18N.GetPluralString("{0} apple", "{0} apples", 22, 22.0),
                I18N.GetParticularString("door", "Open {0}", 1.5),
                I18N.GetParticularPluralString("shop", "{0} coin {1}", "{0} coins {1}", 3, 3.0, true),
            ],
            Enumerable.Range(1, 5).Select(i => shown.Get<string>(i)));
        // The comparison above would also hold if both sides went wrong alike, so one text is
        // pinned: 22 takes the second Russian form, and English falls back to the singular source.
        Assert.Equal(language == SystemLanguage.Russian ? "22 яблока" : "22 apple", shown.Get<string>(3));
    }

    [Fact]
    public void A_superseded_change_drops_its_catalogue_and_only_the_last_tells_the_listeners()
    {
        Choose(SystemLanguage.English);
        told.Clear();

        I18N.Language = SystemLanguage.Russian;
        // No frame runs between the two assignments, so German replaces Russian while that change
        // is still pending.
        I18N.Language = SystemLanguage.German;
        content.FramesUntil(() => told.Count > 0);
        // Extra frames give the dropped Russian load time to arrive; a second entry in the list
        // would show that it had told the listeners.
        content.Engine!.Frames(5);

        Assert.Equal(["Öffnen"], told);
        Assert.Equal("Öffnen", I18N.GetString("Open"));
    }

    [Theory]
    [InlineData(SystemLanguage.Dutch, "The catalog lang: broken.mo could not be read", false)]
    [InlineData(SystemLanguage.Danish, "Load catalog table lang: nothing.mo failed.", true)]
    [InlineData(SystemLanguage.French, "Can not find the language French in catalog table.", true)]
    public void A_missing_or_damaged_catalogue_is_logged_and_the_one_in_use_stays(SystemLanguage language,
        string error, bool tells)
    {
        Choose(SystemLanguage.German);

        told.Clear();
        log.Clear();
        I18N.Language = language;
        content.FramesUntil(() => log.OfKind(LogKind.Error).Any(e => e.Text.StartsWith(error, StringComparison.Ordinal)));
        // Telling may come after the error is logged, so a few more frames run before the list is
        // checked.
        content.Engine!.Frames(3);

        // Only the unreadable catalogue leaves listeners untold. Where they are told, they hear
        // "Öffnen" again because German is still in use.
        Assert.Equal(tells ? ["Öffnen"] : [], told);
        Assert.Equal("Öffnen", I18N.GetString("Open"));
    }

    [Theory]
    [InlineData("cut to 1 %")]
    [InlineData("cut to 50 %")]
    [InlineData("cut to 99 %")]
    [InlineData("a count of 2147483647")]
    [InlineData("a translation shifted by a byte")]
    [InlineData("a translation a byte longer")]
    [InlineData("a translation table past the end")]
    [InlineData("a byte that is no UTF-8")]
    [InlineData("two originals swapped")]
    public void A_damaged_catalogue_is_refused_before_it_is_read_and_the_one_in_use_stays(string damage)
    {
        Choose(SystemLanguage.German);
        var bytes = Damage(Mo("ru"), damage);

        // The bytes go straight to the loader, so the refusal is thrown to the caller and no
        // frames are needed.
        var refused = Assert.Throws<InvalidDataException>(() => I18N.LoadMO(bytes));

        Assert.StartsWith("The MO catalogue is damaged: ", refused.Message);
        Assert.Equal("Öffnen", I18N.GetString("Open"));
    }

    /// <summary>The catalogue with one kind of damage; its tables read as msgfmt writes them, little-endian.</summary>
    private static byte[] Damage(byte[] mo, string damage)
    {
        // An MO header holds the number of strings at byte 8, the offset of the originals table at
        // 12 and that of the translations table at 16. Each table entry is 8 bytes, a length and
        // then an offset.
        int Word(int at) => BitConverter.ToInt32(mo, at);
        void Put(int at, int value) => BitConverter.GetBytes(value).CopyTo(mo, at);
        var originals = Word(12);
        var translations = Word(16);
        // The third translation, at index 2; index 0 belongs to the catalogue's own header, stored
        // under the empty original.
        var entry = translations + 8 * 2;
        switch (damage)
        {
            case "cut to 1 %":
                // A catalogue of 900 bytes would keep 9, too few to hold the table offsets.
                return mo[..(mo.Length / 100)];
            case "cut to 50 %":
                return mo[..(mo.Length / 2)];
            case "cut to 99 %":
                // The product comes first because 99 / 100 alone is 0 in integers; 900 bytes would
                // keep 891, losing the end of the string data.
                return mo[..(mo.Length * 99 / 100)];
            case "a count of 2147483647":
                // At 8 bytes an entry, this count wraps to -8 in 32-bit arithmetic, so a bounds
                // check must not be computed that way.
                Put(8, int.MaxValue);
                break;
            case "a translation shifted by a byte":
                // The offset moves but the length does not, so the string loses its first byte and
                // takes in its closing NUL.
                Put(entry + 4, Word(entry + 4) + 1);
                break;
            case "a translation a byte longer":
                // The start is right, but the longer length takes in the closing NUL, so the byte
                // after the string is no longer its terminator.
                Put(entry, Word(entry) + 1);
                break;
            case "a translation table past the end":
                // Eight bytes before the end leave room for one entry; the second already lies
                // outside the file.
                Put(16, mo.Length - 8);
                break;
            case "a byte that is no UTF-8":
                // The byte 0xFF occurs in no UTF-8 text. Lengths and offsets stay valid, so only a
                // check of the text itself finds this.
                mo[Word(entry + 4)] = 0xFF;
                break;
            case "two originals swapped":
                // Swaps the entries at index 1 and 2 while every string stays intact. Originals
                // must be sorted for lookup by binary search, so the order alone is wrong. The
                // range makes a copy, which keeps the first entry when the next line overwrites
                // it.
                var first = mo[(originals + 8)..(originals + 16)];
                mo.AsSpan(originals + 16, 8).CopyTo(mo.AsSpan(originals + 8));
                first.CopyTo(mo, originals + 16);
                break;
        }

        return mo;
    }

    [Fact]
    public void Without_a_table_a_change_is_logged_and_still_told()
    {
        Choose(SystemLanguage.German);
        var table = I18N.Catalog;
        I18N.Catalog = null;
        told.Clear();

        I18N.Language = SystemLanguage.Russian;
        // The table goes back at once because it is static, and the listeners have already been
        // told inside the assignment above: no frame runs before the asserts.
        I18N.Catalog = table;

        Assert.Equal(["Öffnen"], told);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text == "Can not find i18n catalog.");
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear_the_change()
    {
        var handle = I18N.ListenLanguageChanged(() => throw new InvalidOperationException("listener broke"));
        var after = 0;
        // Registered after the listener that throws, so it is called only if the exception does
        // not end the round of calls.
        var last = I18N.ListenLanguageChanged(() => after++);
        try
        {
            Choose(SystemLanguage.English);
        }
        finally
        {
            // Listeners outlive the test, so both are removed even when the change fails; the
            // first would otherwise throw in later tests.
            I18N.UnlistenLanguageChanged(handle);
            I18N.UnlistenLanguageChanged(last);
        }

        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("listener broke", StringComparison.Ordinal));
        Assert.Throws<ArgumentNullException>(() => I18N.ListenLanguageChanged(null!));
        // A new engine has not read its language yet, so choosing is one change, which the listener after the one
        // that throws hears.
        Assert.Equal(1, after);
    }

    [Fact]
    public void A_text_translates_itself_or_sets_the_format_of_its_variable_bind_and_follows_each_change()
    {
        Choose(SystemLanguage.Russian);
        // Title has only a Text beside its TextI18N, so the translation becomes its content. Gold
        // also has a variable bind, so the translation replaces the bind's format, and the
        // variable's 7 fills it: "Золото: {0}" shows as "Золото: 7".
        var panel = BindingFixture.Panel("""
            {"name": "Panel", "components": [{"type": "UIVariableTable", "fields": {"variables": [
                {"name": "gold", "type": "Integer", "integerValue": 7}]}}],
             "children": [
               {"name": "Title", "components": [{"type": "Text"}, {"type": "TextI18N", "fields": {"text": "Open"}}]},
               {"name": "Gold", "components": [{"type": "Text"},
                 {"type": "UIVariableBindText", "fields": {"format": "{0}", "paramBinds": ["gold"]}},
                 {"type": "TextI18N", "fields": {"text": "Gold: {0}"}}]}]}
            """);
        var title = panel.Transform.Find("Title")!.SceneObject.Get<Text>()!;
        var gold = panel.Transform.Find("Gold")!.SceneObject.Get<Text>()!;

        Assert.Equal("Открыть", title.Content);
        Assert.Equal("Золото: 7", gold.Content);
        Choose(SystemLanguage.German);
        Assert.Equal("Öffnen", title.Content);
        Assert.Equal("Gold: 7", gold.Content);

        // Switched off, the texts stop listening.
        EngineObject.DestroyImmediate(panel);
        Choose(SystemLanguage.Russian);
        // The destroyed text can still be read here, and it keeps the German of the last change it
        // heard.
        Assert.Equal("Öffnen", title.Content);
    }

    [Fact]
    public void A_text_switched_off_through_a_change_shows_the_new_language_once_switched_on()
    {
        Choose(SystemLanguage.Russian);
        var panel = BindingFixture.Panel("""
            {"name": "Panel", "components": [],
             "children": [{"name": "Title", "components": [{"type": "Text"}, {"type": "TextI18N", "fields": {"text": "Open"}}]}]}
            """);
        var title = panel.Transform.Find("Title")!.SceneObject.Get<Text>()!;
        // An inactive text does not listen, so the change to German passes it by and it must
        // translate itself again when activated.
        panel.SetActive(false);
        Choose(SystemLanguage.German);
        Assert.Equal("Открыть", title.Content);

        panel.SetActive(true);

        Assert.Equal("Öffnen", title.Content);
        EngineObject.DestroyImmediate(panel);
    }

    [Fact]
    public void A_font_table_without_the_language_logs_and_gives_the_text_the_built_in_font()
    {
        Choose(SystemLanguage.German);
        var obj = new SceneObject("Title");
        var text = obj.Add<Text>();
        var i18n = obj.Add<TextI18N>();
        // The font table has no entries, so the lookup for German must fail.
        i18n.Font = DataAsset.Create<I18NFont>();

        i18n.TranslateText();

        Assert.Equal("The text Title can not find font for language: German",
            Assert.Single(log.OfKind(LogKind.Error)).Text);
        Assert.Same(Corvane.Engine.UI.Fonts.Font.GetBuiltin("Arial.ttf"), text.Font);
        EngineObject.DestroyImmediate(obj);
    }

    /// <summary>
    /// The region decides between the two kinds of Chinese, a bare code such as "nb" is enough, and
    /// a code that names no language gives Unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("nb", SystemLanguage.Norwegian)]
    [InlineData("xx", SystemLanguage.Unknown)]
    public void The_devices_culture_names_its_language(string culture, SystemLanguage language) =>
        Assert.Equal(language, SystemLanguages.FromCulture(culture));
}
