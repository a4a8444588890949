namespace Corvane.Scripting;

public sealed partial class LuaState
{
    private static readonly Lock aheadLock = new();
    private static Task<LuaState>? openingAhead;

    /// <summary>
    /// Starts opening a state on a worker thread, for the next <see cref="TakeOpened"/>: loading LuaJIT, its
    /// libraries and the prelude, and making the bound classes take about as long as a first frame's other work, which
    /// the main thread does meanwhile. Call it once the window's libraries are loaded, so that LuaJIT's room for
    /// compiled code is judged in the address space that it will keep (see LuaLibrary). Nothing happens while a state
    /// opened ahead waits to be taken.
    /// </summary>
    public static void OpenAhead()
    {
        lock (aheadLock)
            openingAhead ??= Task.Run(static () => new LuaState());
    }

    /// <summary>
    /// The state that <see cref="OpenAhead"/> opened, once it is open, now reading scripts through
    /// <paramref name="fileReader"/>; a new state when none was opened ahead. From here on it is the taker's thread's
    /// alone. What opening a state throws (LuaJIT missing, say) is thrown here, on the taker's thread.
    /// </summary>
    public static LuaState TakeOpened(ScriptFileReader fileReader)
    {
        Task<LuaState>? opening;
        lock (aheadLock)
        {
            opening = openingAhead;
            openingAhead = null;
        }

        if (opening is null)
            return new LuaState(fileReader);
        var state = opening.GetAwaiter().GetResult();
        state.FileReader = fileReader;
        return state;
    }
}
