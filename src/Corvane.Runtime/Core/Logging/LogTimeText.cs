using System.Globalization;

namespace Corvane.Runtime.Core.Logging;

/// <summary>A record's time as the appenders print it: invariant general short date and long time.</summary>
internal static class LogTimeText
{
    public static string Of(LogItem item) => item.RecordTime.ToString("G", CultureInfo.InvariantCulture);
}
