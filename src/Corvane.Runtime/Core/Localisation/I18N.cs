using System.Globalization;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Signals;
using Corvane.Scripting.Binding;
using NGettext;

namespace Corvane.Runtime.Core.Localisation;

/// <summary>
/// The translation of texts: the current language, the catalogue table that the scripts chose, the gettext
/// catalogue of the current language, and the listeners told when the language changes. Choosing a language loads
/// its MO catalogue through the asset manager; a change superseded before its catalogue arrives is dropped.
/// </summary>
/// <remarks>
/// Plural forms follow the device's culture, not the chosen language, and format arguments are written in it too.
/// The language, the catalogue and the listeners belong to the running engine, so that a new engine starts with
/// the device's language and none of the last one's listeners. Main thread only.
/// </remarks>
[Script("Corvane")]
public static class I18N
{
    /// <summary>The room for a script's formatted text that an engine starts with; it grows for longer ones.</summary>
    private const int WrittenLength = 256;

    private static readonly Logger logger = LogSystem.GetLogger(nameof(I18N));

    /// <summary>The catalogue table in use; setting it loads nothing until the language changes.</summary>
    [Script] public static I18NCatalog? Catalog { get => Now.Table; set => Now.Table = value; }

    /// <summary>The current language; read first, it is the device's.</summary>
    [Script]
    public static SystemLanguage Language
    {
        get
        {
            var now = Now;
            if (now.Language == SystemLanguage.Unknown)
                now.Language = SystemLanguages.Device;
            return now.Language;
        }
        set => ChangeLanguage(value);
    }

    /// <summary>
    /// Tells the action of every later change, after those that listened before it. Script listeners of a Lua state
    /// that a restart closed go first, as scripts listen again at each start.
    /// </summary>
    [Script]
    public static LinkedListNode<Action> ListenLanguageChanged(Action action) =>
        ListenerList.Listen(Now.Listeners, action);

    [Script]
    public static void UnlistenLanguageChanged(LinkedListNode<Action>? handle)
    {
        var listeners = Now.Listeners;
        if (handle?.List == listeners)
            listeners.Remove(handle);
    }

    /// <summary>Makes the catalogue in these MO bytes current; no listener is told.</summary>
    /// <exception cref="Exception">The bytes are no whole MO file; the catalogue in use stays.</exception>
    [Script]
    public static void LoadMO(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        MoFileCheck.Check(bytes);
        using var stream = new MemoryStream(bytes, writable: false);
        Now.Catalog = new Catalog(stream, DeviceCulture());
    }

    [Script] public static string GetString(string text) => Now.Catalog?.GetString(text) ?? text;

    public static string GetString(string text, params object?[] args) =>
        Now.Catalog?.GetString(text, args!) ?? Format(text, args);

    /// <summary>
    /// The translation with a script's values in its places, as <see cref="GetString(string, object[])"/> writes
    /// them, into a buffer of the engine's: numbers, booleans and strings are read from the script unboxed, so that a
    /// figure set at every blow makes nothing.
    /// </summary>
    [Script]
    public static ReadOnlySpan<char> GetString(string text, ScriptArguments args) =>
        Formatted(Now.Catalog?.GetString(text) ?? text, args, out var length)
            ? Now.Written.AsSpan(0, length)
            : GetString(text, args.ToObjects());

    [Script]
    public static string GetPluralString(string text, string pluralText, long n) =>
        Now.Catalog?.GetPluralString(text, pluralText, n) ?? text;

    public static string GetPluralString(string text, string pluralText, long n, params object?[] args) =>
        Now.Catalog?.GetPluralString(text, pluralText, n, args!) ?? Format(text, args);

    [Script]
    public static ReadOnlySpan<char> GetPluralString(string text, string pluralText, long n, ScriptArguments args) =>
        Formatted(Now.Catalog?.GetPluralString(text, pluralText, n) ?? text, args, out var length)
            ? Now.Written.AsSpan(0, length)
            : GetPluralString(text, pluralText, n, args.ToObjects());

    /// <summary>The look-up in a message context; with no context it is the plain look-up.</summary>
    [Script]
    public static string GetParticularString(string? context, string text) => context is null
        ? GetString(text)
        : Now.Catalog?.GetParticularString(context, text) ?? text;

    public static string GetParticularString(string? context, string text, params object?[] args) => context is null
        ? GetString(text, args)
        : Now.Catalog?.GetParticularString(context, text, args!) ?? Format(text, args);

    [Script]
    public static ReadOnlySpan<char> GetParticularString(string? context, string text, ScriptArguments args)
    {
        if (context is null)
            return GetString(text, args);
        return Formatted(Now.Catalog?.GetParticularString(context, text) ?? text, args, out var length)
            ? Now.Written.AsSpan(0, length)
            : GetParticularString(context, text, args.ToObjects());
    }

