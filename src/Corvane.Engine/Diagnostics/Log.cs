using System.Buffers;
using System.Diagnostics;
using System.Text;

namespace Corvane.Engine.Diagnostics;

/// <summary>The kinds of console message, by the numbers that content and scripts use.</summary>
[Script]
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Message = 3,
    Exception = 4,
}

/// <summary>One message on the console.</summary>
/// <param name="Context">The scene object or asset the message is about, if any.</param>
/// <param name="StackTrace">Where it was logged; empty for messages from other threads.</param>
public readonly record struct LogEntry(LogKind Kind, string Text, EngineObject? Context, string StackTrace);

/// <summary>
/// The engine console. Messages go to standard error, and main-thread ones are also raised synchronously as
/// <see cref="MessageLogged"/>. Assertions only report. Its own frames are hidden from the stacks it takes, so that
/// a stack begins at the caller however the compiler inlined or tail-called the way in.
/// </summary>
[Script]
[StackTraceHidden]
public static class Log
{
    private static readonly Lock writeLock = new();
    private static int errorCount;

    /// <summary>False switches the console off entirely, apart from <see cref="Filter"/>.</summary>
    [Script]
    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// The least important kind still shown. <see cref="LogKind.Error"/> shows errors and exceptions only;
    /// <see cref="LogKind.Message"/> or above shows everything.
    /// </summary>
    [Script]
    public static LogKind Filter { get; set; } = LogKind.Exception;

    /// <summary>Where shown messages are written; standard error unless a host changes it.</summary>
    public static TextWriter Output { get; set; } = System.Console.Error;

    /// <summary>Errors, failed assertions and exceptions logged since the process started, shown or not.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>
    /// Raised on the main thread for each message logged there, shown or filtered alike, with the stack of the call
    /// that logged it. Taking that stack is most of what a message costs, so it is taken only while someone listens.
    /// </summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>
    /// Raised on whichever thread logged it, for each exception logged, with its text (which holds the exception's own
    /// stack): for keepers of exception reports, which need no stack of the logging call.
    /// </summary>
    public static event Action<string>? ExceptionLogged;

    /// <summary>The thread that runs frames; messages from others are written but not raised.</summary>
    public static int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;

    [Script]
    public static void Info(string text, EngineObject? context = null) => Write(LogKind.Message, text, context);

    [Script]
    public static void Warning(string text, EngineObject? context = null) => Write(LogKind.Warning, text, context);

    [Script]
    public static void Error(string text, EngineObject? context = null) => Write(LogKind.Error, text, context);

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(LogKind.Exception, exception.ToString(), context);

    /// <summary>Reports a failed condition; never throws.</summary>
    public static void Assert(bool condition, string text = "Assertion failed", EngineObject? context = null)
    {
        if (!condition)
            Write(LogKind.Assert, text, context);
    }

    public static void Write(LogKind kind, string text, EngineObject? context = null)
    {
        if (kind is LogKind.Error or LogKind.Assert or LogKind.Exception)
            Interlocked.Increment(ref errorCount);

        var onMain = Environment.CurrentManagedThreadId == MainThreadId;
        if (Enabled && Shows(kind))
            Print(kind, text);

        if (onMain && MessageLogged is { } handlers)
        {
            var stack = new StackTrace(0, false).ToString();
            handlers(new LogEntry(kind, text, context, stack));
        }

        if (kind == LogKind.Exception)
            ExceptionLogged?.Invoke(text);
    }

    /// <summary>
    /// Writes a message that comes as UTF-8 bytes after a prefix of the caller's, as the scripts' messages do. While
    /// nobody listens for messages it is decoded into a rented buffer rather than into a string, so that writing it
    /// leaves no garbage.
    /// </summary>
    public static void Write(LogKind kind, string prefix, ReadOnlySpan<byte> utf8)
    {
        var onMain = Environment.CurrentManagedThreadId == MainThreadId;
        if ((onMain && MessageLogged is not null) || (kind == LogKind.Exception && ExceptionLogged is not null))
        {
            Write(kind, prefix + Encoding.UTF8.GetString(utf8));
            return;
        }

        if (kind is LogKind.Error or LogKind.Assert or LogKind.Exception)
            Interlocked.Increment(ref errorCount);
        if (!Enabled || !Shows(kind))
            return;

        var chars = ArrayPool<char>.Shared.Rent(Encoding.UTF8.GetMaxCharCount(utf8.Length));
        try
        {
            var count = Encoding.UTF8.GetChars(utf8, chars);
            lock (writeLock)
            {
                Output.Write(KindPrefix(kind));
                Output.Write(prefix);
                Output.WriteLine(chars.AsSpan(0, count));
            }
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>Whether <see cref="Filter"/> lets a kind through.</summary>
    public static bool Shows(LogKind kind) => Filter switch
    {
        LogKind.Error => kind is LogKind.Error or LogKind.Exception,
        LogKind.Exception => true,
        _ => kind <= Filter || kind == LogKind.Exception,
    };

    private static void Print(LogKind kind, string text)
    {
        lock (writeLock)
        {
            Output.Write(KindPrefix(kind));
            Output.WriteLine(text);
        }
    }

    private static string KindPrefix(LogKind kind) =>
        kind switch
        {
            LogKind.Error => "error: ",
            LogKind.Assert => "assert: ",
            LogKind.Warning => "warning: ",
            LogKind.Exception => "exception: ",
            _ => "",
        };
}
