using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Scripting.Binding;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Modules;

/// <summary>
/// The core and MIME modules of the native socket library, for a host that preloads them. Each opening runs the
/// library's own opening function protected, so that a failure inside it becomes a Lua error of the caller.
/// </summary>
public static unsafe class LuaSocket
{
    private const int AllResults = -1;

    private static readonly Lazy<nint> socketCore =
        new(() => LuaLibrary.FindModuleEntry("socket/core.so", "luaopen_socket_core"));

    private static readonly Lazy<nint> mimeCore =
        new(() => LuaLibrary.FindModuleEntry("mime/core.so", "luaopen_mime_core"));

    /// <summary>
    /// Preloads "socket.core" and "mime.core" in <paramref name="state"/>, so that <c>require</c> finds them, and through
    /// them the library's Lua modules ("socket", "mime", "ltn12") where the file reader reaches those.
    /// </summary>
    public static void Preload(LuaState state)
    {
        state.Preload("socket.core", &LuaOpen_Socket_Core);
        state.Preload("mime.core", &LuaOpen_Mime_Core);
    }

    // The two opening functions keep the names under which a host registers them as Lua C functions.

    /// <summary>Opens "socket.core" with the arguments on the stack; returns the count of its results.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_Socket_Core(nint L) => Open(L, socketCore.Value, "socket.core");

    /// <summary>Opens "mime.core" with the arguments on the stack; returns the count of its results.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_Mime_Core(nint L) => Open(L, mimeCore.Value, "mime.core");

    private static int Open(nint L, nint entry, string module)
    {
        if (entry == 0)
            return ScriptMarshal.Fail(L, $"module '{module}' is not installed");

        var arguments = LuaApi.GetTop(L);
        LuaApi.PushCClosure(L, (delegate* unmanaged[Cdecl]<nint, int>)entry, 0);
        LuaApi.Insert(L, 1);
        if (LuaApi.PCall(L, arguments, AllResults, 0) != 0)
            return ScriptMarshal.Fail(L, ScriptMarshal.ToString(L, -1, 0) ?? $"module '{module}' failed to open");
        return LuaApi.GetTop(L);
    }
}
