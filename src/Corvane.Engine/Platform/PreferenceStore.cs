using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Corvane.Engine.Platform;

/// <summary>
/// Int, float and text values by key, kept in one JSON file. A key holds one kind at a time: setting another kind
/// replaces the value. Changes reach the file on <see cref="Save"/> and on <see cref="Dispose"/>; a save replaces the
/// file whole or not at all, and a failed one is logged, never thrown. A file that cannot be read is set aside under
/// a new name, never overwritten.
/// </summary>
/// <remarks>
/// The file holds one object per kind, keys in ordinal order, so that it diffs well:
/// <c>{ "float": { "volume": 0.8 }, "int": { "level": 3 }, "string": { "name": "Ann" } }</c>.
/// Floats that JSON numbers cannot carry are written as "NaN", "Infinity" and "-Infinity".
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    private const string FloatGroup = "float";
    private const string IntGroup = "int";
    private const string StringGroup = "string";

    private static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions writeOptions = new()
    {
        Indented = true,
        NewLine = "\n",

        // The file is read by people, not by a browser: keep their own letters rather than \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Lock gate = new();
    private readonly SortedDictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);

    private bool dirty;

    /// <summary>
    /// Set when the file could be neither read nor moved aside: saving would destroy what may still be in it.
    /// </summary>
    private bool keepExistingFile;

    /// <summary>Opens the store kept in <paramref name="path"/>; a missing file is an empty store.</summary>
    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The full path of the file.</summary>
    public string FilePath { get; }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
            return ints.TryGetValue(key, out var value) ? value : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate)
            return floats.TryGetValue(key, out var value) ? value : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate)
            return strings.TryGetValue(key, out var value) ? value : fallback;
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            floats.Remove(key);
            strings.Remove(key);
            ints[key] = value;
            dirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (gate)
        {
            ints.Remove(key);
            strings.Remove(key);
            floats[key] = value;
            dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            ints.Remove(key);
            floats.Remove(key);
            strings[key] = value;
            dirty = true;
        }
    }

    /// <summary>Whether the key holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        lock (gate)
            return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            // Non-short-circuiting: the key is in at most one table, but each must be asked.
            if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key))
                dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (ints.Count + floats.Count + strings.Count == 0)
                return;
            ints.Clear();
            floats.Clear();
            strings.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the values to the file if they changed. A failure is logged and tried again next time.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (!dirty)
                return;

            if (keepExistingFile)
            {
                Log.Error($"Preferences were not saved: {FilePath} could not be read and is kept as it is.");
                return;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                AtomicFile.Write(FilePath, this, static (stream, store) => store.WriteTo(stream));
                dirty = false;
            }
            catch (Exception e)
            {
                // A failed save must not take the game down with it; the values stay in memory for the next try.
                Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            }
        }
    }

    /// <summary>Saves what changed. The store stays usable in memory afterwards.</summary>
    public void Dispose() => Save();

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepExistingFile = true;
            Log.Warning($"Preferences in {FilePath} cannot be read ({e.Message}); they start empty, "
                + "and that file will not be overwritten.");
            return;
        }

        var problem = ReadFrom(bytes);
        if (problem is null)
            return;

        ints.Clear();
        floats.Clear();
        strings.Clear();
        SetAside(problem);
    }

    /// <summary>Fills the tables from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? ReadFrom(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, readOptions);
        }
        catch (JsonException e)
        {
            return e.LineNumber is { } line ? $"not valid JSON at line {line + 1}" : "not valid JSON";
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return "it does not hold one JSON object";

            foreach (var group in document.RootElement.EnumerateObject())
            {
                if (group.Name is not (IntGroup or FloatGroup or StringGroup))
                    return $"\"{group.Name}\" is not a kind of preference";
                if (group.Value.ValueKind != JsonValueKind.Object)
                    return $"\"{group.Name}\" is not an object";

                foreach (var entry in group.Value.EnumerateObject())
                {
                    if (HasKey(entry.Name))
                        return $"\"{entry.Name}\" is given twice";

                    var added = group.Name switch
                    {
                        IntGroup => TryReadInt(entry),
                        FloatGroup => TryReadFloat(entry),
                        _ => TryReadString(entry),
                    };

                    if (!added)
                        return $"\"{group.Name}\".\"{entry.Name}\" is not a value of that kind";
                }
            }
        }

        return null;
    }

    private bool TryReadInt(JsonProperty entry)
    {
        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
            return false;
        ints[entry.Name] = value;
        return true;
    }

    private bool TryReadFloat(JsonProperty entry)
    {
        float value;
        if (entry.Value.ValueKind == JsonValueKind.Number)
        {
            if (!entry.Value.TryGetSingle(out value) || !float.IsFinite(value))
                return false;
        }
        else if (entry.Value.ValueKind != JsonValueKind.String
                 || !TryParseNonFinite(entry.Value.GetString(), out value))
        {
            return false;
        }

        floats[entry.Name] = value;
        return true;
    }

    private bool TryReadString(JsonProperty entry)
    {
        if (entry.Value.ValueKind != JsonValueKind.String)
            return false;
        strings[entry.Name] = entry.Value.GetString()!;
        return true;
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }

    private void SetAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++)
            target = string.Create(CultureInfo.InvariantCulture, $"{FilePath}.damaged-{stamp}-{n}");

        try
        {
            File.Move(FilePath, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepExistingFile = true;
            Log.Warning($"Preferences in {FilePath} are damaged ({problem}) and could not be set aside ({e.Message}); "
                + "they start empty, and that file will not be overwritten.");
            return;
        }

        Log.Warning($"Preferences in {FilePath} are damaged ({problem}); the file was set aside as {target}, "
            + "and the preferences start empty.");
    }

    private void WriteTo(Stream stream)
    {
        using (var writer = new Utf8JsonWriter(stream, writeOptions))
        {
            writer.WriteStartObject();
            if (floats.Count > 0)
            {
                writer.WriteStartObject(FloatGroup);
                foreach (var (key, value) in floats)
                {
                    if (float.IsFinite(value))
                        writer.WriteNumber(key, value);
                    else
                        writer.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
                }

                writer.WriteEndObject();
            }

            if (ints.Count > 0)
            {
                writer.WriteStartObject(IntGroup);
                foreach (var (key, value) in ints)
                    writer.WriteNumber(key, value);
                writer.WriteEndObject();
            }

            if (strings.Count > 0)
            {
                writer.WriteStartObject(StringGroup);
                foreach (var (key, value) in strings)
                    writer.WriteString(key, value);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
    }
}
