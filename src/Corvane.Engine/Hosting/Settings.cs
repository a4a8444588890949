using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvane.Engine.Hosting;

/// <summary>
/// Deployment values: endpoints, keys, channel facts, layer names, version. They come from a package's
/// "settings.json", with any further file laid over it, key by key. A key may name a nested value with dots, as in
/// "net.host". Scripts read them through <see cref="Application.Settings"/>.
/// </summary>
[Script]
public sealed class Settings
{
    private readonly JsonObject root;

    private Settings(JsonObject root) => this.root = root;

    public static Settings Empty => new(new JsonObject());

    /// <summary>Reads a settings file. A missing file is empty; a malformed one throws <see cref="SettingsException"/>.</summary>
    public static Settings Load(string path)
    {
        if (!File.Exists(path))
            return Empty;

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot be read ({e.Message})");
        }

        return Parse(text, path);
    }

    /// <summary>
    /// Parses settings text; <paramref name="origin"/> names it in errors. Text that is not JSON, or that gives a key
    /// twice in one object (which of the two would hold is anybody's guess), throws <see cref="SettingsException"/>
    /// with the line and column.
    /// </summary>
    public static Settings Parse(string text, string origin = "settings")
    {
        JsonNode? node;
        try
        {
            CheckKeysOnce(text, origin);
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            var place = e.LineNumber is { } line ? $" at line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            throw new SettingsException($"{origin}: not valid JSON{place}");
        }

        if (node is not JsonObject obj)
            throw new SettingsException($"{origin}: must hold one JSON object");

        return new Settings(obj);
    }

    /// <summary>A copy of these settings with <paramref name="over"/> laid on top: its values win, objects merge.</summary>
    public Settings LayOver(Settings over)
    {
        var merged = (JsonObject)root.DeepClone();
        Merge(merged, over.root);
        return new Settings(merged);
    }

    [Script]
    public bool Has(string key) => Find(key) is not null;

    [Script]
    public string GetString(string key, string fallback = "") => Find(key) switch
    {
        JsonValue v when v.TryGetValue(out string? s) => s,
        JsonValue v => v.ToJsonString(),
        _ => fallback,
    };

    [Script]
    public int GetInt(string key, int fallback = 0) => Find(key) switch
    {
        JsonValue v when v.TryGetValue(out int i) => i,
        JsonValue v when v.TryGetValue(out double d) => (int)d,
        JsonValue v when v.TryGetValue(out string? s)
                         && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
        _ => fallback,
    };

    [Script]
    public float GetFloat(string key, float fallback = 0f) => Find(key) switch
    {
        JsonValue v when v.TryGetValue(out double d) => (float)d,
        JsonValue v when v.TryGetValue(out string? s)
                         && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
        _ => fallback,
    };

    [Script]
    public bool GetBool(string key, bool fallback = false) => Find(key) switch
    {
        JsonValue v when v.TryGetValue(out bool b) => b,
        JsonValue v when v.TryGetValue(out string? s) && bool.TryParse(s, out var b) => b,
        _ => fallback,
    };

    /// <summary>
    /// A bound, such as the most particles of a system: a whole number of 1 or more. A missing key gives
    /// <paramref name="fallback"/>, and so does a value below 1, which is reported.
    /// </summary>
    public int GetLimit(string key, int fallback)
    {
        var limit = GetInt(key, fallback);
        if (limit >= 1)
            return limit;
        Log.Error($"{key}: {limit} is no bound; {fallback} holds.");
        return fallback;
    }

    /// <summary>An array of texts; a single text counts as an array of one.</summary>
    public IReadOnlyList<string> GetStrings(string key) => Find(key) switch
    {
        JsonArray a => a.Select(n => n is JsonValue v && v.TryGetValue(out string? s) ? s : n?.ToJsonString() ?? "")
            .ToArray(),
        JsonValue v when v.TryGetValue(out string? s) => [s],
        _ => [],
    };

    /// <summary>The names directly under this level.</summary>
    public IEnumerable<string> Keys => root.Select(p => p.Key);

    public override string ToString() => root.ToJsonString();

    private JsonNode? Find(string key)
    {
        if (root.TryGetPropertyValue(key, out var direct))
            return direct;

        JsonNode? node = root;
        foreach (var part in key.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(part, out node))
                return null;
        }

        return node;
    }

    /// <summary>Throws when an object gives a key twice, naming its dotted path and where it comes again.</summary>
    private static void CheckKeysOnce(string text, string origin)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });

        var levels = new List<Level>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    StepIndex(levels);
                    levels.Add(new Level(reader.TokenType == JsonTokenType.StartObject));
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    levels.RemoveAt(levels.Count - 1);
                    break;
                case JsonTokenType.PropertyName:
                    var level = levels[^1];
                    level.Key = reader.GetString();
                    if (!level.Keys!.Add(level.Key!))
                    {
                        var (line, column) = new Assets.Sources.LineTable(bytes).Locate((int)reader.TokenStartIndex);
                        throw new SettingsException($"{origin}: the key \"{PathOf(levels)}\" is given twice, " +
                                                    $"again at line {line}, column {column}");
                    }

                    break;
                default:
                    StepIndex(levels);
                    break;
            }
        }
    }

    private static void StepIndex(List<Level> levels)
    {
        if (levels is [.., { Keys: null } array])
            array.Index++;
    }

    private static string PathOf(List<Level> levels)
    {
        var path = new StringBuilder();
        foreach (var level in levels)
        {
            if (level.Keys is null)
                path.Append('[').Append(level.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
            else
                path.Append(path.Length > 0 ? "." : "").Append(level.Key);
        }

        return path.ToString();
    }

    private static void Merge(JsonObject into, JsonObject from)
    {
        foreach (var (key, value) in from)
        {
            if (value is JsonObject child && into[key] is JsonObject existing)
                Merge(existing, child);
            else
                into[key] = value?.DeepClone();
        }
    }

    /// <summary>An object or array open while settings are checked: the keys an object gave, where it stands.</summary>
    private sealed class Level(bool isObject)
    {
        /// <summary>An object's keys so far; null for an array.</summary>
        public HashSet<string>? Keys { get; } = isObject ? new HashSet<string>(StringComparer.Ordinal) : null;

        public string? Key { get; set; }

        /// <summary>In an array, the index of the value being read; -1 before the first.</summary>
        public int Index { get; set; } = -1;
    }
}

/// <summary>A settings file that cannot be used. The message says which and why, in one line.</summary>
public sealed class SettingsException(string message) : Exception(message);
