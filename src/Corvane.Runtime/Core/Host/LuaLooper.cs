using Corvane.Runtime.DevTools.Profiling;
using Corvane.Scripting;

namespace Corvane.Runtime.Core.Host;

/// <summary>
/// Drives the scripts each frame: the binding layer's update, late-update and fixed-step entries, the release of dead
/// script references and the script function "GameUpdate". It offers the beats "UpdateBeat", "LateUpdateBeat" and
/// "FixedUpdateBeat" to host code. The root object adds it when play starts; a restart destroys it.
/// </summary>
/// <remarks>A failed entry becomes a script error, which the engine logs; the next frame runs as usual.</remarks>
public sealed class LuaLooper : Component
{
    private LuaFunction? luaUpdate;

    public LuaBeatEvent? UpdateEvent { get; set; }

    public LuaBeatEvent? LateUpdateEvent { get; set; }

    public LuaBeatEvent? FixedUpdateEvent { get; set; }

    /// <summary>Whether it has driven a frame of the scripts, "GameUpdate" included.</summary>
    public bool HasUpdated { get; private set; }

    /// <summary>The state it drives: set by the root object; null once the looper was torn down.</summary>
    internal LuaState? luaState;

    /// <summary>A handle on the beat table of that name; a missing table is a script error.</summary>
    public LuaBeatEvent GetEvent(string name)
    {
        if (luaState?.GetTable(name) is not { IsAlive: true } table)
            throw new LuaScriptException($"Lua table {name} not exists", "");
        return new LuaBeatEvent(table);
    }

    /// <summary>Raises the error that a frame entry left on top of the Lua stack, and takes both values off.</summary>
    public void ThrowException()
    {
        var state = luaState!;
        var message = state.TopText();
        state.Pop(2);
        throw new LuaScriptException(message, state.LastError);
    }

    /// <summary>Lets go of the beat handles while the state still exists.</summary>
    public void Destroy()
    {
        if (luaState is null)
            return;
        UpdateEvent?.Dispose();
        LateUpdateEvent?.Dispose();
        FixedUpdateEvent?.Dispose();
        UpdateEvent = null;
        LateUpdateEvent = null;
        FixedUpdateEvent = null;
        luaState = null;
    }

    protected override void OnStart()
    {
        try
        {
            UpdateEvent = GetEvent("UpdateBeat");
            LateUpdateEvent = GetEvent("LateUpdateBeat");
            FixedUpdateEvent = GetEvent("FixedUpdateBeat");
        }
        catch
        {
            Destroy(this);
            throw;
        }

        luaUpdate = luaState!.GetFunction("GameUpdate");
    }

    protected override void OnUpdate()
    {
        if (luaState is not { IsOpen: true } state)
            return;
        if (state.Update(Time.Delta, Time.UnscaledDelta) != 0)
            ThrowException();
        state.Pop(1);

        ScriptProfile.AddProfileBeginSample("luaState collect");
        state.Collect();
        ScriptProfile.AddProfileEndSample();
        state.Collect();

        if (luaUpdate is { IsAlive: true })
            luaUpdate.Call();
        HasUpdated = true;
    }

    protected override void OnLateUpdate()
    {
        if (luaState is not { IsOpen: true } state)
            return;
        if (state.LateUpdate() != 0)
            ThrowException();
        state.Pop(1);
    }

    protected override void OnFixedUpdate()
    {
        if (luaState is not { IsOpen: true } state)
            return;
        if (state.FixedUpdate(Time.FixedDelta) != 0)
            ThrowException();
        state.Pop(1);
    }

    protected override void OnDestroy() => Destroy();
}
