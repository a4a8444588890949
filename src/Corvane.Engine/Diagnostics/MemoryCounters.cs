namespace Corvane.Engine.Diagnostics;

/// <summary>
/// The engine's own memory accounting, in bytes, for memory reports and overlays: what each live engine object says it
/// holds, the managed heap, and the process's resident set. Graphics memory is not told apart from the rest; an
/// object's size counts what it uploaded and what it keeps beside it alike.
/// </summary>
public static class MemoryCounters
{
    private static readonly Lock gate = new();
    private static readonly List<EngineObject> scratch = [];

    /// <summary>Object sizes are offered to tools in development builds only.</summary>
    public static bool Available => Application.IsDevelopmentBuild;

    /// <summary>
    /// The bytes that an engine object holds (its <see cref="EngineObject.ByteSize"/>); 0 for anything else or a
    /// destroyed object.
    /// </summary>
    public static long SizeOf(object? obj) =>
        obj is EngineObject { IsDestroyed: false } engineObject ? engineObject.ByteSize : 0;

    /// <summary>Every live engine object's bytes, plus the managed heap in use.</summary>
    public static long TotalAllocated => LiveObjectBytes() + ManagedUsed;

    /// <summary>The process's resident set: all the memory that the system holds for it now.</summary>
    public static long TotalReserved => System.Environment.WorkingSet;

    /// <summary>Bytes of the managed heap in use, as the collector last knew them.</summary>
    public static long ManagedUsed => GC.GetTotalMemory(false);

    /// <summary>
    /// Bytes that the managed heap has taken from the system: what the last collection found committed, and never less
    /// than the heap uses now. Before the first collection the collector's figures are all 0, and the heap has grown
    /// since the last one.
    /// </summary>
    public static long ManagedReserved => Math.Max(GC.GetGCMemoryInfo().TotalCommittedBytes, ManagedUsed);

    private static long LiveObjectBytes()
    {
        lock (gate)
        {
            // Sizes are asked outside the registry's lock: an object may build what it reports on first asking.
            ObjectRegistry.FindAll(scratch);
            var sum = 0L;
            foreach (var obj in scratch)
                sum += obj.ByteSize;
            scratch.Clear();
            return sum;
        }
    }
}
