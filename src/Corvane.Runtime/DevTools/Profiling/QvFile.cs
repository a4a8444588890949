using Corvane.Engine.Platform;

namespace Corvane.Runtime.DevTools.Profiling;

/// <summary>
/// One text file of a profiling run, in the "Profiler" folder beside the package folder. Its file errors reach the
/// caller.
/// </summary>
public sealed class QvFile
{
    private string filePath = "";

    /// <summary>The file's full path; empty before <see cref="Init"/>.</summary>
    public string FilePath => filePath;

    /// <summary>Makes the folder when missing and an empty "{txtName}.txt" in it when none exists.</summary>
    /// <exception cref="ArgumentException">The name leads out of the folder.</exception>
    public void Init(string txtName)
    {
        var folder = Path.GetFullPath(Application.DataPath + "/../Profiler");
        Directory.CreateDirectory(folder);
        filePath = ContainedPath.Resolve(folder, txtName + ".txt")
            ?? throw new ArgumentException($"\"{txtName}\" leads out of {folder}", nameof(txtName));
        if (!File.Exists(filePath))
            File.WriteAllText(filePath, "");
    }

    /// <summary>Appends the line and a line break, opening and closing the file.</summary>
    public void WriterLine(string textLine) => File.AppendAllText(filePath, textLine + "\n");

    /// <summary>The first comma-separated field of every line; empty when the file does not exist.</summary>
    public HashSet<string> ReaderFinishedSet()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(filePath))
            return set;
        foreach (var line in File.ReadAllLines(filePath))
        {
            var comma = line.IndexOf(',');
            set.Add(comma >= 0 ? line[..comma] : line);
        }

        return set;
    }
}
