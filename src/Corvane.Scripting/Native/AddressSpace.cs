using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvane.Scripting.Native;

/// <summary>
/// The process's mapped address ranges, as the kernel lists them in /proc/self/maps, and the means to steer where the
/// kernel maps a library. Without an address asked for, the kernel maps memory into the highest free gap that holds
/// it, searching down from just below the main stack; so while every gap above the lowest mapping is held, a library
/// goes just below all of them, next to the free expanse that the kernel uses last.
/// </summary>
internal static partial class AddressSpace
{
    private const int ProtNone = 0;
    private const int MapPrivate = 0x02;
    private const int MapAnonymous = 0x20;
    private const int MapNoReserve = 0x4000;
    private const int MapFixedNoReplace = 0x100000;

    /// <summary>Gaps smaller than this hold no library and are left as they are.</summary>
    private const long SmallestFilled = 64 << 10;

    /// <summary>One mapped range, its end excluded.</summary>
    public readonly record struct Range(long Start, long End, string Name);

    /// <summary>Reads the mapped ranges, lowest first, or none where the kernel does not list them.</summary>
    public static List<Range> Read()
    {
        var ranges = new List<Range>();
        if (!File.Exists("/proc/self/maps"))
            return ranges;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset device inode [name]", addresses in hexadecimal.
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash)
                continue;
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            ranges.Add(new Range(
                long.Parse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                long.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier,
                    CultureInfo.InvariantCulture),
                fields.Length > 5 ? fields[5].Trim() : ""));
        }

        return ranges;
    }

    /// <summary>The bytes between <paramref name="low"/> and <paramref name="high"/> that nothing maps.</summary>
    public static long FreeBetween(List<Range> ranges, long low, long high)
    {
        var free = high - low;
        foreach (var range in ranges)
            free -= Math.Max(0, Math.Min(range.End, high) - Math.Max(range.Start, low));
        return free;
    }

    /// <summary>Whether some range holds <paramref name="address"/>.</summary>
    public static bool IsMapped(List<Range> ranges, long address) =>
        ranges.Exists(range => range.Start <= address && address < range.End);

    /// <summary>
    /// Runs <paramref name="map"/>, which maps something without asking for an address, while every gap between the
    /// lowest mapping and the main stack is held, so that it lands below everything mapped so far. Returns what
    /// <paramref name="map"/> returned; where the layout is not the usual one, it just runs it.
    /// </summary>
    public static T MapBelowAll<T>(Func<T> map)
    {
        var held = new List<(nint Address, nuint Length)>();
        try
        {
            foreach (var (start, end) in GapsToHold(Read()))
            {
                var address = MMap((nint)start, (nuint)(end - start), ProtNone,
                    MapPrivate | MapAnonymous | MapNoReserve | MapFixedNoReplace, -1, 0);
                if (address == -1)
                    continue; // Mapped meanwhile by another thread.
                held.Add((address, (nuint)(end - start)));
                // A kernel that ignores the flag treats the address as a hint and may map elsewhere.
                if (address != (nint)start)
                    break;
            }

            return map();
        }
        finally
        {
            foreach (var (address, length) in held)
                _ = MUnmap(address, length);
        }
    }

    /// <summary>
    /// The gaps that the kernel would choose before the one below the lowest mapping: those between the lowest and
    /// the highest mapping under the main stack. The widest gap of all, from the program and its heap up to the
    /// mappings, is where the search ends; the one under the stack lies above where the search starts.
    /// </summary>
    private static List<(long Start, long End)> GapsToHold(List<Range> ranges)
    {
        var gaps = new List<(long Start, long End)>();
        var stack = ranges.FindIndex(range => range.Name == "[stack]");
        if (stack < 2)
            return gaps;

        var widest = 0;
        for (var i = 1; i < stack; i++)
        {
            if (ranges[i].Start - ranges[i - 1].End > ranges[widest + 1].Start - ranges[widest].End)
                widest = i - 1;
        }

        // The gap right under the stack is left free: it lies above where the search starts, and the stack grows
        // into it.
        for (var i = widest + 2; i < stack; i++)
        {
            var start = ranges[i - 1].End;
            var end = ranges[i].Start;
            if (end - start >= SmallestFilled)
                gaps.Add((start, end));
        }

        return gaps;
    }

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial nint MMap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int MUnmap(nint address, nuint length);
}
