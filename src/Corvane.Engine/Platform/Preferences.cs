namespace Corvane.Engine.Platform;

/// <summary>
/// The stored preferences of the running game: the same members as <see cref="PreferenceStore"/>, over the store of
/// the running engine, which keeps it in its data folder. Where there is none (no engine runs, or it has no data
/// folder), reads give their fallbacks and writes are dropped.
/// </summary>
[Script]
public static class Preferences
{
    [Script]
    public static int GetInt(string key, int fallback = 0) => Store?.GetInt(key, fallback) ?? fallback;

    [Script]
    public static float GetFloat(string key, float fallback = 0f) => Store?.GetFloat(key, fallback) ?? fallback;

    [Script]
    public static string GetString(string key, string fallback = "") => Store?.GetString(key, fallback) ?? fallback;

    [Script]
    public static void SetInt(string key, int value) => Store?.SetInt(key, value);

    [Script]
    public static void SetFloat(string key, float value) => Store?.SetFloat(key, value);

    [Script]
    public static void SetString(string key, string value) => Store?.SetString(key, value);

    [Script]
    public static bool HasKey(string key) => Store?.HasKey(key) ?? false;

    [Script]
    public static void DeleteKey(string key) => Store?.DeleteKey(key);

    [Script]
    public static void DeleteAll() => Store?.DeleteAll();

    /// <summary>Writes what changed to the store's file now.</summary>
    [Script]
    public static void Save() => Store?.Save();

    private static PreferenceStore? Store => EngineHost.Current?.PreferenceStore;
}
