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

    private static nint Open()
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
}
