using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace Corvane.Benchmarks.Harness;

/// <summary>
/// Marks a measured pair that reads what the whole process holds, such as its open files and heaps: beside other
/// pairs it runs in a process of its own, which has held nothing of theirs. A game played earlier in the same process
/// also leaves process-wide state behind, such as the log's filter, that a process of its own starts without, as the
/// game does when it is run.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OwnProcessAttribute : Attribute;

/// <summary>Runs one pair in a child process of this program, and takes its verdicts back from a file.</summary>
internal static class OwnProcess
{
    /// <summary>The option that has a child write its verdicts to the file named after it.</summary>
    public const string VerdictsOption = "--verdicts";

    public static bool Wanted(Type pair) => pair.GetCustomAttribute<OwnProcessAttribute>() is not null;

    /// <summary>
    /// Runs <paramref name="pair"/> alone with the same options, its output going to this one's, and gives its
    /// verdicts; a child that ends without them gives one verdict with no result, which misses its bar.
    /// </summary>
    public static IReadOnlyList<Verdict> Run(Type pair, IEnumerable<string> options)
    {
        var file = Path.Combine(Path.GetTempPath(), $"corvane-bench-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        start.ArgumentList.Add(typeof(OwnProcess).Assembly.Location);
        start.ArgumentList.Add(pair.Name);
        foreach (var option in options)
            start.ArgumentList.Add(option);
        start.ArgumentList.Add(VerdictsOption);
        start.ArgumentList.Add(file);
        try
        {
            using (var child = Process.Start(start)!)
                child.WaitForExit();
            if (File.Exists(file) && JsonSerializer.Deserialize<Verdict[]>(File.ReadAllText(file)) is { Length: > 0 } read)
                return read;
            return [new Verdict(pair.Name, null, null, BarAttribute.Of(pair), false, null)];
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Writes the verdicts to the file that <see cref="VerdictsOption"/> names, if the arguments name one.</summary>
    public static void Report(string[] arguments, IEnumerable<Verdict> verdicts)
    {
        var at = Array.IndexOf(arguments, VerdictsOption);
        if (at >= 0 && at + 1 < arguments.Length)
            File.WriteAllText(arguments[at + 1], JsonSerializer.Serialize(verdicts));
    }
}
