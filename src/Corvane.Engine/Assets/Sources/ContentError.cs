namespace Corvane.Engine.Assets.Sources;

/// <summary>A fault in a content file: which file, where in it, and what is wrong.</summary>
/// <param name="File">The file's path as the package names it.</param>
/// <param name="Line">Counted from 1.</param>
/// <param name="Column">Counted from 1.</param>
/// <param name="Path">The JSON path of the value at fault, such as <c>$.objects[0].components[1].fields.speed</c>.</param>
public readonly record struct ContentError(string File, int Line, int Column, string Path, string Message)
{
    /// <summary>In the form that compilers use, so that tools and editors can jump to the place.</summary>
    public override string ToString() =>
        Path.Length == 0 ? $"{File}({Line},{Column}): {Message}" : $"{File}({Line},{Column}): {Path}: {Message}";
}
