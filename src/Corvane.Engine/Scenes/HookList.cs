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
/// when it began; one that leaves mid-walk is skipped at once and the hole closes after the walk.
/// </summary>
internal sealed class HookList<TCall> where TCall : struct, IHookCall
{
    private const int ComponentAhead = 8;
    private const int TransformAhead = 4;
    private const int ComponentLines = 2;

    private Component?[] items = new Component?[64];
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
            Array.Resize(ref items, count * 2);
        slot = count;
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref TCall.Slot(component);
        if (slot < 0)
            return;
        items[slot] = null;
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
        for (var i = 0; i < end; i++)
        {
            Prefetch(i, end);

            // Read from the live array: a hook may grow it, and a removal after that clears only the new one.
            var component = items[i];
            if (component is null)
                continue;
            try
            {
                TCall.Call(component);
            }
            catch (Exception e)
            {
                Log.Exception(e, component);
            }
        }

        walks--;
        if (walks == 0)
            Compact();
    }

    /// <summary>
    /// Fetches what hooks a few places ahead will read (<see cref="CacheHint"/>): each component
    /// <see cref="ComponentAhead"/> places ahead, and its transform, read from the component then at hand,
    /// <see cref="TransformAhead"/> places ahead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Prefetch(int index, int end)
    {
        if (index + ComponentAhead < end)
            CacheHint.Fetch(items[index + ComponentAhead], ComponentLines);
        if (index + TransformAhead < end)
            CacheHint.Fetch(items[index + TransformAhead]?.CachedTransform, CacheHint.TransformLines);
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
            items[kept++] = component;
        }

        Array.Clear(items, kept, count - kept);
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
