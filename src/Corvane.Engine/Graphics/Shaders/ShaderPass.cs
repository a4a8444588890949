using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// One pass of a shader: its render state, tags and GLSL. A variant is compiled the first time a draw asks for its set
/// of keywords; one that fails is logged once and left null, and the draw falls back to the error colour.
/// </summary>
public sealed class ShaderPass
{
    private const int FeatureSets = (int)SceneFeatures.All + 1;

    // Variants by keywords, one table for each kind of draw: plain or instanced, and the scene's lighting features.
    // A table is made when a draw first asks for its kind: most passes meet a few of them.
    private readonly Dictionary<ulong, GpuProgram?>?[] variants = new Dictionary<ulong, GpuProgram?>?[2 * FeatureSets];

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

    internal int VariantCount => variants.Sum(table => table?.Count ?? 0);

    /// <summary>Whether some draw has asked for a variant that computes all of <paramref name="features"/>.</summary>
    internal bool HasVariantWith(SceneFeatures features)
    {
        for (var table = 0; table < variants.Length; table++)
        {
            if (((SceneFeatures)(table % FeatureSets) & features) == features && variants[table] is { Count: > 0 })
                return true;
        }

        return false;
    }

    /// <param name="instanced">The variant that takes each copy's matrix from the instance stream.</param>
    /// <param name="features">The scene's lighting features that the variant computes; the rest it leaves out.</param>
    [PerFrame]
    internal GpuProgram? Program(GraphicsDevice device, Shader shader, ulong keywords, bool instanced = false,
        SceneFeatures features = SceneFeatures.All)
    {
        if (builtOn != device)
        {
            Array.Clear(variants);
            builtOn = device;
        }

        var table = (instanced ? FeatureSets : 0) + (int)features;
        return variants[table] is { } cache && cache.TryGetValue(keywords, out var program)
            ? program
            : Compile(device, shader, keywords, instanced, features, variants[table] ??= []);
    }

    /// <summary>A variant not asked for before is compiled once and kept, a failure as well as a program.</summary>
    private GpuProgram? Compile(GraphicsDevice device, Shader shader, ulong keywords, bool instanced,
        SceneFeatures features, Dictionary<ulong, GpuProgram?> cache)
    {
        var defines = ShaderPrelude.Defines(shader, keywords, instanced, features);
        var vertex = ShaderPrelude.Compose("VERTEX", defines, Source, SourceLine);
        var fragment = ShaderPrelude.Compose("FRAGMENT", defines, Source, SourceLine);
        var program = GpuProgram.Build(device, vertex, fragment, out var errors);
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
        foreach (var table in variants)
        {
            if (table is null)
                continue;
            foreach (var program in table.Values)
            {
                if (program is not null)
                    device.DeleteProgram(program.Handle);
            }

            table.Clear();
        }
    }
}
