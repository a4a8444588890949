using Corvane.Scripting;

namespace Corvane.Scripting.Tests;

public sealed class LuaStateTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly LuaState lua = new();

    public void Dispose()
    {
        lua.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Runs_a_chunk_and_reads_its_result()
    {
        lua.DoString("answer = 6 * 7");
        Assert.Equal(42, lua.GetTable("_G")!.Get<int>("answer"));
    }
}
