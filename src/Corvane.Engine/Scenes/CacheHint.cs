using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Corvane.Engine.Scenes;

/// <summary>
/// Asks the memory for an object before it is read. Scene objects, components and transforms lie far apart in the
/// heap, so a walk over thousands of them is bound by memory once other work has taken them out of the caches; a walk
/// that knows what it reads next fetches it a few steps ahead. A hint never faults and changes no value: one for an
/// object that the collector has since moved only fetches memory that nobody reads.
/// </summary>
internal static class CacheHint
{
    /// <summary>The lines that a transform's pose, world matrix and links span.</summary>
    public const int TransformLines = 3;

    private const int LineBytes = 64;

    /// <summary>Fetches the first <paramref name="lines"/> cache lines of <paramref name="target"/>, if there is one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? target, int lines)
    {
        if (!Sse.IsSupported || target is null)
            return;
        var address = Start(target);
        for (var line = 0; line < lines; line++)
            Sse.Prefetch0(address + line * LineBytes);
    }

    /// <summary>
    /// Fetches the lines of a transform past its first, which hold its links, its pose and its world rotation: what
    /// a hook reads of its own transform. The first holds the engine object's and the component's fields, which it
    /// seldom reads.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchPose(Transform? transform)
    {
        if (!Sse.IsSupported || transform is null)
            return;
        var address = Start(transform);
        for (var line = 1; line < TransformLines; line++)
            Sse.Prefetch0(address + line * LineBytes);
    }

    /// <summary>
    /// Where an object starts: just before its first field. Read through the field, so that the reference need not be
    /// put in memory to take its address, as it would in a walk's loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe byte* Start(object target) =>
        (byte*)Unsafe.AsPointer(ref Unsafe.As<Fields>(target).First) - sizeof(nint);

    /// <summary>Fetches the cache line that holds <paramref name="item"/>, such as the first element of an array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch<T>(ref T item)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(Unsafe.AsPointer(ref item));
    }

    /// <summary>
    /// Any object seen as one with a single byte for its fields, to reach where its fields begin; never made, so its
    /// field is never written.
    /// </summary>
    private sealed class Fields
    {
#pragma warning disable CS0649
        public byte First;
#pragma warning restore CS0649
    }
}
