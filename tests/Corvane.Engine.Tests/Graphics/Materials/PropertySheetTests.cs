/*
 * Checks when PropertySheet reuses the array it holds for a vector property and when it takes a
 * new one. Held fetches the array itself, so the tests can compare identity as well as contents.
 */
using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.Tests.Graphics.Materials;

public sealed class PropertySheetTests
{
    private const int Id = 7;

    [Fact]
    public void An_array_set_again_at_its_length_is_written_in_place_without_allocating()
    {
        var sheet = new PropertySheet();
        Vector4[] values = [Vector4.One, Vector4.UnitX];
        // The first set makes the sheet's array outside the measured stretch, leaving only the
        // second set to be counted.
        sheet.SetVectorArray(Id, values.AsSpan());
        var held = Held(sheet);

        values[1] = Vector4.UnitY;
        var before = GC.GetAllocatedBytesForCurrentThread();
        sheet.SetVectorArray(Id, values.AsSpan());
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(held, Held(sheet));
        Assert.Equal(values, held);
        // Three values do not fit the held array of two, so the sheet must take another.
        sheet.SetVectorArray(Id, new Vector4[3].AsSpan());
        Assert.NotSame(held, Held(sheet));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_lasting_copy_keeps_its_values_when_the_original_is_set_again(bool forFrame, bool copySeesChange)
    {
        var original = new PropertySheet();
        original.SetVectorArray(Id, new[] { Vector4.One }.AsSpan());
        var copy = new PropertySheet();
        // A copy made for a frame shares the original's array and sees later writes in place; a
        // lasting copy has its own.
        copy.CopyFrom(original, forFrame);

        original.SetVectorArray(Id, new[] { Vector4.Zero }.AsSpan());

        Assert.Equal(copySeesChange ? Vector4.Zero : Vector4.One, Held(copy)[0]);
        Assert.Equal(Vector4.Zero, Held(original)[0]);
    }

    private static Vector4[] Held(PropertySheet sheet) =>
        Assert.IsType<Vector4[]>(sheet.TryGet(Id, out var value) ? value.Reference : null);
}
