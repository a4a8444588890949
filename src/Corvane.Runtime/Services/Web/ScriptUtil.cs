using System.Diagnostics;
using System.Globalization;

namespace Corvane.Runtime.Services.Web;

/// <summary>
/// Services for the scripts: a key-value cache per engine that outlives restarts of the script side, HTTP requests
/// that call back on the main thread, downloads and uploads of files, a timing helper, and (in its other part) the
/// device, file and screenshot services.
/// </summary>
[Script("Corvane")]
public static partial class ScriptUtil
{
    /// <summary>Values that the scripts of the running engine leave for later, or for the host; never cleared.</summary>
    private static Dictionary<string, object?> Cache => EngineModules.Current.Get<CachedValues>();

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any old value.</summary>
    [Script]
    public static void CacheData(string key, object? value) => Cache[key] = value;

    /// <summary>
    /// Stores null under <paramref name="key"/>; the key stays, and <paramref name="value"/> is not used.
    /// </summary>
    [Script]
    public static void DelCacheData(string key, object? value) => Cache[key] = null;

    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    [Script]
    public static object? GetCacheData(string key) => Cache.GetValueOrDefault(key);

    /// <summary>
    /// Runs <paramref name="action"/> and returns the milliseconds it took, logging them with
    /// <paramref name="format"/> when they reach <paramref name="log_time"/>.
    /// </summary>
    [Script]
    public static float WatchFunRunTime(Action action, float log_time, string format)
    {
        var watch = Stopwatch.StartNew();
        action();
        watch.Stop();
        if (watch.ElapsedMilliseconds >= log_time)
        {
            var elapsed = watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture);
            Log.Info($"{format} WatchFunRunTime :  {elapsed}");
        }

        return (float)watch.Elapsed.TotalMilliseconds;
    }

    private sealed class CachedValues() : Dictionary<string, object?>(StringComparer.Ordinal);
}
