namespace Corvane.Runtime.Core.Host;

/// <summary>
/// The engine that a process-wide pool or manager last served. Its tables, frame step and holder objects belong to the
/// running engine, as the asset road does, so a new engine (a new run, as each test makes) finds it fresh.
/// </summary>
internal struct EngineTie
{
    private EngineHost? host;
    private bool tied;

    /// <summary>True, once, for each engine the pool meets; the caller then starts its state over.</summary>
    public bool Renew()
    {
        var current = EngineHost.Current;
        if (tied && current == host)
            return false;
        tied = true;
        host = current;
        return true;
    }
}
