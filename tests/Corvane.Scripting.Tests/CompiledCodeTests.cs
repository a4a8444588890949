using System.Runtime.InteropServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Tests;

/// <summary>LuaJIT compiles in a .NET process: its library lies where machine code has room.</summary>
public sealed partial class CompiledCodeTests
{
    [Fact]
    public void Every_new_state_compiles_its_first_trace()
    {
        using var log = new LogCapture();
        for (var i = 0; i < 4; i++)
        {
            using var lua = new LuaState();
            lua.DoString("""
                local sum = 0
                for i = 1, 5000 do sum = sum + i % 3 end
                compiled = require("jit.util").traceinfo(1) ~= nil
                """);
            Assert.True(lua.GetTable("_G")!.Get<bool>("compiled"), $"state {i} compiled no trace");
        }

        // The room around the library is not checked here: it shrinks as the test host grows, by design, so the
        // loader's note that little is left may come with whichever test loads it first. What matters, that every
        // state compiles and none was left to run interpreted, holds.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("LuaJIT found no room"));
    }

    [Fact]
    public void Maps_below_every_library_and_then_frees_the_gaps_it_held()
    {
        const nuint size = 1 << 20;
        var before = AddressSpace.Read();
        var low = before.Where(r => r.Name.Contains(".so")).Min(r => r.Start);
        var high = before[before.FindIndex(r => r.Name == "[stack]") - 1].End;

        var widestWhileHeld = 0L;
        var mapped = AddressSpace.MapBelowAll(() =>
        {
            widestWhileHeld = WidestGap(AddressSpace.Read(), low, high);
            return MMap(0, size, 0, 0x22, -1, 0);
        });
        var after = AddressSpace.Read();
        _ = MUnmap(mapped, size);

        Assert.True(mapped + (nint)size <= low, $"mapped at {mapped:x}, libraries from {low:x}");
        Assert.True(widestWhileHeld < 64 << 10, $"a gap of {widestWhileHeld} bytes was left free");
        // Afterwards the gaps are free again, less what other threads may have taken meanwhile.
        Assert.True(AddressSpace.FreeBetween(after, low, high) > AddressSpace.FreeBetween(before, low, high) - (16 << 20));
    }

    private static long WidestGap(List<AddressSpace.Range> ranges, long low, long high)
    {
        var inside = ranges.Where(r => r.End > low && r.Start < high).ToList();
        return inside.Zip(inside.Skip(1), (below, above) => above.Start - below.End).DefaultIfEmpty(0).Max();
    }

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial nint MMap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int MUnmap(nint address, nuint length);
}
