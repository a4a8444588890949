using Corvane.Engine.Diagnostics;

namespace Corvane.Testing;

/// <summary>
/// Collects what reaches the engine console while it lives, keeping it off standard error. The console is
/// process-wide, so tests that use this must not run in parallel with others that log.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly int previousMainThread = Log.MainThreadId;
    private readonly bool previouslyEnabled = Log.Enabled;

    public LogCapture()
    {
        // Only messages of the main thread are raised, so this thread becomes it.
        Log.MainThreadId = Environment.CurrentManagedThreadId;
        Log.Enabled = false;
        Log.MessageLogged += entries.Add;
    }

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<LogEntry> OfKind(LogKind kind) => entries.Where(e => e.Kind == kind);

    public void Clear() => entries.Clear();

    public void Dispose()
    {
        Log.MessageLogged -= entries.Add;
        Log.Enabled = previouslyEnabled;
        Log.MainThreadId = previousMainThread;
    }
}
