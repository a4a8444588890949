namespace Corvane.Packer;

/// <summary>What to pack, and where to.</summary>
public sealed record PackOptions
{
    /// <summary>The folder of sources: settings.json, lua/ and a folder for each bundle.</summary>
    public required string Sources { get; init; }

    /// <summary>The package folder to write; it is replaced whole, and only when packing succeeds.</summary>
    public required string Package { get; init; }

    /// <summary>A folder to write the layout that a static HTTP server serves, as well; null for none.</summary>
    public string? Server { get; init; }

    /// <summary>
    /// The GLSL front end that compiles every variant of the sources' shaders: a command on the search path, or a path
    /// to one. Without it a source that holds a shader cannot be packed.
    /// </summary>
    public string GlslFrontEnd { get; init; } = ShaderCheck.DefaultFrontEnd;

    /// <summary>Told of each step, for a progress display; called on the packing thread.</summary>
    public Action<PackProgress>? Progress { get; init; }
}

/// <summary>How far packing is: <paramref name="Done"/> of <paramref name="Total"/> steps of a stage.</summary>
public readonly record struct PackProgress(string Stage, int Done, int Total, string Item);

/// <summary>What packing did.</summary>
public sealed class PackResult
{
    internal PackResult(IReadOnlyList<PackError> errors, IReadOnlyList<string> rebuilt, bool upToDate)
    {
        Errors = errors;
        Rebuilt = rebuilt;
        UpToDate = upToDate;
    }

    /// <summary>Every fault found in the sources, in order of file; none when the package was written.</summary>
    public IReadOnlyList<PackError> Errors { get; }

    /// <summary>The bundles that were built anew, by name; the others were taken from the previous package.</summary>
    public IReadOnlyList<string> Rebuilt { get; }

    /// <summary>The package already held these sources, and nothing was written to it.</summary>
    public bool UpToDate { get; }

    public bool Succeeded => Errors.Count == 0;
}

/// <summary>Packing cannot start or finish for a reason that is not a fault in the sources; the message says why.</summary>
public sealed class PackException(string message) : Exception(message);
