using System.Text.Json;
using System.Text.Json.Serialization;
using Corvane.Engine.Platform;

namespace Corvane.Packer;

/// <summary>
/// What the packer built from which sources, kept in the package (<see cref="PackageLayout.BuildStateName"/>) so that
/// it is replaced together with what it describes. A source whose size and write time are unchanged keeps its
/// recorded content hash and references; a bundle whose inputs digest to the recorded value is copied, not rebuilt.
/// It holds no absolute path and no clock reading of its own, so the same sources give the same record.
/// </summary>
internal sealed class BuildState
{
    /// <summary>Raised whenever the packer stores something differently, so that older records are not trusted.</summary>
    public const int CurrentFormat = 2;

    public int Format { get; set; } = CurrentFormat;

    /// <summary>The digest of everything that went into the package; equal means that packing has nothing to do.</summary>
    public string Package { get; set; } = "";

    /// <summary>The digest of the stored-field descriptions that JSON content was checked against.</summary>
    public string Descriptions { get; set; } = "";

    /// <summary>The digest of what shader files were checked with: the GLSL front end and the engine's declarations.</summary>
    public string Shaders { get; set; } = "";

    public SortedDictionary<string, FileRecord> Files { get; set; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, BundleRecord> Bundles { get; set; } = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The record in a package; an empty one when there is none, or it is damaged or of another format.</summary>
    public static BuildState Load(string packageFolder)
    {
        var path = Path.Combine(packageFolder, PackageLayout.BuildStateName);
        try
        {
            if (File.Exists(path)
                && JsonSerializer.Deserialize<BuildState>(File.ReadAllBytes(path), json) is { Format: CurrentFormat } state)
            {
                return state;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            // A record that cannot be read only costs a full build.
        }

        return new BuildState();
    }

    public void Save(string packageFolder)
    {
        var path = Path.Combine(packageFolder, PackageLayout.BuildStateName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, this, static (stream, state) => JsonSerializer.Serialize(stream, state, json));
    }

    /// <param name="Hash">The SHA-256 of its bytes, in hexadecimal.</param>
    /// <param name="References">For JSON content, the references it holds; checked again on every run, since their
    /// targets may have gone.</param>
    /// <param name="Shader">For a shader file, the name of its shader.</param>
    public sealed record FileRecord(long Size, long Time, string Hash, List<ContentReference>? References,
        string? Shader = null);

    /// <param name="Input">The digest of the bundle's sources, settings and dependencies.</param>
    /// <param name="Hash">Its hash text, of the bundle's plain bytes.</param>
    public sealed record BundleRecord(string Input, string Hash);
}
