using Corvane.Scripting.Binding;
using Corvane.Scripting.Native;

namespace Corvane.Scripting;

public sealed unsafe partial class LuaState
{
    /// <summary>Fixed registry slots, below the ones that references take, so that any thread of the state finds them.</summary>
    internal const int StateIdKey = -1;
    internal const int CacheKey = -2;
    internal const int Int64MakeKey = -3;
    internal const int UInt64MakeKey = -4;
    internal const int Int64BoxKey = -5;
    internal const int Vector2Key = -6;
    internal const int Vector3Key = -7;
    internal const int Vector4Key = -8;
    internal const int QuaternionKey = -9;
    internal const int ColorKey = -10;

    private readonly Dictionary<Type, int> metatables = [];
    private readonly Dictionary<Type, int> metatableCache = [];
    private long* int64Box;

    /// <summary>Delegates made from Lua functions, by function, owner and type, while the host holds them.</summary>
    internal Dictionary<(nint Function, nint Owner, Type Type), WeakReference<Delegate>> Delegates { get; } = [];

    /// <summary>The state of any of its threads, found through the registry.</summary>
    internal static LuaState OfThread(nint L)
    {
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, StateIdKey);
        var id = (int)(nint)LuaApi.ToUserdata(L, -1);
        LuaApi.Pop(L, 1);
        return ById(id) ?? throw new ObjectDisposedException(nameof(LuaState), "The Lua state is closed.");
    }

    /// <summary>Pushes the one Lua value of a host object, making it on first use.</summary>
    internal void PushObject(nint L, object obj)
    {
        if (obj is LuaReference reference)
        {
            reference.Push(L);
            return;
        }

        var handle = Objects.HandleOf(obj);
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, CacheKey);
        LuaApi.RawGetI(L, -1, handle);
        if (LuaApi.Type(L, -1) == LuaApi.TypeUserdata)
        {
            LuaApi.Remove(L, -2);
            return;
        }

        LuaApi.Pop(L, 1);
        ScriptMarshal.NewObjectValue(L, handle, Id);
        Objects.Hold(handle);
        KeepRoomForReleases();
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, MetatableOf(obj.GetType()));
        LuaApi.SetMetatable(L, -2);
        LuaApi.PushValue(L, -1);
        LuaApi.RawSetI(L, -3, handle);
        LuaApi.Remove(L, -2);
    }

    /// <summary>Lua's collector reports released values into a list; as large as the table, reporting allocates nothing.</summary>
    private void KeepRoomForReleases()
    {
        if (deadHandles.Capacity < Objects.Capacity)
            deadHandles.Capacity = Objects.Capacity;
    }

    /// <summary>Records the registry slot of a bound class's metatable.</summary>
    internal void SetMetatable(Type type, int reference)
    {
        metatables[type] = reference;
        metatableCache.Clear();
    }

    internal bool IsBound(Type type) => metatables.ContainsKey(type);

    /// <summary>The metatable of the nearest bound class, then of a bound interface, then of plain objects.</summary>
    private int MetatableOf(Type type)
    {
        if (metatableCache.TryGetValue(type, out var reference))
            return reference;

        reference = 0;
        for (var t = type; t is not null && reference == 0; t = t.BaseType)
        {
            if (t == typeof(object))
                break;
            metatables.TryGetValue(t.IsGenericType && !metatables.ContainsKey(t) ? t.GetGenericTypeDefinition() : t,
                out reference);
        }

        if (reference == 0)
        {
            foreach (var face in type.GetInterfaces())
            {
                if (metatables.TryGetValue(face, out reference))
                    break;
                if (face.IsGenericType && metatables.TryGetValue(face.GetGenericTypeDefinition(), out reference))
                    break;
            }
        }

        if (reference == 0)
            reference = metatables[typeof(object)];
        metatableCache[type] = reference;
        return reference;
    }

    /// <summary>Pushes a boxed 64-bit integer, made by LuaJIT from the box that the host wrote it into.</summary>
    internal void PushInt64(nint L, long value, bool unsigned)
    {
        if (int64Box == null)
        {
            LuaApi.PushNumber(L, unsigned ? (ulong)value : value);
            return;
        }

        *int64Box = value;
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, unsigned ? UInt64MakeKey : Int64MakeKey);
        if (LuaApi.PCall(L, 0, 1, 0) != LuaApi.StatusOk)
        {
            LuaApi.Pop(L, 1);
            LuaApi.PushNumber(L, unsigned ? (ulong)value : value);
        }
    }

    /// <summary>Takes the table that host.lua returned: the 64-bit box, its makers and two zeros to calibrate on.</summary>
    private void OpenInt64(nint L, int table)
    {
        LuaApi.PushBytes(L, "box"u8);
        LuaApi.RawGet(L, table);
        int64Box = (long*)LuaApi.ToPointer(L, -1);
        LuaApi.RawSetI(L, LuaApi.RegistryIndex, Int64BoxKey);

        LuaApi.PushBytes(L, "make"u8);
        LuaApi.RawGet(L, table);
        LuaApi.RawSetI(L, LuaApi.RegistryIndex, Int64MakeKey);
        LuaApi.PushBytes(L, "umake"u8);
        LuaApi.RawGet(L, table);
        LuaApi.RawSetI(L, LuaApi.RegistryIndex, UInt64MakeKey);

        LuaApi.PushBytes(L, "zero"u8);
        LuaApi.RawGet(L, table);
        LuaApi.PushBytes(L, "uzero"u8);
        LuaApi.RawGet(L, table);
        ScriptMarshal.CalibrateInt64(L, -2, -1);
        LuaApi.Pop(L, 2);
    }
}
