using System.Runtime.CompilerServices;

namespace Corvane.Engine.Scenes;

/// <summary>Calls one hook on a component; a struct, so that each list's walk compiles to a direct call.</summary>
internal interface IHookCall
{
    static abstract void Call(Component component);

    static abstract ref int Slot(Component component);
}

/// <summary>
/// The components that take part in one per-frame hook, in the order they joined. A walk reaches only those listed
/// when it began; one that leaves mid-walk is skipped at once and the hole closes after the walk. A component may ask
/// to be left out of a number of walks (<see cref="Skip"/>): the walk passes its place without reading it, and the
/// others keep their order.
/// </summary>
internal sealed class HookList<TCall> where TCall : struct, IHookCall
{
    private const int ComponentAhead = 8;
    private const int TransformAhead = 4;
    private const int ComponentLines = 2;

    private Component?[] items = new Component?[64];

    /// <summary>Per place, how many walks are still to pass it by.</summary>
    private int[] skips = new int[64];

    /// <summary>How many places have walks still to pass them by: while none do, a walk reads no skip.</summary>
    private int skipping;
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
        }

        slot = count;
        skips[count] = 0;
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref TCall.Slot(component);
        if (slot < 0)
            return;
        items[slot] = null;
        EndSkip(slot);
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
            next = skipping == 0 ? RunFrom(next, end) : RunSkippingFrom(next, end);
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
                Prefetch(i, end);

                // Read from the live array: a hook may grow it, and a removal after that clears only the new one.
                component = items[i];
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
                if (skips[i] != 0)
                {
                    if (--skips[i] == 0)
                        skipping--;
                    continue;
                }

                Prefetch(i, end);
                component = items[i];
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

    /// <summary>Fetches the component and the transform that the walk reaches a few places on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Prefetch(int index, int end)
    {
        if (index + ComponentAhead < end)
            CacheHint.Fetch(items[index + ComponentAhead], ComponentLines);
        if (index + TransformAhead < end)
            CacheHint.Fetch(items[index + TransformAhead]?.CachedTransform, CacheHint.TransformLines);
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
            items[kept++] = component;
        }

        Array.Clear(items, kept, count - kept);
        Array.Clear(skips, kept, count - kept);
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
