namespace Corvane.Scripting;

/// <summary>
/// A script beat table, such as "UpdateBeat", for host code that adds and removes handlers: it keeps the table and its
/// functions "Add" and "Remove". Disposing it lets go of all three; so does closing the state.
/// </summary>
public sealed class LuaBeatEvent : IDisposable
{
    private LuaTable? table;
    private LuaFunction? add;
    private LuaFunction? remove;

    /// <summary>Wraps a beat table; fails when it lacks Add or Remove.</summary>
    public LuaBeatEvent(LuaTable beat)
    {
        table = beat;
        add = beat.Lookup<LuaFunction>("Add") ?? throw new LuaScriptException("the beat table has no Add", "");
        remove = beat.Lookup<LuaFunction>("Remove") ?? throw new LuaScriptException("the beat table has no Remove", "");
    }

    public bool IsAlive => table is { IsAlive: true } && add is not null && remove is not null;

    /// <summary>Adds a handler, called with the owner first when one is given.</summary>
    public void Add(LuaFunction handler, LuaTable? owner = null) => Live(add).Call(table, handler, owner);

    public void Remove(LuaFunction handler, LuaTable? owner = null) => Live(remove).Call(table, handler, owner);

    public void Dispose()
    {
        table?.Dispose();
        add?.Dispose();
        remove?.Dispose();
        table = null;
        add = null;
        remove = null;
    }

    private LuaFunction Live(LuaFunction? function) => function is not null && IsAlive
        ? function
        : throw new ObjectDisposedException(nameof(LuaBeatEvent), "The beat is disposed or its state is closed.");
}
