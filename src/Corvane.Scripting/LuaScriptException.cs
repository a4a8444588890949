namespace Corvane.Scripting;

/// <summary>
/// A Lua error that reached the host: the script's message, with the file and line where it was raised, and the Lua
/// traceback. Thrown back into Lua, it becomes the same error again.
/// </summary>
public sealed class LuaScriptException(string message, string traceback) : Exception(message)
{
    /// <summary>The Lua stack where the error was raised, as the Lua debug library prints it.</summary>
    public string LuaTraceback { get; } = traceback;

    public override string ToString() => LuaTraceback.Length == 0 ? Message : Message + "\n" + LuaTraceback;

    /// <summary>Splits what the traceback handler returns into the message and the stack below it.</summary>
    internal static LuaScriptException FromHandlerText(string text)
    {
        const string marker = "\nstack traceback:";
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? new LuaScriptException(text, "") : new LuaScriptException(text[..at], text[(at + 1)..]);
    }
}

/// <summary>A call from a script that the bound member refused: wrong arguments, a wrong self, a missing object.</summary>
public sealed class ScriptArgumentException(string message) : Exception(message);
