using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.Tests.Core.Logging;

/// <summary>Keeps every record it is given.</summary>
internal sealed class RecordingAppender : ILogAppender
{
    public List<LogItem> Items { get; } = [];

    public void AppendLog(LogItem item) => Items.Add(item);
}
