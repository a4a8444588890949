using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Corvane.Engine.Scenes;

/// <summary>Calls one hook on a component; a struct, so that each list's walk compiles to a direct call.</summary>
internal interface IHookCall
{
    static abstract void Call(Component component);

    static abstract ref int Slot(Component component);

    /// <summary>
    /// The batch that runs the component's hook together with its neighbours', read when it joins; only late updates
    /// have them.
    /// </summary>
    static virtual LateUpdateBatch? Batch(Component component) => null;
}

/// <summary>
/// The places of a hook list: its components in the order they joined, with the batch that runs each together with
/// its neighbours, if any. Kept apart from the walk, so that a batch's run reads them without knowing the list's hook.
/// </summary>
internal abstract class HookPlaces
{
    private const int ComponentAhead = 8;
    private const int TransformAhead = 4;
    private const int ComponentLines = 2;

    private protected Component?[] items = new Component?[64];

    /// <summary>Per place, the batch of the component there, or null.</summary>
    private protected LateUpdateBatch?[] batches = new LateUpdateBatch?[64];

    /// <summary>The component at a place, or null for one that left; fetches what the walk reaches a few places on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Component? At(int place, int end)
    {
        Prefetch(place, end);

        // Read from the live array: a hook may grow it, and a removal after that clears only the new one.
        return items[place];
    }

    /// <summary>Fetches the component and the transform that the walk reaches a few places on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Prefetch(int index, int end)
    {
        if (index + ComponentAhead < end)
            CacheHint.Fetch(items[index + ComponentAhead], ComponentLines);
        if (index + TransformAhead < end)
            CacheHint.FetchPose(items[index + TransformAhead]?.CachedTransform);
    }
}

/// <summary>
/// The components that take part in one per-frame hook, in the order they joined. A walk reaches only those listed
/// when it began; one that leaves mid-walk is skipped at once and the hole closes after the walk. A component may ask
/// to be left out of a number of walks (<see cref="Skip"/>): the walk passes its place without reading it, and the
/// others keep their order. Neighbours that share a <see cref="LateUpdateBatch"/> are walked by one call to it.
/// </summary>
internal sealed class HookList<TCall> : HookPlaces where TCall : struct, IHookCall
{
    /// <summary>Per place, how many walks are still to pass it by.</summary>
    private int[] skips = new int[64];

    /// <summary>How many places have walks still to pass them by: while none do, a walk reads no skip.</summary>
    private int skipping;

    /// <summary>How many places hold a component with a batch: while none do, a walk reads no batch.</summary>
    private int batched;

    /// <summary>
    /// Per place that holds a batched component, where the run of neighbours of its batch that it lies in ends; made
    /// again at the first run after the places or their batches changed.
    /// </summary>
    private int[] runEnds = new int[64];
    private bool runsStale = true;
    private int count;
    private int walks;
    private bool holes;

    public int Count => count;

