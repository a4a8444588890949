namespace Corvane.Runtime.Core.Logging;

/// <summary>
/// Where module loggers send their records: to every attached appender in the order they were attached, or, while
/// none is attached, as the bare message to the engine console.
/// </summary>
public sealed class LogDestination
{
    private readonly List<ILogAppender> appenders = [];

    /// <summary>Passes the record to each appender; an exception of one ends the pass and reaches the caller.</summary>
    public void Log(LogItem item)
    {
        // Indexed, so that an appender that attaches or removes appenders does not break the pass.
        for (var i = 0; i < appenders.Count; i++)
            appenders[i].AppendLog(item);

        if (appenders.Count == 0)
            WriteToConsole(item);
    }

    /// <summary>Attaches an appender at the end. Attaching one twice makes it receive every record twice.</summary>
    public void AddAppender(ILogAppender appender)
    {
        ArgumentNullException.ThrowIfNull(appender);
        appenders.Add(appender);
    }

    /// <summary>Detaches the first attachment of the appender; false when it is not attached.</summary>
    public bool RemoveAppender(ILogAppender appender) => appenders.Remove(appender);

    public void ClearAppenders() => appenders.Clear();

    private static void WriteToConsole(LogItem item)
    {
        var kind = item.Severity switch
        {
            LogSeverity.Warning => LogKind.Warning,
            LogSeverity.Error => LogKind.Error,
            _ => LogKind.Message,
        };

        Engine.Diagnostics.Log.Write(kind, item.Message, item.Context);
    }
}
