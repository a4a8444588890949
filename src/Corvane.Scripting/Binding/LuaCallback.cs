using System.ComponentModel;
using System.Runtime.CompilerServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>
/// A Lua function, with the owner table that it is called on if it was given one, behind a host delegate. Once its
/// state is closed the delegate does nothing and returns default values: host events that outlive the state stay safe.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class LuaCallback
{
    /// <summary>The callback behind each delegate made from a Lua function, held no longer than the delegate.</summary>
    private static readonly ConditionalWeakTable<Delegate, LuaCallback> behind = new();

    internal LuaCallback(LuaFunction function, LuaReference? owner)
    {
        Function = function;
        Owner = owner;
    }

    public LuaFunction Function { get; }

    public LuaReference? Owner { get; }

    public LuaState State => Function.State;

    public bool IsAlive => Function.IsAlive && (Owner is null || Owner.IsAlive);

    /// <summary>
    /// Whether a delegate was made from a Lua function whose state has since been closed: it does nothing any more,
    /// but a host list that keeps it keeps the closed state's memory too, so such lists drop it. A host delegate is
    /// never inert, and neither is null.
    /// </summary>
    public static bool IsInert(Delegate? handler) =>
        handler is not null && behind.TryGetValue(handler, out var callback) && !callback.IsAlive;

    internal static void Track(Delegate made, LuaCallback callback) => behind.AddOrUpdate(made, callback);

    /// <summary>Pushes the handler, the function and the owner; the caller pushes arguments and calls <see cref="End"/>.</summary>
    public nint Begin(out int handler)
    {
        var L = Function.Begin(out handler);
        Owner?.Push(L);
        return L;
    }

    /// <summary>Calls with the arguments pushed since <see cref="Begin"/>; a Lua error is thrown as a host exception.</summary>
    public void End(nint L, int handler, int arguments, int results) =>
        State.Finish(L, handler, arguments + (Owner is null ? 0 : 1), results);

    /// <summary>Reads and pops the one result of a call.</summary>
    public T Result<T>(nint L)
    {
        try
        {
            return ScriptMarshal.Read<T>(L, -1);
        }
        finally
        {
            LuaApi.Pop(L, 1);
        }
    }
}

/// <summary>Makes delegates of bound delegate types from Lua functions; one delegate per function, owner and type.</summary>
internal static class DelegateFactory
{
    private static readonly Dictionary<Type, Func<LuaCallback, Delegate>> factories = [];

    public static void Register(Type type, Func<LuaCallback, Delegate> factory)
    {
        lock (factories)
            factories[type] = factory;
    }

    public static Func<LuaCallback, Delegate>? For(Type type)
    {
        lock (factories)
            return factories.GetValueOrDefault(type);
    }
}