    public void Add(Component component)
    {
        ref var slot = ref TCall.Slot(component);
        if (slot >= 0)
            return;
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref skips, count * 2);
            Array.Resize(ref batches, count * 2);
            Array.Resize(ref runEnds, count * 2);
        }

        slot = count;
        skips[count] = 0;
        var batch = TCall.Batch(component);
        batches[count] = batch;
        if (batch is not null)
            batched++;
        runsStale = true;
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref TCall.Slot(component);
        if (slot < 0)
            return;
        items[slot] = null;
        EndSkip(slot);
        if (batches[slot] is not null)
        {
            batches[slot] = null;
            batched--;
            runsStale = true;
        }

        slot = -1;
        holes = true;
        if (walks == 0)
            Compact();
    }

    [PerFrame]
    public void Run()
    {
        walks++;
        var end = count;
        for (var next = 0; next < end;)
        {
            next = skipping != 0 ? RunSkippingFrom(next, end)
                : batched != 0 ? RunBatchingFrom(next, end)
                : RunFrom(next, end);
        }
        walks--;
        if (walks == 0)
            Compact();
    }

    /// <summary>
    /// Calls the hooks from <paramref name="start"/> on until one throws, which is logged; gives the place the walk
    /// goes on from. The handler lies outside the loop, so that the loop keeps its counters in registers.
    /// </summary>
    [PerFrame]
    private int RunFrom(int start, int end)
    {
        var i = start;
        Component? component = null;
        try
        {
            for (; i < end; i++)
            {
                component = At(i, end);
                if (component is null)
                    continue;
                TCall.Call(component);

                // A hook that left a component out hands the rest of the walk to the loop that counts skips.
                if (skipping != 0)
                    return i + 1;
            }

            return end;
        }
        catch (Exception e)
        {
            Log.Exception(e, component);
            return i + 1;
        }
    }

    /// <summary>
    /// <see cref="RunFrom"/> while some places hold batched components: a run of two or more neighbours of one batch
    /// goes to the batch in one call, and an exception inside it is logged against the component it came from.
    /// </summary>
    [PerFrame]
    private int RunBatchingFrom(int start, int end)
    {
        var i = start;
        Component? component = null;
        var run = default(LateUpdateRun);
        var running = false;
        try
        {
            for (; i < end; i++)
            {
                component = At(i, end);
                if (component is null)
                    continue;
                var runEnd = RunEnd(i, end);
                if (runEnd - i < 2)
                    TCall.Call(component);
                else
                {
                    run = new LateUpdateRun(this, i, runEnd);
                    running = true;
                    batches[i]!.Run(ref run);
                    running = false;
                    i = runEnd - 1;
                }

                if (skipping != 0)
                    return i + 1;
            }

            return end;
        }
        catch (Exception e)
        {
            if (running)
                (i, component) = (run.Current, items[run.Current]);
            Log.Exception(e, component);
            return i + 1;
        }
    }

    /// <summary>Where the run of neighbours that share the batch at <paramref name="place"/> ends.</summary>
    private int RunEnd(int place, int end)
    {
        if (batches[place] is null)
            return place + 1;
        if (runsStale)
            FindRuns();
        return Math.Min(runEnds[place], end);
    }

    /// <summary>Finds where each place's run ends, from the last place back.</summary>
    private void FindRuns()
    {
        for (var i = count - 1; i >= 0; i--)
        {
            var batch = batches[i];
            runEnds[i] = batch is not null && i + 1 < count && batches[i + 1] == batch ? runEnds[i + 1] : i + 1;
        }

        runsStale = false;
    }

    /// <summary>
    /// <see cref="RunFrom"/> while some places are being passed by: each is counted down and not read.
    /// </summary>
    [PerFrame]
    private int RunSkippingFrom(int start, int end)
    {
        var i = start;
        Component? component = null;
        try
        {
            for (; i < end; i++)
            {
                i = PassSkipped(i, end);
                if (i == end)
                    break;
                component = At(i, end);
                if (component is not null)
                    TCall.Call(component);
            }

            return end;
        }
        catch (Exception e)
        {
            Log.Exception(e, component);
            return i + 1;
        }
    }

    /// <summary>
    /// Counts down the places from <paramref name="start"/> on that the walk passes by, up to the first it reads; gives
    /// that place, or <paramref name="end"/>. Eight places at a time while none of the eight is read, then one at a
    /// time. Out of line, so that its counters stay in registers, where the walk's own place is written back at every
    /// step for its handler.
    /// </summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int PassSkipped(int start, int end)
    {
        var counts = skips;
        var i = start;
        if (Vector256.IsHardwareAccelerated)
        {
            ref var first = ref MemoryMarshal.GetArrayDataReference(counts);
            var last = Math.Min(end, counts.Length) - Vector256<int>.Count;
            for (; i <= last; i += Vector256<int>.Count)
            {
                var left = Vector256.LoadUnsafe(ref first, (nuint)i);
                if (Vector256.EqualsAny(left, Vector256<int>.Zero))
                    break;
                var ending = Vector256.Equals(left, Vector256<int>.One).ExtractMostSignificantBits();
                (left - Vector256<int>.One).StoreUnsafe(ref first, (nuint)i);
                skipping -= BitOperations.PopCount(ending);
            }
        }

        for (; i < end; i++)
        {
            ref var left = ref counts[i];
            if (left == 0)
                break;
            if (--left == 0)
                skipping--;
        }

        return i;
    }

    /// <summary>Leaves a listed component out of the next <paramref name="walks"/> walks; 0 ends a skip.</summary>
    public void Skip(Component component, int walks)
    {
        var slot = TCall.Slot(component);
        if (slot < 0)
            return;
        EndSkip(slot);
        if (walks <= 0)
            return;
        skips[slot] = walks;
        skipping++;
    }

    /// <summary>Ends a component's skip; gives the walks it still had to be left out of.</summary>
    public int Resume(Component component)
    {
        var slot = TCall.Slot(component);
        if (slot < 0)
            return 0;
        var left = skips[slot];
        EndSkip(slot);
        return left;
    }

    private void EndSkip(int slot)
    {
        if (skips[slot] == 0)
            return;
        skips[slot] = 0;
        skipping--;
    }

    /// <summary>Copies the listed components, for walks that may run any code.</summary>
    public void CopyTo(List<Component> into)
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } component)
                into.Add(component);
        }
    }

    private void Compact()
    {
        if (!holes)
            return;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var component = items[i];
            if (component is null)
                continue;
            TCall.Slot(component) = kept;
            skips[kept] = skips[i];
            batches[kept] = batches[i];
            items[kept++] = component;
        }

        Array.Clear(items, kept, count - kept);
        Array.Clear(skips, kept, count - kept);
        Array.Clear(batches, kept, count - kept);
        runsStale = true;
        count = kept;
        holes = false;
    }
}

internal struct FixedUpdateCall : IHookCall
{
    public static void Call(Component component) => component.RunFixedUpdate();

    public static ref int Slot(Component component) => ref component.FixedSlot;
}

internal struct UpdateCall : IHookCall
{
    public static void Call(Component component) => component.RunUpdate();

    public static ref int Slot(Component component) => ref component.UpdateSlot;
}

internal struct LateUpdateCall : IHookCall
{
    public static void Call(Component component) => component.RunLateUpdate();

    public static ref int Slot(Component component) => ref component.LateSlot;

    public static LateUpdateBatch? Batch(Component component) => component.LateBatch;
}

internal struct DrawOverlayCall : IHookCall
{
    public static void Call(Component component) => component.RunDrawOverlay();

    public static ref int Slot(Component component) => ref component.OverlaySlot;
}

/// <summary>The list of components that hear the application's notices; its walk is done by the caller.</summary>
internal struct NoticeCall : IHookCall
{
    public static void Call(Component component)
    {
    }

    public static ref int Slot(Component component) => ref component.NoticeSlot;
}
