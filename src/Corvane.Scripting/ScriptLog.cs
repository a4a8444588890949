namespace Corvane.Scripting;

/// <summary>The binding layer's debug log: script messages on the engine console, marked as coming from Lua.</summary>
public static class ScriptLog
{
    /// <summary>False keeps script messages off the console; errors still go through.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Write(LogKind kind, string text)
    {
        if (!Enabled && kind is not (LogKind.Error or LogKind.Exception))
            return;
        Log.Write(kind, "[lua] " + text);
    }

    /// <summary>A message as the script's UTF-8 bytes, which need not become a string on the way.</summary>
    public static void Write(LogKind kind, ReadOnlySpan<byte> utf8)
    {
        if (!Enabled && kind is not (LogKind.Error or LogKind.Exception))
            return;
        Log.Write(kind, "[lua] ", utf8);
    }

    public static void Info(string text) => Write(LogKind.Message, text);

    public static void Warning(string text) => Write(LogKind.Warning, text);

    public static void Error(string text) => Write(LogKind.Error, text);

    /// <summary>Logs a script error with its Lua traceback, which names the file and line.</summary>
    public static void Error(LuaScriptException exception) => Write(LogKind.Error, exception.ToString());
}
