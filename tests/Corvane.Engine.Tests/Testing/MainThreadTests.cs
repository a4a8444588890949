namespace Corvane.Engine.Tests.Testing;

public sealed class MainThreadTests
{
    [Fact]
    public void Tests_run_on_the_dedicated_main_thread()
    {
        Assert.NotEqual(0, MainThreadFramework.ThreadId);
        Assert.Equal(MainThreadFramework.ThreadId, Environment.CurrentManagedThreadId);
        Assert.Equal("Engine main", Thread.CurrentThread.Name);
    }

    [Fact]
    public async Task Async_continuations_come_back_to_the_main_thread()
    {
        await Task.Delay(5);
        Assert.Equal(MainThreadFramework.ThreadId, Environment.CurrentManagedThreadId);

        await Task.Run(() => Assert.NotEqual(MainThreadFramework.ThreadId, Environment.CurrentManagedThreadId));
        Assert.Equal(MainThreadFramework.ThreadId, Environment.CurrentManagedThreadId);
    }
}

/// <summary>
/// Two classes that each hold a shared flag across an await: were any two tests to run at once, even interleaved on
/// one thread, one would find the flag already taken.
/// </summary>
internal static class Overlap
{
    private static string? holder;

    public static async Task HoldAsync(string name)
    {
        Assert.Null(holder);
        holder = name;
        await Task.Delay(20);
        Assert.Equal(name, holder);
        holder = null;
    }
}

public sealed class FirstOverlapTests
{
    [Fact]
    public Task Holds_the_flag_alone() => Overlap.HoldAsync(nameof(FirstOverlapTests));
}

public sealed class SecondOverlapTests
{
    [Fact]
    public Task Holds_the_flag_alone() => Overlap.HoldAsync(nameof(SecondOverlapTests));
}
