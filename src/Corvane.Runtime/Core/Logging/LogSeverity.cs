namespace Corvane.Runtime.Core.Logging;

/// <summary>How much a module log record matters.</summary>
public enum LogSeverity
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
