namespace Corvane.Runtime.Core.Logging;

/// <summary>Somewhere module log records go: the console, a file.</summary>
public interface ILogAppender
{
    /// <summary>Takes one record. An exception thrown here reaches the code that logged.</summary>
    void AppendLog(LogItem item);
}
