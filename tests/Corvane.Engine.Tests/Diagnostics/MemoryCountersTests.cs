/*
 * Checks the figures MemoryCounters gives for single engine objects and for the whole process. The
 * tests build a TestEngine where engine objects or the build kind matter, then compare the
 * counters with known texture sizes, with an object of invented size, or with what Linux reports
 * for the process.
 */
using System.Globalization;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Diagnostics;

public sealed class MemoryCountersTests
{
    /// <summary>Far more than any test process holds, so that its presence in a total cannot be mistaken.</summary>
    private const long Huge = 1L << 40;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Object_sizes_are_available_in_development_builds_only(bool development)
    {
        using var engine = new TestEngine(development: development);

        Assert.Equal(development, MemoryCounters.Available);
    }

    [Fact]
    public void The_size_of_an_object_is_its_byte_size_and_nothing_for_others()
    {
        using var engine = new TestEngine();
        var texture = new Texture2D(64, 32);
        var destroyed = new Texture2D(8, 8);
        EngineObject.DestroyImmediate(destroyed);

        Assert.Equal(texture.ByteSize, MemoryCounters.SizeOf(texture));
        Assert.True(MemoryCounters.SizeOf(texture) >= 64 * 32 * 4);
        Assert.Equal(0, MemoryCounters.SizeOf(destroyed));
        Assert.Equal(0, MemoryCounters.SizeOf("not an engine object"));
        Assert.Equal(0, MemoryCounters.SizeOf(null));
    }

    [Fact]
    public void The_allocated_total_counts_live_engine_objects_beside_the_managed_heap()
    {
        using var engine = new TestEngine();
        var big = new Big();

        // Half of ManagedUsed leaves room for the heap to change between the two readings, while
        // the Huge part must be there in full.
        Assert.True(MemoryCounters.TotalAllocated >= Huge + MemoryCounters.ManagedUsed / 2);

        EngineObject.DestroyImmediate(big);
        Assert.InRange(MemoryCounters.TotalAllocated, 1, Huge - 1);
    }

    [Fact]
    public void The_reserved_total_is_the_resident_set_and_the_managed_heap_has_taken_what_it_uses()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        // Cuts the label and the closing unit, so "VmRSS:   2048 kB" gives 2048, which the
        // assertion below turns into bytes.
        var residentKb = long.Parse(line["VmRSS:".Length..^"kB".Length].Trim(), CultureInfo.InvariantCulture);

        Assert.InRange(MemoryCounters.TotalReserved, residentKb * 1024 / 2, residentKb * 1024 * 2);
        Assert.True(MemoryCounters.ManagedUsed > 0);
        Assert.True(MemoryCounters.ManagedReserved >= MemoryCounters.ManagedUsed / 2);
    }

    /// <summary>
    /// Only claims its size through ByteSize and allocates nothing near it, so a terabyte can enter
    /// the total without being held.
    /// </summary>
    private sealed class Big() : EngineObject("big")
    {
        public override long ByteSize => Huge;
    }
}
