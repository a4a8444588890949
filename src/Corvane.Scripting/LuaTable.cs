using Corvane.Scripting.Binding;
using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>
/// A Lua table that the host reads and writes without metamethods. Typed reads of a value of another type throw
/// <see cref="ScriptArgumentException"/>.
/// </summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>The length of the array part, as the # operator gives it for a plain table.</summary>
    public int Length
    {
        get
        {
            var L = State.MainThread;
            Push(L);
            var length = (int)LuaApi.ObjLen(L, -1);
            LuaApi.Pop(L, 1);
            return length;
        }
    }

    /// <summary>Reads <c>t[key]</c> as a script would, metamethods included, inside a protected call.</summary>
    public T Lookup<T>(string key)
    {
        var L = State.MainThread;
        Push(L);
        ScriptMarshal.PushString(L, key);
        State.CallCore("index"u8, 2, 1);
        try
        {
            return ScriptMarshal.Read<T>(L, -1);
        }
        finally
        {
            LuaApi.Pop(L, 1);
        }
    }

    public T Get<T>(string key)
    {
        var L = State.MainThread;
        Push(L);
        ScriptMarshal.PushString(L, key);
        LuaApi.RawGet(L, -2);
        return TakeValue<T>(L);
    }

    /// <summary>The value at a 1-based position of the array part.</summary>
    public T Get<T>(int index)
    {
        var L = State.MainThread;
        Push(L);
        LuaApi.RawGetI(L, -1, index);
        return TakeValue<T>(L);
    }

    public void Set<T>(string key, T value)
    {
        var L = State.MainThread;
        Push(L);
        ScriptMarshal.PushString(L, key);
        ScriptMarshal.Push(State, L, value);
        LuaApi.RawSet(L, -3);
        LuaApi.Pop(L, 1);
    }

    public void Set<T>(int index, T value)
    {
        var L = State.MainThread;
        Push(L);
        ScriptMarshal.Push(State, L, value);
        LuaApi.RawSetI(L, -2, index);
        LuaApi.Pop(L, 1);
    }

    /// <summary>The array part, read as values of one type.</summary>
    public T[] ToArray<T>()
    {
        var L = State.MainThread;
        Push(L);
        var result = ScriptMarshal.ReadArray<T>(L, -1, 0);
        LuaApi.Pop(L, 1);
        return result;
    }

    private static T TakeValue<T>(nint L)
    {
        try
        {
            return ScriptMarshal.Read<T>(L, -1);
        }
        finally
        {
            LuaApi.Pop(L, 2);
        }
    }
}
