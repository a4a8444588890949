using System.Diagnostics;
using System.Globalization;

namespace Corvane.Runtime.Services.Web;

/// <summary>
/// Services for the scripts: a process-wide key-value cache that outlives restarts of the script side, HTTP requests
/// that call back on the main thread, downloads and uploads of files, a timing helper, and (in its other part) the
/// device, file and screenshot services.
/// </summary>
[Script("Corvane")]
public static partial class ScriptUtil
{
    /// <summary>Values that the scripts leave for later, or for the host; never cleared.</summary>
    private static readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any old value.</summary>
    [Script]
    public static void CacheData(string key, object? value) => cache[key] = value;

    /// <summary>
    /// Stores null under <paramref name="key"/>; the key stays, and <paramref name="value"/> is not used.
    /// </summary>
    [Script]
    public static void DelCacheData(string key, object? value) => cache[key] = null;

    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    [Script]
    public static object? GetCacheData(string key) => cache.GetValueOrDefault(key);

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
}
