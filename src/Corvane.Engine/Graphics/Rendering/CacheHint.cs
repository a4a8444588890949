using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Asks the processor to bring an object into its cache before it is read. A hint only: it never faults, even for
/// an object that the collector has moved since, and does nothing where the processor has no such instruction.
/// </summary>
internal static class CacheHint
{
    private const int LineBytes = 64;

    /// <summary>Fetches the first <paramref name="lines"/> cache lines of the object, its header included.</summary>
    public static unsafe void Prefetch(object? target, int lines = 1)
    {
        if (target is null || !Sse.IsSupported)
            return;
        var start = (byte*)Unsafe.As<object, nint>(ref target);
        for (var i = 0; i < lines; i++)
            Sse.Prefetch0(start + i * LineBytes);
    }
}
