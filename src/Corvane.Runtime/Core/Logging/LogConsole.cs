/*
 * Turns each record into one culture-independent string and a console kind, keeping no state
 * between calls.
 */
using System.Globalization;

namespace Corvane.Runtime.Core.Logging;

/// <summary>Writes module log records to the engine console as "[module][time]: message".</summary>
public sealed class LogConsole : ILogAppender
{
    public void AppendLog(LogItem item)
    {
        // An undefined severity is written as an error here, whereas LogDestination's own fallback
        // makes it a plain message.
        var kind = item.Severity switch
        {
            LogSeverity.Debug or LogSeverity.Info => LogKind.Message,
            LogSeverity.Warning => LogKind.Warning,
            _ => LogKind.Error,
        };

        var text = string.Format(
            CultureInfo.InvariantCulture, "[{0}][{1}]: {2}", item.ModuleName, LogTimeText.Of(item), item.Message);
        Log.Write(kind, text);
    }
}
