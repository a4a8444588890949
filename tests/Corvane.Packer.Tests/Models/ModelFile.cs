using System.Text;
using System.Text.Json.Nodes;

namespace Corvane.Packer.Tests.Models;

/// <summary>
/// Writes small glTF files by hand, as exporters lay them out: one binary buffer of accessors, which may interleave
/// or be sparse, and the JSON that describes them, saved as ".gltf" (buffer embedded or beside it) or ".glb".
/// </summary>
internal sealed class ModelFile
{
    private const int FloatType = 5126;

    private readonly MemoryStream buffer = new();
    private readonly JsonArray views = [];
    private readonly JsonArray accessors = [];

    public JsonObject Json { get; } = new()
    {
        ["asset"] = new JsonObject { ["version"] = "2.0" },
        ["scene"] = 0,
    };

    /// <summary>Floats of one accessor in a view of their own; the index of the accessor.</summary>
    public int Floats(string type, params float[] values)
    {
        var view = View(Bytes(values), stride: null);
        return Accessor(view, 0, FloatType, type, values.Length / Width(type), Bounds(type, values));
    }

    /// <summary>Several float streams interleaved in one view; gives their accessors in order.</summary>
    public int[] Interleaved(int count, params (string Type, float[] Values)[] streams)
    {
        var stride = streams.Sum(static s => Width(s.Type) * 4);
        var bytes = new byte[stride * count];
        var offset = 0;
        foreach (var (type, values) in streams)
        {
            var width = Width(type);
            for (var v = 0; v < count; v++)
                Buffer.BlockCopy(values, v * width * 4, bytes, v * stride + offset, width * 4);
            offset += width * 4;
        }

        var view = View(bytes, stride);
        var result = new int[streams.Length];
        offset = 0;
        for (var i = 0; i < streams.Length; i++)
        {
            var (type, values) = streams[i];
            result[i] = Accessor(view, offset, FloatType, type, count, Bounds(type, values));
            offset += Width(type) * 4;
        }

        return result;
    }

