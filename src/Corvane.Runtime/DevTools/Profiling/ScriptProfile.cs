namespace Corvane.Runtime.DevTools.Profiling;

/// <summary>
/// Marks around the host's calls into scripts, for a profiler of the script side. No profiler listens in this
/// build, so the marks cost a call and nothing more.
/// </summary>
public static class ScriptProfile
{
    public static void AddProfileBeginSample(string name)
    {
    }

    public static void AddProfileEndSample()
    {
    }
}
