namespace Corvane.Packer;

/// <summary>A fault in the sources: which file, where in it, and what is wrong.</summary>
/// <param name="File">The file's path relative to the sources, with '/' between folders.</param>
/// <param name="Line">Counted from 1; 0 when the fault is the file's as a whole.</param>
/// <param name="Column">Counted from 1; 0 when only the line is known.</param>
/// <param name="Path">The JSON path of the value at fault, such as <c>$.objects[0].fields.icon</c>; empty when none.</param>
public readonly record struct PackError(string File, int Line, int Column, string Path, string Message)
{
    public static PackError OfFile(string file, string message) => new(file, 0, 0, "", message);

    /// <summary>In the form that compilers use, so that tools and editors can jump to the place.</summary>
    public override string ToString()
    {
        var place = (Line, Column) switch
        {
            (0, _) => "",
            (_, 0) => $"({Line})",
            _ => $"({Line},{Column})",
        };
        return Path.Length == 0 ? $"{File}{place}: {Message}" : $"{File}{place}: {Path}: {Message}";
    }
}
