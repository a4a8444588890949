using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Scripting;
using Corvane.Scripting.Binding;

namespace Corvane.Runtime.Content.Lua;

/// <summary>
/// The scripts' print functions "print_log", "print_warning", "print_error" and "c_print": any values, each
/// formatted (tables to four levels), joined by four blanks and written to the binding layer's debug log.
/// </summary>
public static unsafe class LuaLog
{
    /// <summary>Where print.lua finds the writer, and clears it.</summary>
    private const string WriterGlobal = "__corvane_print_write";

    /// <summary>Sets the four globals in the state.</summary>
    public static void OpenLibs(LuaState luaState)
    {
        luaState.SetGlobal(WriterGlobal, &Write);
        luaState.DoString(LuaSources.Read("print.lua"), "corvane/print.lua");
    }

    /// <summary>(severity, text): severity is a <see cref="LogKind"/> number.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Style", "IDE1006", Justification = "L is the Lua C API's name for a state.")]
    private static int Write(nint L)
    {
        try
        {
            var kind = (LogKind)ScriptMarshal.ToInt32(L, 1, 1);
            ScriptLog.Write(kind, ScriptMarshal.ToStringBytes(L, 2, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ScriptMarshal.Fail(L, "print", e);
        }
    }
}
