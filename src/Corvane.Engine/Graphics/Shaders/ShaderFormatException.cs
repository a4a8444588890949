namespace Corvane.Engine.Graphics.Shaders;

/// <summary>A shader file that cannot be read, with the file and line at fault.</summary>
public sealed class ShaderFormatException(string file, int line, string message)
    : Exception($"{file}({line}): {message}")
{
    public string File { get; } = file;

    public int Line { get; } = line;
}
