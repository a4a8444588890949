namespace Corvane.Runtime.DevTools.Gui.Debugging;

/// <summary>One message that the log console captured.</summary>
public sealed class DebugLogItem
{
    public DebugLogItem(DateTime logTime, LogKind logType, string logMessage, string stackTrack)
    {
        LogTime = logTime;
        LogType = logType;
        LogMessage = logMessage;
        StackTrack = stackTrack;
        var lineFeed = logMessage.IndexOf('\n', StringComparison.Ordinal);
        FirstRowMessage = lineFeed < 0 ? logMessage : logMessage[..lineFeed];
    }

    /// <summary>The local date and time of the capture.</summary>
    public DateTime LogTime { get; }

    /// <summary>The kind as the console files it: error, warning or message.</summary>
    public LogKind LogType { get; }

    public string LogMessage { get; }

    /// <summary>Where the message was logged.</summary>
    public string StackTrack { get; }

    /// <summary>The message up to its first line feed; all of it when it has none.</summary>
    public string FirstRowMessage { get; }

    /// <summary>The row that the console's list shows, made once when the entry is captured.</summary>
    internal string RowText { get; set; } = "";
}
