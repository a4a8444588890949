/*
 * Turns each logging call into one item and hands it to the destination in the same call, with no
 * queue or severity test on the way. The methods named for a severity and the general ones all end
 * in Record, which stamps the time and module name. Overloads with arguments pass through Format
 * first, while plain messages and exception text skip it, so braces in them stay as written. The
 * two fields are set once, so a logger holds no state that changes between calls.
 */
using System.Globalization;

namespace Corvane.Runtime.Core.Logging;

/// <summary>
/// The log of one module: each call becomes one <see cref="LogItem"/> for its destination. Every severity reaches
/// the destination; filtering is the engine console's job. Get one from <see cref="LogSystem.GetLogger"/> and keep it.
/// </summary>
public sealed class Logger
{
    private readonly LogDestination destination;
    private readonly string moduleName;

    /// <summary>Binds a logger to any destination; <see cref="LogSystem.GetLogger"/> is the usual way.</summary>
    public Logger(LogDestination destination, string moduleName)
    {
        // Both checks run before either field is set, so a null fails here, where the logger is
        // made, and not at its first message.
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(moduleName);
        this.destination = destination;
        this.moduleName = moduleName;
    }

    public void Log(LogSeverity severity, string message) => Record(severity, null, message);

    public void Log(LogSeverity severity, EngineObject? context, string message) => Record(severity, context, message);

    /// <summary>Logs <paramref name="format"/> with "{0}"-style places filled from <paramref name="args"/>.</summary>
    public void Log(LogSeverity severity, string format, params ReadOnlySpan<object?> args) =>
        Record(severity, null, Format(format, args));

    public void Log(LogSeverity severity, EngineObject? context, string format, params ReadOnlySpan<object?> args) =>
        Record(severity, context, Format(format, args));

    /// <summary>
    /// A call with one string binds here rather than to the format overload, so LogDebug("{0}")
    /// logs those three characters and parses nothing.
    /// </summary>
    public void LogDebug(string message) => Record(LogSeverity.Debug, null, message);

    public void LogDebug(EngineObject? context, string message) => Record(LogSeverity.Debug, context, message);

    public void LogDebug(string format, params ReadOnlySpan<object?> args) =>
        Record(LogSeverity.Debug, null, Format(format, args));

    public void LogDebug(EngineObject? context, string format, params ReadOnlySpan<object?> args) =>
        Record(LogSeverity.Debug, context, Format(format, args));

    public void LogInfo(string message) => Record(LogSeverity.Info, null, message);

    public void LogInfo(EngineObject? context, string message) => Record(LogSeverity.Info, context, message);

    public void LogInfo(string format, params ReadOnlySpan<object?> args) =>
        Record(LogSeverity.Info, null, Format(format, args));

    public void LogInfo(EngineObject? context, string format, params ReadOnlySpan<object?> args) =>
        Record(LogSeverity.Info, context, Format(format, args));

    public void LogWarning(string message) => Record(LogSeverity.Warning, null, message);

    public void LogWarning(EngineObject? context, string message) => Record(LogSeverity.Warning, context, message);

    public void LogWarning(string format, params ReadOnlySpan<object?> args) =>
        Record(LogSeverity.Warning, null, Format(format, args));

    public void LogWarning(EngineObject? context, string format, params ReadOnlySpan<object?> args) =>
        Record(LogSeverity.Warning, context, Format(format, args));

    public void LogError(string message) => Record(LogSeverity.Error, null, message);

    public void LogError(EngineObject? context, string message) => Record(LogSeverity.Error, context, message);

    public void LogError(string format, params ReadOnlySpan<object?> args) =>
        Record(LogSeverity.Error, null, Format(format, args));

    public void LogError(EngineObject? context, string format, params ReadOnlySpan<object?> args) =>
        Record(LogSeverity.Error, context, Format(format, args));

    /// <summary>Logs the exception's full text: its type, message and stack trace.</summary>
    public void LogError(Exception exception) => LogError(null, exception);

    public void LogError(EngineObject? context, Exception exception)
    {
        // Without this check a null would surface as a NullReferenceException from the ToString
        // call below.
        ArgumentNullException.ThrowIfNull(exception);
        // ToString also covers inner exceptions. The text goes straight to Record because a brace
        // in it could make Format throw.
        Record(LogSeverity.Error, context, exception.ToString());
    }

    /// <summary>
    /// The invariant culture keeps numbers alike on every machine: "{0}" with 1.5 gives "1.5",
    /// never "1,5". A null argument prints as nothing. A malformed format, or a place beyond the
    /// arguments such as "{1}" with one argument, throws FormatException to the caller before
    /// anything is recorded.
    /// </summary>
    private static string Format(string format, ReadOnlySpan<object?> args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// The time is the local clock's at the moment of the call, after any formatting is done.
    /// </summary>
    private void Record(LogSeverity severity, EngineObject? context, string message) =>
        destination.Log(new LogItem(moduleName, severity, DateTime.Now, 0f, message, context));
}
