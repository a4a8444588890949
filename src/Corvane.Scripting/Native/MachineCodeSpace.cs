using System.Runtime.InteropServices;

namespace Corvane.Scripting.Native;

/// <summary>
/// Keeps address space free near LuaJIT for its compiled code. LuaJIT places machine code within a gigabyte of its
/// own code, probing addresses at random, and gives up on compiling when they are all taken; in a .NET process the
/// runtime's and the allocator's mappings fill that window over time, and scripts then silently run interpreted,
/// many times slower. So a window is reserved as soon as LuaJIT is loaded, and each new state is handed it: the
/// reservation is dropped just before the state compiles its first trace, which lands in the hole, and a fresh
/// window is reserved for the next state.
/// </summary>
internal static partial class MachineCodeSpace
{
    private const int ProtNone = 0;
    private const int MapPrivate = 0x02;
    private const int MapAnonymous = 0x20;
    private const int MapNoReserve = 0x4000;
    private const long Range = (1L << 30) - (1L << 21);

    private static readonly long[] sizes = [256L << 20, 128L << 20, 64L << 20, 16L << 20];
    private static nint target;
    private static nint reserved;
    private static long reservedSize;

    /// <summary>Remembers where LuaJIT's code is and reserves the first window.</summary>
    public static void Start(nint codeAddress)
    {
        if (!OperatingSystem.IsLinux() || target != 0)
            return;
        target = codeAddress;
        Reserve();
    }

    /// <summary>Frees the window, runs <paramref name="compile"/>, which makes LuaJIT allocate, and reserves again.</summary>
    public static void Lend(Action compile)
    {
        if (reserved != 0)
        {
            _ = MUnmap(reserved, (nuint)reservedSize);
            reserved = 0;
        }

        compile();
        Reserve();
    }

    private static void Reserve()
    {
        if (target == 0)
            return;
        foreach (var size in sizes)
        {
            // Below LuaJIT first, where the kernel's top-down placement leaves room longest, then above it.
            foreach (var hint in (ReadOnlySpan<long>)[(long)target - size - (4L << 20), (long)target + (8L << 20)])
            {
                var aligned = (nint)(hint & ~0xFFFFL);
                var p = MMap(aligned, (nuint)size, ProtNone, MapPrivate | MapAnonymous | MapNoReserve, -1, 0);
                if (p == -1)
                    continue;
                if (Math.Abs((long)p - (long)target) < Range && Math.Abs((long)p + size - (long)target) < Range)
                {
                    reserved = p;
                    reservedSize = size;
                    return;
                }

                _ = MUnmap(p, (nuint)size);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial nint MMap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int MUnmap(nint address, nuint length);
}
