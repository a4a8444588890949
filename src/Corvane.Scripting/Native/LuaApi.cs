using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Scripting.Native;

/// <summary>
/// The LuaJIT C API. Only calls that cannot raise a Lua error are declared here, apart from the protected entries
/// (<c>lua_pcall</c>, <c>lua_resume</c>) and loaders that report by status: raising from under a managed frame ends the
/// process. Calls that never allocate, and so never run a collection step with its finalizers, skip the GC transition.
/// </summary>
internal static unsafe partial class LuaApi
{
    public const string Library = "corvane-luajit";

    public const int RegistryIndex = -10000;
    public const int GlobalsIndex = -10002;
    public const int MultipleResults = -1;

    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;
    public const int TypeThread = 8;

    /// <summary>LuaJIT's boxed C data, among them 64-bit integers.</summary>
    public const int TypeCData = 10;

    public const int StatusOk = 0;
    public const int StatusYield = 1;

    public const int GcCollect = 2;
    public const int GcCount = 3;
    public const int GcCountBytes = 4;
    public const int GcStep = 5;

    /// <summary>The debug hook's call event.</summary>
    public const int HookCall = 0;

    /// <summary>The debug hook's return event.</summary>
    public const int HookReturn = 1;

    public const int MaskCall = 1;
    public const int MaskReturn = 2;

    /// <summary>The JIT mode that addresses the whole compiler, with its flags.</summary>
    public const int JitModeEngine = 0;
    public const int JitModeOff = 0x0000;
    public const int JitModeOn = 0x0100;
    public const int JitModeFlush = 0x0200;

    public static int UpvalueIndex(int i) => GlobalsIndex - i;

    [LibraryImport(Library, EntryPoint = "luaL_newstate")]
    public static partial nint NewState();

    [LibraryImport(Library, EntryPoint = "lua_close")]
    public static partial void Close(nint L);

    [LibraryImport(Library, EntryPoint = "luaL_openlibs")]
    public static partial void OpenLibs(nint L);

    [LibraryImport(Library, EntryPoint = "lua_gettop")]
    [SuppressGCTransition]
    public static partial int GetTop(nint L);

    [LibraryImport(Library, EntryPoint = "lua_settop")]
    [SuppressGCTransition]
    public static partial void SetTop(nint L, int index);

    public static void Pop(nint L, int count) => SetTop(L, -count - 1);

