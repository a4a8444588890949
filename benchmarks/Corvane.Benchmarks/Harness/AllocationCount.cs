using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Corvane.Benchmarks.Harness;

/// <summary>
/// Counts what a benchmark method allocates on its own thread, once warm. The run's memory figure counts every
/// thread of the process over a handful of calls, so for an operation of milliseconds the runtime's own background
/// allocations, divided among those few calls, read as tens of bytes per call even for a bare loop; a method held to
/// allocating nothing is judged by this count instead.
/// </summary>
internal static class AllocationCount
{
    private const int WarmCalls = 3;
    private const int CountedCalls = 16;

    /// <summary>Bytes per call, on a fresh instance set up and cleaned up as the run does it.</summary>
    public static long PerCall(Type pair, MethodInfo method)
    {
        var instance = Activator.CreateInstance(pair)!;
        Run<GlobalSetupAttribute>(pair, instance, method, a => a.Target, a => a.Targets);
        try
        {
            if (method.ReturnType == typeof(void))
                return Count(method.CreateDelegate<Action>(instance));
            var count = typeof(AllocationCount).GetMethod(nameof(CountReturning), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(method.ReturnType);
            return (long)count.Invoke(null, [method, instance])!;
        }
        finally
        {
            Run<GlobalCleanupAttribute>(pair, instance, method, a => a.Target, a => a.Targets);
        }
    }

    // The calls go through a delegate, so that nothing but the method itself allocates between the two readings.
    private static long CountReturning<TResult>(MethodInfo method, object instance)
    {
        var call = method.CreateDelegate<Func<TResult>>(instance);
        return Count(() => call());
    }

    private static long Count(Action call)
    {
        for (var i = 0; i < WarmCalls; i++)
            call();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < CountedCalls; i++)
            call();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / CountedCalls;
    }

    private static void Run<T>(Type pair, object instance, MethodInfo method, Func<T, string?> target,
        Func<T, string[]?> targets) where T : Attribute
    {
        foreach (var candidate in pair.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (candidate.GetCustomAttribute<T>() is not { } mark)
                continue;
            var names = targets(mark) ?? (target(mark) is { } one ? [one] : null);
            if (names is null || names.Length == 0 || names.Contains(method.Name))
                candidate.Invoke(instance, null);
        }
    }
}
