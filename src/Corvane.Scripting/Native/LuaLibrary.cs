using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Scripting.Native;

/// <summary>
/// Finds and loads LuaJIT and the C modules that scripts require. LuaJIT is loaded with its symbols global, because
/// the JSON and socket modules are plain Lua C modules that expect the Lua API to be there already.
/// </summary>
internal static partial class LuaLibrary
{
    private const int LoadNow = 0x2;
    private const int LoadGlobal = 0x100;

    private static readonly string[] luaJitNames = ["libluajit-5.1.so.2", "libluajit-5.1.so"];

    /// <summary>Folders that hold Lua 5.1 C modules, such as "cjson.so" and "socket/core.so".</summary>
    private static readonly string[] moduleFolders =
        ["/usr/lib/x86_64-linux-gnu/lua/5.1", "/usr/lib/aarch64-linux-gnu/lua/5.1", "/usr/local/lib/lua/5.1", "/usr/lib/lua/5.1"];

    private static readonly Lock loadLock = new();
    private static nint handle;

    /// <summary>
    /// Makes the API's imports resolve to LuaJIT as the assembly loads: calls that skip the GC transition are bound
    /// when the calling method is compiled, which can be before any of it runs.
    /// </summary>
#pragma warning disable CA2255 // The resolver must be in place before the first import is bound.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallResolver() =>
        NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);

    /// <summary>Loads LuaJIT, with its symbols global, if it is not loaded yet.</summary>
    public static void EnsureLoaded()
    {
        lock (loadLock)
        {
            if (handle != 0)
                return;
            handle = Open();
        }
    }

    /// <summary>The folders searched for C modules, in the form of a package.cpath.</summary>
    public static string ModuleSearchPath =>
        string.Join(';', moduleFolders.Where(Directory.Exists).Select(folder => folder + "/?.so"));

    /// <summary>Loads a C module's library and finds its opening function, such as luaopen_socket_core.</summary>
    public static nint FindModuleEntry(string relativePath, string entry)
    {
        foreach (var folder in moduleFolders)
        {
            var path = Path.Combine(folder, relativePath);
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out var module)
                && NativeLibrary.TryGetExport(module, entry, out var function))
                return function;
        }

        return 0;
    }

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != LuaApi.Library)
            return 0;
        EnsureLoaded();
        return handle;
    }

    /// <summary>
    /// Loads LuaJIT where its compiled code has room. LuaJIT places machine code within <see cref="CodeReach"/> of
    /// its own, and compiles nothing when it finds no free address there. The runtime reserves most of the space near
    /// where a late-loaded library lands (its code heaps below the runtime library, and the collector's range below
    /// those) and its threads' stacks and allocator arenas fill what is left; so when the first place is crowded, the
    /// library is loaded again below every mapping, beside the free expanse that the kernel hands out last.
    /// </summary>
    private static nint Open()
    {
        var opened = OpenAnywhere();
        // The reach below is x64's; elsewhere the library stays where it first landed.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64
            || !NativeLibrary.TryGetExport(opened, "lua_newstate", out var code))
            return opened;
        var ranges = AddressSpace.Read();
        if (HasRoom(ranges, code) || DlClose(opened) != 0)
            return opened;

        // Still mapped when something else holds the library too; it then stays where it is.
        if (AddressSpace.IsMapped(AddressSpace.Read(), code))
            return OpenAnywhere();
        opened = AddressSpace.MapBelowAll(OpenAnywhere);
        if (NativeLibrary.TryGetExport(opened, "lua_newstate", out code) && !HasRoom(AddressSpace.Read(), code))
            Log.Warning("LuaJIT was loaded where little room is left for its compiled code.");
        return opened;
    }

    /// <summary>
    /// How far LuaJIT puts machine code from its own on x64: half the reach of a 32-bit jump, less two megabytes.
    /// </summary>
    internal const long CodeReach = (1L << 30) - (1L << 21);

    /// <summary>
    /// Whether three eighths of the addresses that LuaJIT tries for machine code are free. Its 31 random tries for an
    /// area then all fail about once in two million areas, and still rarely once later threads took part of the room.
    /// </summary>
    internal static bool HasRoom(List<AddressSpace.Range> ranges, long code) =>
        AddressSpace.FreeBetween(ranges, code - CodeReach, code + CodeReach) >= CodeReach * 3 / 4;

    private static nint OpenAnywhere()
    {
        foreach (var name in luaJitNames)
        {
            var opened = DlOpen(name, LoadNow | LoadGlobal);
            if (opened != 0)
                return opened;
        }

        throw new DllNotFoundException(
            "LuaJIT was not found: install libluajit-5.1-2 (scripts/setup.sh does), or put libluajit-5.1.so.2 on the "
            + "library path.");
    }

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint DlOpen(string file, int mode);

    [LibraryImport("libc", EntryPoint = "dlclose")]
    private static partial int DlClose(nint handle);
}
