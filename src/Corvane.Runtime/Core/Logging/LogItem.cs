namespace Corvane.Runtime.Core.Logging;

/// <summary>One module log record, as a <see cref="Logger"/> builds it; every appender receives a copy.</summary>
/// <param name="ModuleName">The name of the logger that made it.</param>
/// <param name="RecordTime">The local date and time when it was made.</param>
/// <param name="RecordTimeSinceStart">Seconds since start-up; loggers leave it 0 and no appender reads it.</param>
/// <param name="Message">The finished text.</param>
/// <param name="Context">The scene object or asset it is about; only the console fallback passes it on.</param>
public readonly record struct LogItem(
    string ModuleName,
    LogSeverity Severity,
    DateTime RecordTime,
    float RecordTimeSinceStart,
    string Message,
    EngineObject? Context);
