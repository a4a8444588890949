using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Corvane.Scripting.Native;

namespace Corvane.Scripting;

public sealed unsafe partial class LuaState
{
    private readonly HookTexts hookTexts = new();
    private LuaDebugHook? debugHook;

    /// <summary>Whether the JIT compiler was on when the hook went in, and so goes on again when it comes out.</summary>
    private bool jitOnBeforeHook;

    /// <summary>Whether a debug hook is installed.</summary>
    public bool IsHooked => debugHook is not null;

    /// <summary>
    /// Installs a debug hook for call and return events, or removes it with null. Compiled code runs no hooks, so
    /// while a hook is in the JIT compiler is off and its code flushed, and every call goes through the interpreter;
    /// removing the hook switches the compiler back on when it was on before. A closed state takes no hook.
    /// </summary>
    public void SetDebugHook(LuaDebugHook? hook, LuaHookMask mask = LuaHookMask.Call | LuaHookMask.Return)
    {
        if (!IsOpen)
            return;
        if (hook is null || mask == LuaHookMask.None)
        {
            RemoveDebugHook();
            return;
        }

        var L = MainThread;
        if (debugHook is null)
        {
            jitOnBeforeHook = IsJitOn(L);
            LuaApi.JitSetMode(L, 0, LuaApi.JitModeEngine | LuaApi.JitModeOff);
            LuaApi.JitSetMode(L, 0, LuaApi.JitModeEngine | LuaApi.JitModeFlush);
        }

        debugHook = hook;
        LuaApi.SetHook(L, &HookEntry.Trace, (int)mask, 0);
    }

    private void RemoveDebugHook()
    {
        if (debugHook is null)
            return;
        debugHook = null;
        var L = MainThread;
        LuaApi.SetHook(L, null, LuaApi.MaskCall | LuaApi.MaskReturn, 0);
        if (jitOnBeforeHook)
            LuaApi.JitSetMode(L, 0, LuaApi.JitModeEngine | LuaApi.JitModeOn);
    }

    /// <summary>Closing the state drops its hook with it.</summary>
    private void ForgetDebugHook()
    {
        debugHook = null;
        hookTexts.Clear();
    }

    /// <summary>Asks the "jit" module, as the state's libraries loaded it, whether the compiler is on.</summary>
    private bool IsJitOn(nint L)
    {
        var top = LuaApi.GetTop(L);
        PushRegistryTable(L, "_LOADED"u8);
        LuaApi.PushBytes(L, "jit"u8);
        LuaApi.RawGet(L, -2);
        var on = false;
        if (LuaApi.Type(L, -1) == LuaApi.TypeTable)
        {
            LuaApi.PushBytes(L, "status"u8);
            LuaApi.RawGet(L, -2);
            on = LuaApi.Type(L, -1) == LuaApi.TypeFunction
                && LuaApi.PCall(L, 0, 1, 0) == LuaApi.StatusOk
                && LuaApi.ToBoolean(L, -1) != 0;
        }

        LuaApi.SetTop(L, top);
        return on;
    }

    private void FailHook(Exception e)
    {
        // Removed first, so the log's own work runs unhooked and the failure is told once.
        RemoveDebugHook();
        Log.Error($"The Lua debug hook failed and was removed: {e}");
    }

    /// <summary>
    /// The texts of hooked functions, each made once: a hook runs on every call, and a name read from the state is
    /// looked up by its characters rather than made again.
    /// </summary>
    private sealed class HookTexts
    {
        /// <summary>Longer texts than this are made each time; short sources are at most 60 bytes.</summary>
        private const int MaximumLookupLength = 256;

        private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

        public HookTexts() => lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();

        public string Get(ReadOnlySpan<byte> utf8)
        {
            if (utf8.IsEmpty)
                return "";
            if (utf8.Length > MaximumLookupLength)
                return Encoding.UTF8.GetString(utf8);
            Span<char> chars = stackalloc char[MaximumLookupLength];
            var span = chars[..Encoding.UTF8.GetChars(utf8, chars)];
            if (lookup.TryGetValue(span, out var text))
                return text;
            text = new string(span);
            texts.Add(text, text);
            return text;
        }

        public void Clear() => texts.Clear();
    }

    private static class HookEntry
    {
        /// <summary>The C hook: reads the record and hands it on; nothing it meets goes back into native code.</summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static void Trace(nint L, LuaDebug* record)
        {
            LuaState? state = null;
            try
            {
                state = Hooked(L);
                if (state?.debugHook is not { } hook)
                    return;
                fixed (byte* what = "nS\0"u8)
                    LuaApi.GetInfo(L, what, record);
                var texts = state.hookTexts;
                var source = texts.Get(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(record->ShortSource));
                var name = record->Name is null
                    ? ""
                    : texts.Get(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(record->Name));
                var info = new LuaDebugInfo(record->Event, source, record->LineDefined, name);
                hook(state, in info);
            }
            catch (Exception e)
            {
                try
                {
                    state?.FailHook(e);
                }
                catch (Exception)
                {
                    // Nothing may unwind into the interpreter, not even a failing log.
                }
            }
        }

        /// <summary>The open state of a thread, or null; never throws.</summary>
        private static LuaState? Hooked(nint L)
        {
            LuaApi.RawGetI(L, LuaApi.RegistryIndex, StateIdKey);
            var id = (int)(nint)LuaApi.ToUserdata(L, -1);
            LuaApi.Pop(L, 1);
            return ById(id) is { IsOpen: true } state ? state : null;
        }
    }
}
