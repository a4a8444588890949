using System.Runtime.CompilerServices;

namespace Corvane.Engine.Hosting;

/// <summary>
/// What the layers above the engine keep for one engine, though the engine does not know them, and what a subsystem
/// keeps that has no place of its own on the host: one value of each kind, made on first use and gone with the
/// engine, so that a new engine starts them all fresh. The Lua state closes and opens again at a restart while the
/// engine runs on, and the values with it.
/// </summary>
/// <remarks>
/// Each kind is numbered once a process, so that finding a value is an array read, as cheap as reading a static.
/// Any thread may read; making and setting values take a lock.
/// </remarks>
public sealed class EngineModules
{
    private static int kinds;

    /// <summary>
    /// Serves code that runs with no engine, as the packer's checks do: its state then lives as long as the process,
    /// as it would in statics.
    /// </summary>
    private static readonly EngineModules engineless = new();

    private readonly Lock gate = new();
    private object?[] values = [];

    /// <summary>The running engine's table, or the process's one while no engine runs.</summary>
    public static EngineModules Current => EngineHost.Current?.Modules ?? engineless;

    /// <summary>The value of <typeparamref name="T"/>, made with its constructor on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : class, new()
    {
        var slot = Kind<T>.Slot;
        var all = values;
        if ((uint)slot < (uint)all.Length && all[slot] is { } value)
            return Unsafe.As<T>(value);
        return Make<T>(slot);
    }

    /// <summary>The value of <typeparamref name="T"/>, or null while none was made or set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Find<T>() where T : class
    {
        var slot = Kind<T>.Slot;
        var all = values;
        return (uint)slot < (uint)all.Length ? Unsafe.As<T>(all[slot]) : null;
    }

    /// <summary>Puts <paramref name="value"/> in the place of <typeparamref name="T"/>; null empties it.</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (gate)
            Store(Kind<T>.Slot, value);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Make<T>(int slot) where T : class, new()
    {
        // The constructor may use other kinds, so it runs outside the lock; of two threads that race, one value wins.
        var made = new T();
        lock (gate)
        {
            if (Find<T>() is { } first)
                return first;
            Store(slot, made);
            return made;
        }
    }

    /// <summary>A grown table is filled before it is published, so a reader sees the old one or the whole new one.</summary>
    private void Store(int slot, object? value)
    {
        if (slot < values.Length)
        {
            values[slot] = value;
            return;
        }

        var grown = new object?[Math.Max(slot + 1, values.Length * 2)];
        values.CopyTo(grown, 0);
        grown[slot] = value;
        Volatile.Write(ref values, grown);
    }

    private static class Kind<T>
    {
        public static readonly int Slot = Interlocked.Increment(ref kinds) - 1;
    }
}