    [LibraryImport(Library, EntryPoint = "lua_pushvalue")]
    [SuppressGCTransition]
    public static partial void PushValue(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_remove")]
    [SuppressGCTransition]
    public static partial void Remove(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_insert")]
    [SuppressGCTransition]
    public static partial void Insert(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_replace")]
    [SuppressGCTransition]
    public static partial void Replace(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_checkstack")]
    public static partial int CheckStack(nint L, int extra);

    [LibraryImport(Library, EntryPoint = "lua_type")]
    [SuppressGCTransition]
    public static partial int Type(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_tonumber")]
    [SuppressGCTransition]
    public static partial double ToNumber(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_toboolean")]
    [SuppressGCTransition]
    public static partial int ToBoolean(nint L, int index);

    /// <summary>Converts a number in place to a string, which allocates; only called on strings here.</summary>
    [LibraryImport(Library, EntryPoint = "lua_tolstring")]
    public static partial byte* ToLString(nint L, int index, out nuint length);

    [LibraryImport(Library, EntryPoint = "lua_objlen")]
    [SuppressGCTransition]
    public static partial nuint ObjLen(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_touserdata")]
    [SuppressGCTransition]
    public static partial void* ToUserdata(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_topointer")]
    [SuppressGCTransition]
    public static partial void* ToPointer(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawequal")]
    [SuppressGCTransition]
    public static partial int RawEqual(nint L, int a, int b);

    [LibraryImport(Library, EntryPoint = "lua_pushnil")]
    [SuppressGCTransition]
    public static partial void PushNil(nint L);

    [LibraryImport(Library, EntryPoint = "lua_pushnumber")]
    [SuppressGCTransition]
    public static partial void PushNumber(nint L, double value);

    [LibraryImport(Library, EntryPoint = "lua_pushboolean")]
    [SuppressGCTransition]
    public static partial void PushBoolean(nint L, int value);

    [LibraryImport(Library, EntryPoint = "lua_pushlightuserdata")]
    [SuppressGCTransition]
    public static partial void PushLightUserdata(nint L, void* pointer);

    [LibraryImport(Library, EntryPoint = "lua_pushlstring")]
    public static partial void PushLString(nint L, byte* bytes, nuint length);

    [LibraryImport(Library, EntryPoint = "lua_pushcclosure")]
    public static partial void PushCClosure(nint L, delegate* unmanaged[Cdecl]<nint, int> function, int upvalues);

    [LibraryImport(Library, EntryPoint = "lua_createtable")]
    public static partial void CreateTable(nint L, int arrayCount, int hashCount);

    [LibraryImport(Library, EntryPoint = "lua_newuserdata")]
    public static partial void* NewUserdata(nint L, nuint size);

    [LibraryImport(Library, EntryPoint = "lua_rawget")]
    [SuppressGCTransition]
    public static partial void RawGet(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawgeti")]
    [SuppressGCTransition]
    public static partial void RawGetI(nint L, int index, int key);

    [LibraryImport(Library, EntryPoint = "lua_rawset")]
    public static partial void RawSet(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawseti")]
    public static partial void RawSetI(nint L, int index, int key);

    [LibraryImport(Library, EntryPoint = "lua_getmetatable")]
    [SuppressGCTransition]
    public static partial int GetMetatable(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_setmetatable")]
    public static partial int SetMetatable(nint L, int index);

    [LibraryImport(Library, EntryPoint = "lua_pcall")]
    public static partial int PCall(nint L, int arguments, int results, int handler);

    [LibraryImport(Library, EntryPoint = "lua_resume")]
    public static partial int Resume(nint L, int arguments);

    [LibraryImport(Library, EntryPoint = "lua_status")]
    [SuppressGCTransition]
    public static partial int Status(nint L);

    [LibraryImport(Library, EntryPoint = "lua_gc")]
    public static partial int Gc(nint L, int what, int data);

    [LibraryImport(Library, EntryPoint = "luaL_loadbuffer")]
    public static partial int LoadBuffer(nint L, byte* buffer, nuint size, byte* chunkName);

    [LibraryImport(Library, EntryPoint = "luaL_ref")]
    public static partial int Ref(nint L, int table);

    [LibraryImport(Library, EntryPoint = "luaL_unref")]
    public static partial void Unref(nint L, int table, int reference);

    /// <summary>
    /// Sets the debug hook, or removes it with a null function or a zero mask. The hook is the global state's, so it
    /// sees every coroutine's calls too.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_sethook")]
    public static partial int SetHook(nint L, delegate* unmanaged[Cdecl]<nint, LuaDebug*, void> hook, int mask, int count);

    /// <summary>
    /// Fills a debug record that a hook was handed. With "nS" it reads the name and source fields only, which
    /// neither allocates nor raises.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_getinfo")]
    public static partial int GetInfo(nint L, byte* what, LuaDebug* record);

    /// <summary>Switches the JIT compiler on or off, or flushes its compiled code; 1 on success.</summary>
    [LibraryImport(Library, EntryPoint = "luaJIT_setmode")]
    public static partial int JitSetMode(nint L, int index, int mode);

    public static bool IsNoneOrNil(nint L, int index) => Type(L, index) <= TypeNil;

    /// <summary>Pushes a string given as UTF-8 bytes, such as a literal.</summary>
    public static void PushBytes(nint L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            PushLString(L, p, (nuint)bytes.Length);
    }

    /// <summary>Reads a string at an index without copying; empty for anything that is no string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadOnlySpan<byte> StringBytes(nint L, int index)
    {
        if (Type(L, index) != TypeString)
            return default;
        var p = ToLString(L, index, out var length);
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }
}

/// <summary>The C API's debug record, as a hook is handed it; the text fields point into the Lua state.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LuaDebug
{
    /// <summary>The size of <see cref="ShortSource"/>, the C API's id size.</summary>
    public const int ShortSourceSize = 60;

    public int Event;
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    public int CurrentLine;
    public int Upvalues;
    public int LineDefined;
    public int LastLineDefined;
    public fixed byte ShortSource[ShortSourceSize];
    private readonly int activeFunction;
}
