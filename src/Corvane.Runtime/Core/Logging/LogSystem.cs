namespace Corvane.Runtime.Core.Logging;

/// <summary>
/// The registry of module loggers and the one destination they share. It lives for the whole process, across
/// restarts of the game, with its loggers and appenders.
/// </summary>
public static class LogSystem
{
    private static readonly LogDestination destination = new();

    /// <summary>Module names are compared ordinally: "Pool" and "pool" are two modules.</summary>
    private static readonly Dictionary<string, Logger> loggers = new(StringComparer.Ordinal);

    /// <summary>The switches of <see cref="LogActType"/>, one bit each.</summary>
    private static int logFlag;

    /// <summary>The logger of a module, made on the first request and the same one later. Any thread may ask.</summary>
    public static Logger GetLogger(string moduleName)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        lock (loggers)
        {
            if (!loggers.TryGetValue(moduleName, out var logger))
            {
                logger = new Logger(destination, moduleName);
                loggers.Add(moduleName, logger);
            }

            return logger;
        }
    }

    public static void AddAppender(ILogAppender appender) => destination.AddAppender(appender);

    public static bool RemoveAppender(ILogAppender appender) => destination.RemoveAppender(appender);

    public static void ClearAppenders() => destination.ClearAppenders();

    /// <summary>Whether the switch is on; its number is taken modulo 32.</summary>
    public static bool IsLogAct(LogActType type) => (logFlag & Bit(type)) != 0;

    public static void SetLogAct(LogActType type, bool act)
    {
        if (act)
            logFlag |= Bit(type);
        else
            logFlag &= ~Bit(type);
    }

    /// <summary>Turns every switch off.</summary>
    public static void UnActAllLog() => logFlag = 0;

    private static int Bit(LogActType type) => 1 << ((int)type & 31);
}