    /// <summary>Indices of 8, 16 or 32 bits.</summary>
    public int Indices(int bits, params int[] indices)
    {
        var bytes = new byte[indices.Length * bits / 8];
        for (var i = 0; i < indices.Length; i++)
        {
            switch (bits)
            {
                case 8:
                    bytes[i] = (byte)indices[i];
                    break;
                case 16:
                    BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), (ushort)indices[i]);
                    break;
                default:
                    BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), indices[i]);
                    break;
            }
        }

        var type = bits switch { 8 => 5121, 16 => 5123, _ => 5125 };
        return Accessor(View(bytes, stride: null), 0, type, "SCALAR", indices.Length, null);
    }

    /// <summary>Four joint indices a vertex, as bytes.</summary>
    public int Joints(params byte[] joints) =>
        Accessor(View(joints, stride: null), 0, 5121, "VEC4", joints.Length / 4, null);

    /// <summary>
    /// Integers of one accessor, as quantised streams store them: bytes or shorts (5120 to 5123), normalised or not,
    /// each element padded to four bytes as vertex streams must be. POSITION's bounds are the stored integers.
    /// </summary>
    public int Quantized(string type, int componentType, bool normalized, params int[] values)
    {
        var (width, size) = (Width(type), componentType is 5120 or 5121 ? 1 : 2);
        var count = values.Length / width;
        var stride = (width * size + 3) / 4 * 4;
        var bytes = new byte[stride * count];
        for (var i = 0; i < values.Length; i++)
        {
            var at = i / width * stride + i % width * size;
            if (size == 1)
                bytes[at] = (byte)values[i];
            else
                BitConverter.TryWriteBytes(bytes.AsSpan(at), (short)values[i]);
        }

        var floats = Array.ConvertAll(values, static v => (float)v);
        var accessor = Accessor(View(bytes, stride), 0, componentType, type, count, Bounds(type, floats));
        if (normalized)
            accessors[accessor]!["normalized"] = true;
        return accessor;
    }

    /// <summary>
    /// An accessor over <paramref name="baseAccessor"/>'s values with those at <paramref name="indices"/> replaced
    /// sparsely; <paramref name="result"/> is every value after the replacement, for the bounds.
    /// </summary>
    public int Sparse(int baseAccessor, string type, int[] indices, float[] values, float[] result)
    {
        var source = accessors[baseAccessor]!.AsObject();
        var sparse = Accessor((int)source["bufferView"]!, (int)source["byteOffset"]!, FloatType, type,
            (int)source["count"]!, Bounds(type, result));
        var indexBytes = new byte[indices.Length * 4];
        for (var i = 0; i < indices.Length; i++)
            BitConverter.TryWriteBytes(indexBytes.AsSpan(i * 4), indices[i]);
        var indexView = View(indexBytes, null);
        var valueView = View(Bytes(values), null);
        accessors[sparse]!["sparse"] = new JsonObject
        {
            ["count"] = indices.Length,
            ["indices"] = new JsonObject { ["bufferView"] = indexView, ["componentType"] = 5125 },
            ["values"] = new JsonObject { ["bufferView"] = valueView },
        };
        return sparse;
    }

    public void Add(string array, JsonNode item)
    {
        if (Json[array] is not JsonArray list)
            Json[array] = list = [];
        list.Add(item);
    }

    /// <summary>".glb" with the buffer in its binary chunk, ".gltf" with it as a data URI or as "NAME.bin" beside it.</summary>
    public void Save(string path, bool externalBuffer = false)
    {
        var data = buffer.ToArray();
        Json["bufferViews"] = views.DeepClone();
        Json["accessors"] = accessors.DeepClone();
        var binary = path.EndsWith(".glb", StringComparison.Ordinal);
        var bufferEntry = new JsonObject { ["byteLength"] = data.Length };
        if (!binary)
        {
            var bin = Path.ChangeExtension(Path.GetFileName(path), ".bin");
            if (externalBuffer)
                File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(path)!, bin), data);
            bufferEntry["uri"] = externalBuffer ? bin : "data:application/octet-stream;base64," + Convert.ToBase64String(data);
        }

        Json["buffers"] = new JsonArray(bufferEntry);
        var text = Json.ToJsonString();
        if (!binary)
        {
            File.WriteAllText(path, text);
            return;
        }

        var json = Pad(Encoding.UTF8.GetBytes(text), 0x20);
        var chunk = Pad(data, 0);
        using var file = new BinaryWriter(File.Create(path));
        file.Write(0x46546C67);
        file.Write(2);
        file.Write(12 + 8 + json.Length + 8 + chunk.Length);
        file.Write(json.Length);
        file.Write(0x4E4F534A);
        file.Write(json);
        file.Write(chunk.Length);
        file.Write(0x004E4942);
        file.Write(chunk);
    }

    /// <summary>Adds raw bytes as a view of their own, for an embedded picture.</summary>
    public int View(byte[] bytes, int? stride)
    {
        while (buffer.Length % 4 != 0)
            buffer.WriteByte(0);
        var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = buffer.Length, ["byteLength"] = bytes.Length };
        if (stride is { } s)
            view["byteStride"] = s;
        buffer.Write(bytes);
        views.Add(view);
        return views.Count - 1;
    }

    private int Accessor(int view, int offset, int componentType, string type, int count, (float[] Min, float[] Max)? bounds)
    {
        var accessor = new JsonObject
        {
            ["bufferView"] = view,
            ["byteOffset"] = offset,
            ["componentType"] = componentType,
            ["type"] = type,
            ["count"] = count,
        };
        if (bounds is var (min, max))
        {
            accessor["min"] = new JsonArray([.. min.Select(static v => JsonValue.Create(v))]);
            accessor["max"] = new JsonArray([.. max.Select(static v => JsonValue.Create(v))]);
        }

        accessors.Add(accessor);
        return accessors.Count - 1;
    }

    /// <summary>POSITION and animation times need their bounds; any float accessor may carry them.</summary>
    private static (float[] Min, float[] Max)? Bounds(string type, float[] values)
    {
        var width = Width(type);
        if (type is not ("VEC3" or "SCALAR"))
            return null;
        var min = Enumerable.Repeat(float.MaxValue, width).ToArray();
        var max = Enumerable.Repeat(float.MinValue, width).ToArray();
        for (var i = 0; i < values.Length; i++)
        {
            min[i % width] = Math.Min(min[i % width], values[i]);
            max[i % width] = Math.Max(max[i % width], values[i]);
        }

        return (min, max);
    }

    private static int Width(string type) => type switch
    {
        "SCALAR" => 1,
        "VEC2" => 2,
        "VEC3" => 3,
        "VEC4" => 4,
        _ => 16,
    };

    private static byte[] Bytes(float[] values)
    {
        var bytes = new byte[values.Length * 4];
        Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        return bytes;
    }

    private static byte[] Pad(byte[] bytes, byte with)
    {
        var padded = new byte[(bytes.Length + 3) / 4 * 4];
        Array.Fill(padded, with);
        bytes.CopyTo(padded, 0);
        return padded;
    }
}
