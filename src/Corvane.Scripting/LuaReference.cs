using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>
/// Holds a Lua value for the host, such as a function or a table kept in a static. It outlives its state safely:
/// once the state is closed or remade the reference is inert, <see cref="IsAlive"/> turns false and using it throws.
/// A reference that is collected without being disposed frees its slot at the state's next
/// <see cref="LuaState.Collect"/>.
/// </summary>
public class LuaReference : IDisposable
{
    private readonly int generation;
    private int reference;

    internal LuaReference(LuaState state, int reference)
    {
        State = state;
        generation = state.Generation;
        this.reference = reference;
    }

    ~LuaReference()
    {
        if (reference > 0)
            State.QueueUnref(generation, reference);
    }

    public LuaState State { get; }

    /// <summary>False once disposed, or once its state was closed or remade.</summary>
    public bool IsAlive => reference > 0 && State.IsOpen && State.Generation == generation;

    public void Dispose()
    {
        if (reference > 0 && IsAlive)
            LuaApi.Unref(State.MainThread, LuaApi.RegistryIndex, reference);
        reference = 0;
        GC.SuppressFinalize(this);
    }

    /// <summary>Pushes the value on a thread of its state.</summary>
    internal void Push(nint L)
    {
        if (!IsAlive)
            throw new ObjectDisposedException(GetType().Name, "The reference is into a Lua state that is closed.");
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, reference);
    }
}
