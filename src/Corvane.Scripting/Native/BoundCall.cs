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
    private const string SlotEntry = "corvane_values_slot";
    private const string LayoutEntry = "corvane_values_layout";
    private const string MeasureEntry = "corvane_values_measure";

    private static readonly Lazy<nint> library = new(() => Load(AppContext.BaseDirectory, out _));

    private static nint function;
    private static delegate* unmanaged[Cdecl]<int, nint, nint, nint> slotFunction;
    private static delegate* unmanaged[Cdecl]<int, void> layoutFunction;
    private static delegate* unmanaged[Cdecl]<nint, int> measureFunction;
    private static int frameMeasured;

    /// <summary>Whether the C functions read values calls' frames themselves (<see cref="UseLayout"/>).</summary>
    internal static bool FrameKnown { get; private set; }

    /// <summary>Each member's slot function by its values function, for the life of the process.</summary>
    private static readonly Dictionary<nint, nint> slots = [];

    private static readonly Lock slotsLock = new();

    /// <summary>The C function, or null when the library is missing.</summary>
    public static delegate* unmanaged[Cdecl]<nint, int> Function =>
        library.Value != 0 ? (delegate* unmanaged[Cdecl]<nint, int>)function : null;

    /// <summary>
    /// The C function for a member of numbers and booleans, which reads the arguments of a call that the prelude's
    /// stub has checked and calls <paramref name="values"/>, the member's form that takes them so, by the
    /// <paramref name="shape"/> of its call (<see cref="Shape"/>). Each member has one of its own, a slot that finds
    /// its form at a fixed address, the same in every state. Null when the library is missing or every slot is
    /// taken, and then the member is bound as any other.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<nint, int> SlotFunction(nint values, nint shape)
    {
        if (library.Value == 0)
            return null;
        lock (slotsLock)
        {
            if (!slots.TryGetValue(values, out var slot))
            {
                slot = slotFunction(slots.Count, values, shape);
                slots.Add(values, slot);
            }

            return (delegate* unmanaged[Cdecl]<nint, int>)slot;
        }
    }

    /// <summary>
    /// Tells the C functions where a full userdata's length is (<see cref="UserdataLayout"/>), so that they read self's
    /// length rather than ask the API; with 0 they ask it. The first time, they also find where a C function's frame
    /// is in the state, on a state of their own, so that they read self and the numbers there and push the result;
    /// where the library lays it out in some other way, they ask the API for those too.
    /// </summary>
    public static void UseLayout(int lengthOffset)
    {
        if (library.Value == 0)
            return;
        layoutFunction(lengthOffset);
        if (Interlocked.Exchange(ref frameMeasured, 1) != 0)
            return;
        var L = LuaApi.NewState();
        if (L == 0)
            return;
        try
        {
            FrameKnown = measureFunction(L) != 0;
        }
        finally
        {
            LuaApi.Close(L);
        }
    }

    /// <summary>The most arguments that a values call reads.</summary>
    public const int MostValueArguments = 15;

    /// <summary>
    /// The shape of a values call as its C function reads it: whether there is self, the count of arguments, the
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
            || !NativeLibrary.TryGetExport(loaded, SlotEntry, out var slot)
            || !NativeLibrary.TryGetExport(loaded, LayoutEntry, out var layout)
            || !NativeLibrary.TryGetExport(loaded, MeasureEntry, out var measure))
        {
            problem = $"{path} could not be loaded or lacks one of its functions: build it again with "
                      + "scripts/setup.sh. Until then every call from a script to the host goes through a Lua "
                      + "wrapper, which makes it slower.";
            return 0;
        }

        function = entry;
        slotFunction = (delegate* unmanaged[Cdecl]<int, nint, nint, nint>)slot;
        layoutFunction = (delegate* unmanaged[Cdecl]<int, void>)layout;
        measureFunction = (delegate* unmanaged[Cdecl]<nint, int>)measure;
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
