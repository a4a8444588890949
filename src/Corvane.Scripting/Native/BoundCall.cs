using System.Runtime.InteropServices;

namespace Corvane.Scripting.Native;

/// <summary>
/// The C function that scripts call in place of each bound function (bound-call.c, built by scripts/setup.sh): it
/// calls the bound function and raises the failure that it returned, once the managed frames are off the stack.
/// Without the library, each bound function is wrapped in a Lua function that raises it, which works alike but makes
/// every call from a script about half as fast again; the first state opened then says so in the log.
/// </summary>
internal static unsafe class BoundCall
{
    /// <summary>The library's file, beside the runtime's assemblies.</summary>
    public const string FileName = "libcorvane-bound-call.so";

    private const string Entry = "corvane_bound_call";
    private const string ValuesEntry = "corvane_bound_values";

    private static readonly Lazy<nint> library = new(() => Load(AppContext.BaseDirectory, out _));

    private static nint function;
    private static nint valuesFunction;

    /// <summary>The C function, or null when the library is missing.</summary>
    public static delegate* unmanaged[Cdecl]<nint, int> Function =>
        library.Value != 0 ? (delegate* unmanaged[Cdecl]<nint, int>)function : null;

    /// <summary>
    /// The C function for members of numbers and booleans, which reads their arguments itself (<see cref="Shape"/>);
    /// null when the library is missing.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<nint, int> ValuesFunction =>
        library.Value != 0 ? (delegate* unmanaged[Cdecl]<nint, int>)valuesFunction : null;

    /// <summary>The most arguments that <see cref="ValuesFunction"/> reads.</summary>
    public const int MostValueArguments = 15;

    /// <summary>
    /// The shape of a values call as the C function reads it: whether there is self, the count of arguments, the
    /// kind of result, and which arguments are booleans. Kinds are letters: n a number, b a boolean.
    /// </summary>
    public static nint Shape(bool self, string arguments, string result)
    {
        var shape = (self ? 1 : 0) | arguments.Length << 1 | (result switch { "n" => 1, "b" => 2, _ => 0 }) << 5;
        for (var i = 0; i < arguments.Length; i++)
        {
            if (arguments[i] == 'b')
                shape |= 1 << (8 + i);
        }

        return shape;
    }

    /// <summary>
    /// Loads the library from <paramref name="folder"/> and finds its functions, once LuaJIT is loaded, whose API
    /// they call; gives the library, or 0 with the reason when it cannot.
    /// </summary>
    internal static nint Load(string folder, out string? problem)
    {
        LuaLibrary.EnsureLoaded();
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            problem = $"{FileName} is missing from {folder}: build it with scripts/setup.sh. Until then every call "
                      + "from a script to the host goes through a Lua wrapper, which makes it slower.";
            return 0;
        }

        if (!NativeLibrary.TryLoad(path, out var loaded) || !NativeLibrary.TryGetExport(loaded, Entry, out var entry)
            || !NativeLibrary.TryGetExport(loaded, ValuesEntry, out var values))
        {
            problem = $"{path} could not be loaded or lacks {Entry} or {ValuesEntry}: build it again with "
                      + "scripts/setup.sh. Until then every call from a script to the host goes through a Lua "
                      + "wrapper, which makes it slower.";
            return 0;
        }

        function = entry;
        valuesFunction = values;
        problem = null;
        return loaded;
    }

    /// <summary>Says in the log, once, why bound calls go through the slower road.</summary>
    public static void ReportWhenMissing()
    {
        if (library.Value != 0 || Interlocked.Exchange(ref reported, 1) != 0)
            return;
        Load(AppContext.BaseDirectory, out var problem);
        Log.Warning(problem ?? $"{FileName} could not be loaded.");
    }

    private static int reported;
}
