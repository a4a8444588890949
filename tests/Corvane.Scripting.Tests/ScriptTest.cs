using Corvane.Scripting;

namespace Corvane.Scripting.Tests;

/// <summary>A fresh state per test, with the console captured; Lua checks run with assert and fail the test.</summary>
public abstract class ScriptTest : IDisposable
{
    protected ScriptTest()
    {
        Log = new LogCapture();
        Lua = new LuaState();
    }

    protected LogCapture Log { get; }

    protected LuaState Lua { get; }

    public virtual void Dispose()
    {
        Lua.Dispose();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs Lua and returns its result, read as <typeparamref name="T"/>.</summary>
    protected T Eval<T>(string expression)
    {
        using var result = Lua.Evaluate("return " + expression);
        Lua.SetGlobal("__result", result);
        return Lua.GetTable("_G")!.Get<T>("__result");
    }

    protected void Run(string chunk) => Lua.DoString(chunk, "test");
}