    [Script]
    public static string GetParticularPluralString(string? context, string text, string pluralText, long n) =>
        context is null
            ? GetPluralString(text, pluralText, n)
            : Now.Catalog?.GetParticularPluralString(context, text, pluralText, n) ?? text;

    public static string GetParticularPluralString(string? context, string text, string pluralText, long n,
        params object?[] args) => context is null
        ? GetPluralString(text, pluralText, n, args)
        : Now.Catalog?.GetParticularPluralString(context, text, pluralText, n, args!) ?? Format(text, args);

    [Script]
    public static ReadOnlySpan<char> GetParticularPluralString(string? context, string text, string pluralText, long n,
        ScriptArguments args)
    {
        if (context is null)
            return GetPluralString(text, pluralText, n, args);
        var translated = Now.Catalog?.GetParticularPluralString(context, text, pluralText, n) ?? text;
        return Formatted(translated, args, out var length)
            ? Now.Written.AsSpan(0, length)
            : GetParticularPluralString(context, text, pluralText, n, args.ToObjects());
    }

    /// <summary>The device's culture, which decides the plural rule and how arguments are written.</summary>
    /// <remarks>
    /// Made once for each engine: a culture and its number formats are not small, and the device's language, read
    /// from the environment, is taken to stay for an engine's life.
    /// </remarks>
    internal static CultureInfo DeviceCulture()
    {
        var now = Now;
        if (now.Culture is { } known)
            return known;
        try
        {
            now.Culture = new DeviceCultureInfo(Application.SystemLanguage);
        }
        catch (CultureNotFoundException)
        {
            now.Culture = CultureInfo.InvariantCulture;
        }

        return now.Culture;
    }

    private static string Format(string text, object?[] args) => string.Format(DeviceCulture(), text, args);

    /// <summary>
    /// Writes the translation with a script's values into <see cref="State.Written"/>, in the catalogue's culture or
    /// else the device's, as the boxed road would. False when the values or the format need the boxed road.
    /// </summary>
    private static bool Formatted(string translated, ScriptArguments args, out int length)
    {
        var now = Now;
        var provider = now.Catalog?.FormatProvider ?? DeviceCulture();
        return args.TryFormat(provider, translated, ref now.Written, out length);
    }

    private static void ChangeLanguage(SystemLanguage value)
    {
        // The stored value, not the resolved one: before the first read it is Unknown, so the device's own language
        // still counts as a change and loads its catalogue.
        var now = Now;
        if (value == now.Language)
            return;
        now.Language = value;
        if (now.Table is null)
        {
            logger.LogError("Can not find i18n catalog.");
            TellListeners();
            return;
        }

        var found = false;
        var asset = now.Table.FindCatalog(value, ref found);
        if (!found)
        {
            logger.LogError("Can not find the language {0} in catalog table.", value);
            TellListeners();
            return;
        }

        if (asset.IsEmpty)
        {
            now.Catalog = null;
            TellListeners();
            return;
        }

        var asked = value;
        AssetManager.LoadObject(asset, typeof(TextAsset), loaded => OnCatalogLoaded(asked, asset, loaded));
    }

    private static void OnCatalogLoaded(SystemLanguage asked, AssetID asset, EngineObject? loaded)
    {
        if (asked != Now.Language)
            return;
        if (loaded is not TextAsset text)
        {
            logger.LogError("Load catalog table {0} failed.", asset);
            TellListeners();
            return;
        }

        try
        {
            LoadMO(text.Bytes);
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // A damaged catalogue leaves the one in use; nothing changed, so nobody is told.
            logger.LogError("The catalog {0} could not be read: {1}", asset, error.Message);
            return;
        }

        TellListeners();
    }

    /// <summary>
    /// A culture that tells its own language even though the runtime carries no culture data (numbers and casing are
    /// the same on every machine), which is what the catalogue reader picks its plural rule by.
    /// </summary>
    private sealed class DeviceCultureInfo(string name) : CultureInfo(name)
    {
        public override string TwoLetterISOLanguageName => Name.Split('-')[0].ToLowerInvariant();
    }

    /// <summary>Each listener in turn; one may unlisten itself, and one that throws is logged and the rest still run.</summary>
    private static void TellListeners()
    {
        var node = Now.Listeners.First;
        while (node is not null)
        {
            var next = node.Next;
            try
            {
                node.Value();
            }
            catch (Exception error)
            {
                logger.LogError(error.ToString());
            }

            node = next;
        }
    }

    private static State Now => EngineModules.Current.Get<State>();

    /// <summary>One engine's language, catalogues and listeners.</summary>
    private sealed class State
    {
        public readonly LinkedList<Action> Listeners = new();
        public I18NCatalog? Table;
        public Catalog? Catalog;
        public SystemLanguage Language = SystemLanguage.Unknown;
        public CultureInfo? Culture;

        /// <summary>Where a script's formatted text is written, to be pushed to it at once.</summary>
        public char[] Written = new char[WrittenLength];
    }
}
