using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// One pass of a shader: its render state, tags and GLSL. A variant is compiled the first time a draw asks for its set
/// of keywords; one that fails is logged once and left null, and the draw falls back to the error colour.
/// </summary>
public sealed class ShaderPass
{
    private readonly Dictionary<ulong, GpuProgram?> variants = [];
    private readonly Dictionary<ulong, GpuProgram?> instancedVariants = [];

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

    internal int VariantCount => variants.Count + instancedVariants.Count;

    /// <param name="instanced">The variant that takes each copy's matrix from the instance stream.</param>
    internal GpuProgram? Program(GraphicsDevice device, Shader shader, ulong keywords, bool instanced = false)
    {
        if (builtOn != device)
        {
            variants.Clear();
            instancedVariants.Clear();
            builtOn = device;
        }

        var cache = instanced ? instancedVariants : variants;
        if (cache.TryGetValue(keywords, out var program))
            return program;

        var defines = ShaderPrelude.Defines(shader, keywords, instanced);
        var vertex = ShaderPrelude.Compose("VERTEX", defines, Source, SourceLine);
        var fragment = ShaderPrelude.Compose("FRAGMENT", defines, Source, SourceLine);
        program = GpuProgram.Build(device, vertex, fragment, out var errors);
        if (program is null)
        {
            var names = ShaderPrelude.KeywordNames(shader, keywords);
            var kind = instanced ? "instanced " : "";
            Log.Error($"{shader.File}: shader \"{shader.Name}\" {kind}pass {Index} does not compile "
                      + $"with keywords [{names}]:\n{errors}");
        }

        cache.Add(keywords, program);
        return program;
    }

    internal void Release(GraphicsDevice device)
    {
        if (builtOn != device)
            return;
        foreach (var program in variants.Values.Concat(instancedVariants.Values))
        {
            if (program is null)
                continue;
            device.DeleteProgram(program.Handle);
        }

        variants.Clear();
        instancedVariants.Clear();
    }
}
