using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// One pass of a shader: its render state, tags and GLSL. A variant is compiled the first time a draw asks for its set
/// of keywords; one that fails is logged once and left null, and the draw falls back to the error colour.
/// </summary>
public sealed class ShaderPass
{
    private readonly Dictionary<ulong, GpuProgram?> variants = [];

    // Programs belong to the device they were built on; a shader outlives a device that closes.
    private GraphicsDevice? builtOn;

    internal ShaderPass(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }

    public int Index { get; }

    public IReadOnlyDictionary<string, string> Tags => TagTable;

    internal Dictionary<string, string> TagTable { get; } = new(StringComparer.Ordinal);

    internal PassState State { get; } = new();

    /// <summary>The GLSL of both stages, which <c>#ifdef VERTEX</c> and <c>#ifdef FRAGMENT</c> tell apart.</summary>
    internal string Source { get; set; } = "";

    /// <summary>The line of the file that the GLSL starts on, so that driver messages name lines of the file.</summary>
    internal int SourceLine { get; set; }

    internal int VariantCount => variants.Count;

    internal GpuProgram? Program(GraphicsDevice device, Shader shader, ulong keywords)
    {
        if (builtOn != device)
        {
            variants.Clear();
            builtOn = device;
        }

        if (variants.TryGetValue(keywords, out var program))
            return program;

        var defines = ShaderPrelude.Defines(shader, keywords);
        var vertex = ShaderPrelude.Compose("VERTEX", defines, Source, SourceLine);
        var fragment = ShaderPrelude.Compose("FRAGMENT", defines, Source, SourceLine);
        program = GpuProgram.Build(device.Gl, vertex, fragment, out var errors);
        device.State.ProgramUnbound();
        if (program is not null)
            device.Objects.Made();
        if (program is null)
        {
            var names = ShaderPrelude.KeywordNames(shader, keywords);
            Log.Error($"{shader.File}: shader \"{shader.Name}\" pass {Index} does not compile "
                      + $"with keywords [{names}]:\n{errors}");
        }

        variants.Add(keywords, program);
        return program;
    }

    internal void Release(GraphicsDevice device)
    {
        if (builtOn != device)
            return;
        foreach (var program in variants.Values)
        {
            if (program is null)
                continue;
            device.State.ForgetProgram(program.Name);
            program.Delete(device.Gl);
            device.Objects.Freed();
        }

        variants.Clear();
    }
}
