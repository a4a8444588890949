namespace Corvane.Testing;

/// <summary>
/// The engine's registry holds objects weakly, so garbage that earlier tests left behind counts as live until the
/// collector runs, at a moment of its own choosing. A test that compares counts collects first.
/// </summary>
public static class TestGarbage
{
    /// <summary>Collects everything unreachable, finalizers included.</summary>
    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
