using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>Lua functions to delegates and back.</summary>
public static unsafe partial class ScriptMarshal
{
    /// <summary>
    /// A delegate from a Lua function, with an optional owner table passed first on each call; the same function and
    /// owner give the same delegate, so removing by the function works. A host delegate passes as it is; nil is null.
    /// </summary>
    public static T? ToDelegate<T>(nint L, int index, int argument, int ownerIndex = 0) where T : Delegate =>
        (T?)ToDelegate(L, index, argument, typeof(T), ownerIndex);

    /// <summary>A type's name as C# writes it, such as Action&lt;int&gt;.</summary>
    public static string FriendlyName(Type type) => type.IsGenericType
        ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(FriendlyName)) + ">"
        : type.Name;

    public static Delegate? ToDelegate(nint L, int index, int argument, Type type, int ownerIndex = 0)
    {
        var luaType = LuaApi.Type(L, index);
        if (luaType <= LuaApi.TypeNil)
            return null;
        if (luaType == LuaApi.TypeUserdata && ObjectAt(L, index) is Delegate hosted)
        {
            return type.IsInstanceOfType(hosted)
                ? hosted
                : throw WrongType(L, index, argument, $"a function or a {FriendlyName(type)}");
        }

        if (luaType != LuaApi.TypeFunction)
            throw WrongType(L, index, argument, $"a function or a {FriendlyName(type)}");

        var state = LuaState.OfThread(L);
        var owner = ownerIndex > 0 && !IsNil(L, ownerIndex) ? (nint)LuaApi.ToPointer(L, ownerIndex) : 0;
        var key = ((nint)LuaApi.ToPointer(L, index), owner, type);
        if (state.Delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known))
            return known;

        var factory = DelegateFactory.For(type)
            ?? throw new ScriptArgumentException($"argument {argument}: {type.Name} is not a bound delegate type");
        LuaApi.PushValue(L, index);
        var function = (LuaFunction)state.TakeReference(L);
        LuaReference? ownerReference = null;
        if (owner != 0)
        {
            LuaApi.PushValue(L, ownerIndex);
            ownerReference = state.TakeReference(L);
        }

        var callback = new LuaCallback(function, ownerReference);
        var made = factory(callback);
        LuaCallback.Track(made, callback);
        state.Delegates[key] = new WeakReference<Delegate>(made);
        return made;
    }
}
