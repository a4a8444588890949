namespace Corvane.Scripting;

/// <summary>The events that a debug hook asks for.</summary>
[Flags]
public enum LuaHookMask
{
    None = 0,
    Call = 1,
    Return = 2,
}

/// <summary>
/// One call or return event as a debug hook sees it: the event kind (0 for a call, 1 for a return), and the function's
/// short source name, the line where it is defined and its name ("" when the caller gives it none). The texts are
/// kept by the state and handed out again for the same function, so a hook can compare them by reference and keep
/// them without copying.
/// </summary>
public readonly struct LuaDebugInfo(int eventKind, string shortSource, int lineDefined, string name)
{
    public const int CallEvent = 0;
    public const int ReturnEvent = 1;

    public int Event { get; } = eventKind;

    public string ShortSource { get; } = shortSource;

    public int LineDefined { get; } = lineDefined;

    public string Name { get; } = name;
}

/// <summary>
/// A debug hook of a Lua state, called on the thread that runs the scripts for each event it asked for. What it throws
/// is caught: the state logs it once and removes the hook.
/// </summary>
public delegate void LuaDebugHook(LuaState state, in LuaDebugInfo info);
