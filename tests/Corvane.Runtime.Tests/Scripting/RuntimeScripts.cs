using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Host;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Scripting;

/// <summary>A Lua state for a test's scripts: the runtime's bindings in, and the core table where the prelude finds it.</summary>
internal static class RuntimeScripts
{
    public static LuaState Open()
    {
        // Each assembly registers its bindings as it loads; the runtime's must be in before the state is made.
        RuntimeHelpers.RunModuleConstructor(typeof(GameRoot).Module.ModuleHandle);
        var lua = new LuaState();
        using (var core = lua.CoreTable())
            lua.SetGlobal("__core", core);
        return lua;
    }
}
