namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// How one member of the asset pool family differs from the others: what it asks the asset manager for, how it
/// names assets, which clock its idle delays run on, how fast it sweeps and queues, and the texts it reports.
/// Each pool holds one, made once.
/// </summary>
public sealed class PoolKind
{
    /// <summary>Seconds of the kind's clock between two sweeps of a queued kind.</summary>
    public const float SweepInterval = 1f;

    /// <summary>Queued loads that earn one more load in flight.</summary>
    public const int QueuedPerExtraLoad = 5;

    /// <summary>The type asked of the asset manager; a loaded object must also be of the pool's asset type.</summary>
    public required Type AssetType { get; init; }

    /// <summary>The module logger names of the pool and of its entries.</summary>
    public required string PoolLogger { get; init; }

    public required string CacheLogger { get; init; }

    /// <summary>True for the scaled game clock, which stands still at time scale 0; false for real time.</summary>
    public required bool GameClock { get; init; }

    /// <summary>The pool's idle delay at creation, in seconds.</summary>
    public required float PoolDelay { get; init; }

    /// <summary>An entry's own default delay at creation, in seconds.</summary>
    public float EntryDelay { get; init; } = 30f;

    /// <summary>New entries take the pool's current default; otherwise they keep <see cref="EntryDelay"/>.</summary>
    public bool NewEntryTakesPoolDefault { get; init; }

    /// <summary>The most entries a sweep unloads; 0 for no limit (the plain kinds, which sweep every frame).</summary>
    public int UnloadsPerSweep { get; init; }

    /// <summary>The base budget of queued loads in flight at creation (queued kinds).</summary>
    public int MaxLoadingCount { get; init; }

    /// <summary>Whether a load asked to be synchronous takes the asset manager's synchronous road too.</summary>
    public bool SyncRoad { get; init; } = true;

    /// <summary>
    /// Asset name suffixes: the first is appended unless the name already ends with one of them (compared
    /// case-sensitively), and the name is then lower-cased. Empty: names are used exactly as given.
    /// </summary>
    public string[] Suffixes { get; init; } = [];

    /// <summary>"{0}" is the identifier: the loaded object is absent or of another type.</summary>
    public required string NotOfKind { get; init; }

    /// <summary>"{0}" is the identifier: another identifier already yielded the same object.</summary>
    public required string LoadedTwice { get; init; }

    public required string FreeNull { get; init; }

    public string RetainNull { get; init; } = "";

    /// <summary>"{0}" the identifier, "{1}" the count; reported by queued kinds when an entry is freed too often.</summary>
    public string? CountBelowZero { get; init; }

    /// <summary>Followed by the count; reported when more queued loads end than started.</summary>
    public string LoadingCountError { get; init; } = "";

    /// <summary>The time on the kind's clock, in seconds.</summary>
    public float Now => GameClock ? Time.Now : Time.RealtimeSinceStartup;

    /// <summary>The asset name after the kind's rule; the bundle name never changes.</summary>
    public string? ApplyNameRule(string? assetName)
    {
        if (Suffixes.Length == 0)
            return assetName;
        var name = assetName ?? "";
        var suffixed = false;
        foreach (var suffix in Suffixes)
            suffixed |= name.EndsWith(suffix, StringComparison.Ordinal);
        return (suffixed ? name : name + Suffixes[0]).ToLowerInvariant();
    }
}
