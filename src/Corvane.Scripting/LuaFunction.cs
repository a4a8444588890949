using Corvane.Scripting.Binding;

namespace Corvane.Scripting;

/// <summary>
/// A Lua function that the host can call. Calls with up to four arguments and one result make no managed garbage.
/// A Lua error comes back as <see cref="LuaScriptException"/>; calls nest through the host and back.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    public void Call()
    {
        var L = Begin(out var handler);
        State.Finish(L, handler, 0, 0);
    }

    public void Call<T1>(T1 a)
    {
        var L = Begin(out var handler);
        ScriptMarshal.Push(State, L, a);
        State.Finish(L, handler, 1, 0);
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        var L = Begin(out var handler);
        ScriptMarshal.Push(State, L, a);
        ScriptMarshal.Push(State, L, b);
        State.Finish(L, handler, 2, 0);
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        var L = Begin(out var handler);
        ScriptMarshal.Push(State, L, a);
        ScriptMarshal.Push(State, L, b);
        ScriptMarshal.Push(State, L, c);
        State.Finish(L, handler, 3, 0);
    }

    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        var L = Begin(out var handler);
        ScriptMarshal.Push(State, L, a);
        ScriptMarshal.Push(State, L, b);
        ScriptMarshal.Push(State, L, c);
        ScriptMarshal.Push(State, L, d);
        State.Finish(L, handler, 4, 0);
    }

    public TResult Invoke<TResult>()
    {
        var L = Begin(out var handler);
        State.Finish(L, handler, 0, 1);
        return Result<TResult>(L);
    }

    public TResult Invoke<T1, TResult>(T1 a)
    {
        var L = Begin(out var handler);
        ScriptMarshal.Push(State, L, a);
        State.Finish(L, handler, 1, 1);
        return Result<TResult>(L);
    }

    public TResult Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        var L = Begin(out var handler);
        ScriptMarshal.Push(State, L, a);
        ScriptMarshal.Push(State, L, b);
        State.Finish(L, handler, 2, 1);
        return Result<TResult>(L);
    }

    /// <summary>Calls with any arguments and returns every result, as the host sees Lua values.</summary>
    public object?[] CallAll(params object?[] arguments)
    {
        var L = Begin(out var handler);
        foreach (var argument in arguments)
            ScriptMarshal.PushAny(L, State, argument);
        State.Finish(L, handler, arguments.Length, Native.LuaApi.MultipleResults);
        var count = Native.LuaApi.GetTop(L) - handler + 1;
        var results = new object?[count];
        for (var i = 0; i < count; i++)
            results[i] = ScriptMarshal.ToAny(L, handler + i);
        Native.LuaApi.SetTop(L, handler - 1);
        return results;
    }

    /// <summary>Pushes the handler and the function; for glue that pushes its own arguments.</summary>
    internal nint Begin(out int handler)
    {
        if (!IsAlive)
            throw new ObjectDisposedException(nameof(LuaFunction), "The function is from a Lua state that is closed.");
        var L = State.MainThread;
        handler = State.PushHandler(L);
        Push(L);
        return L;
    }

    private TResult Result<TResult>(nint L)
    {
        try
        {
            return ScriptMarshal.Read<TResult>(L, -1);
        }
        finally
        {
            Native.LuaApi.Pop(L, 1);
        }
    }
}
