using System.Buffers.Binary;
using System.Text.Json;

namespace Corvane.Packer.Models;

/// <summary>
/// The glTF extensions that the packer reads, and the refusal of a model that requires any other: one fault for
/// each, naming it. The model's own JSON is read for its list before the model library sees the file, since the
/// library turns some of them away with a message of its own that says nothing useful.
/// </summary>
internal static class ModelExtensions
{
    /// <summary>Texture transforms, quantised vertex streams, unlit materials and emissive strength.</summary>
    public static readonly IReadOnlySet<string> Supported = new HashSet<string>(StringComparer.Ordinal)
    {
        "KHR_texture_transform",
        "KHR_mesh_quantization",
        "KHR_materials_unlit",
        "KHR_materials_emissive_strength",
    };

    private const uint BinaryMagic = 0x46546C67;
    private const uint JsonChunk = 0x4E4F534A;
    private const int BinaryHeader = 12;

    /// <summary>
    /// Throws a <see cref="ModelException"/> with a fault for each required extension that is not supported. A file
    /// whose JSON cannot be found or read passes, and the library then reports what is wrong with it.
    /// </summary>
    public static void CheckRequired(byte[] file)
    {
        var refused = new List<string>();
        foreach (var extension in Required(file))
        {
            if (!Supported.Contains(extension))
                refused.Add($"the model requires the glTF extension \"{extension}\", which is not supported");
        }

        if (refused.Count > 0)
            throw new ModelException(refused);
    }

    /// <summary>The names in the model's "extensionsRequired", from a ".gltf" file or a ".glb" file's JSON chunk.</summary>
    private static List<string> Required(byte[] file)
    {
        var names = new List<string>();
        if (Json(file) is not { } json)
            return names;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("extensionsRequired", out var required)
                && required.ValueKind == JsonValueKind.Array)
            {
                foreach (var name in required.EnumerateArray())
                {
                    if (name.ValueKind == JsonValueKind.String)
                        names.Add(name.GetString()!);
                }
            }
        }
        catch (JsonException)
        {
        }

        return names;
    }

    private static ReadOnlyMemory<byte>? Json(byte[] file)
    {
        var bytes = file.AsSpan();
        if (bytes.Length < 4 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != BinaryMagic)
            return file;
        if (bytes.Length < BinaryHeader + 8 || BinaryPrimitives.ReadUInt32LittleEndian(bytes[(BinaryHeader + 4)..]) != JsonChunk)
            return null;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[BinaryHeader..]);
        return length <= (uint)(bytes.Length - BinaryHeader - 8) ? file.AsMemory(BinaryHeader + 8, (int)length) : null;
    }
}
