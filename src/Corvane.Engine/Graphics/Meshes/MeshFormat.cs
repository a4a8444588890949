/*
 * Turns a mesh into one flat block of bytes and back. Write notes in a bit mask which optional
 * per-vertex arrays are non-empty, then writes a fixed header, those arrays, the bind poses and
 * the sub-meshes. Read wraps ReadChecked, which walks the bytes in the same order and assigns each
 * array to a new Mesh. Nothing in the data marks where a section begins, so the two sides agree
 * only through order and item sizes, and a change to one needs the same change in the other.
 */
namespace Corvane.Engine.Graphics.Meshes;

/// <summary>
/// How a mesh is stored in a bundle (docs/bundle-format.md, "Meshes"): little-endian, a header, the streams that
/// the mesh has, its bind poses and its sub-meshes. Reading checks every count against what is left, so a damaged
/// entry gives an error, never a mesh that reads past its arrays.
/// </summary>
public static class MeshFormat
{
    /// <summary>"CVMS" read as a little-endian number.</summary>
    private const uint Magic = 0x534D5643;
    /// <summary>
    /// ReadChecked accepts this number only, so raising it makes every entry stored earlier
    /// unreadable.
    /// </summary>
    private const int Version = 1;

    /// <summary>
    /// One bit for each array that may be absent; positions have none because they are always
    /// stored. The four UV bits must stay adjacent and in order, since both sides reach them by
    /// shifting Uv. The values are stored, so renumbering them changes the format.
    /// </summary>
    [Flags]
    private enum Streams
    {
        None = 0,
        Normals = 1,
        Tangents = 2,
        Colors = 4,
        Uv = 8,
        Uv2 = 16,
        Uv3 = 32,
        Uv4 = 64,
        BoneWeights = 128,
    }

    public static byte[] Write(Mesh mesh)
    {
        using var memory = new MemoryStream();
        using var writer = new BinaryWriter(memory);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var tangents = mesh.Tangents;
        var colors = mesh.Colors32;
        Vector2[][] uvs = [mesh.Uv, mesh.Uv2, mesh.Uv3, mesh.Uv4];
        var weights = mesh.BoneWeights;
        var poses = mesh.BindPoses;

        var streams = Streams.None;
        streams |= normals.Length > 0 ? Streams.Normals : 0;
        streams |= tangents.Length > 0 ? Streams.Tangents : 0;
        streams |= colors.Length > 0 ? Streams.Colors : 0;
        // Set i has the bit Uv shifted left by i: for i = 2, 8 becomes 32, which is Uv3.
        for (var i = 0; i < uvs.Length; i++)
            streams |= uvs[i].Length > 0 ? (Streams)((int)Streams.Uv << i) : 0;
        streams |= weights.Length > 0 ? Streams.BoneWeights : 0;

        writer.Write(Magic);
        writer.Write(Version);
        writer.Write((int)streams);
        writer.Write((int)mesh.IndexFormat);
        // The only length stored for per-vertex data. Reading uses it for each stream whose bit is
        // set, so a non-empty stream must be as long as the positions or all that follows it is
        // misread.
        writer.Write(vertices.Length);
        writer.Write(poses.Length);
        writer.Write(mesh.SubMeshCount);
        Write(writer, mesh.Bounds.Center);
        Write(writer, mesh.Bounds.Extents);

        foreach (var vertex in vertices)
            Write(writer, vertex);
        foreach (var normal in normals)
            Write(writer, normal);
        foreach (var tangent in tangents)
            Write(writer, tangent);
        foreach (var color in colors)
        {
            writer.Write(color.R);
            writer.Write(color.G);
            writer.Write(color.B);
            writer.Write(color.A);
        }

        foreach (var uv in uvs)
        {
            foreach (var point in uv)
            {
                writer.Write(point.X);
                writer.Write(point.Y);
            }
        }

        foreach (var weight in weights)
        {
            // Index and weight alternate, slot by slot, 32 bytes a vertex; ReadWeight takes them
            // in that order.
            for (var slot = 0; slot < 4; slot++)
            {
                var (bone, amount) = weight[slot];
                writer.Write(bone);
                writer.Write(amount);
            }
        }

        foreach (var pose in poses)
            Write(writer, pose);

        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            writer.Write((int)mesh.GetTopology(s));
            writer.Write(indices.Length);
            // Indices are stored as 32-bit integers whatever the mesh's index format, which is why
            // reading counts 4 bytes for each.
            foreach (var index in indices)
                writer.Write(index);
        }

        writer.Flush();
        return memory.ToArray();
    }

    /// <summary>The mesh stored in <paramref name="bytes"/>.</summary>
    /// <exception cref="FormatException">The bytes are not a mesh of this format.</exception>
    public static Mesh Read(byte[] bytes, string name)
    {
        // Count stops a length that cannot fit, but a stream, the bounds or a sub-mesh can still
        // run out part way. That surfaces here as the reader's end-of-stream error, so callers get
        // FormatException for it too.
        try
        {
            return ReadChecked(bytes, name);
        }
        catch (EndOfStreamException)
        {
            throw new FormatException($"Mesh \"{name}\" ends before its data does.");
        }
    }

    private static Mesh ReadChecked(byte[] bytes, string name)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false));
        // The length test comes first so that the magic and version, 4 bytes each, can be read
        // without meeting the end.
        if (bytes.Length < 8 || reader.ReadUInt32() != Magic)
            throw new FormatException($"Mesh \"{name}\" is not a stored mesh.");
        if (reader.ReadInt32() is var stored && stored != Version)
            throw new FormatException($"Mesh \"{name}\" is of format {stored}; this engine reads {Version}.");

        var streams = (Streams)reader.ReadInt32();
        var indexFormat = (IndexFormat)reader.ReadInt32();
        // The sizes are the least each item takes: 12 for a position of three floats, 64 for a
        // matrix of sixteen, 8 for a sub-mesh's topology and index count before any indices.
        var count = Count(reader, bytes, 12, name);
        var poseCount = Count(reader, bytes, 64, name);
        var subMeshCount = Count(reader, bytes, 8, name);
        var bounds = new Bounds { Center = ReadVector3(reader), Extents = ReadVector3(reader) };

        var mesh = new Mesh(name) { IndexFormat = indexFormat };
        mesh.Vertices = Array(reader, count, ReadVector3);
        if (streams.HasFlag(Streams.Normals))
            mesh.Normals = Array(reader, count, ReadVector3);
        if (streams.HasFlag(Streams.Tangents))
            mesh.Tangents = Array(reader, count, ReadVector4);
        if (streams.HasFlag(Streams.Colors))
            mesh.Colors32 = Array(reader, count, static r => new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte()));
        var uvs = new Vector2[4][];
        for (var i = 0; i < uvs.Length; i++)
        {
            // Without its bit a set takes no bytes, so nothing may be read for it and it becomes
            // an empty array.
            uvs[i] = streams.HasFlag((Streams)((int)Streams.Uv << i))
                ? Array(reader, count, static r => new Vector2(r.ReadSingle(), r.ReadSingle()))
                : [];
        }

        (mesh.Uv, mesh.Uv2, mesh.Uv3, mesh.Uv4) = (uvs[0], uvs[1], uvs[2], uvs[3]);
        if (streams.HasFlag(Streams.BoneWeights))
            mesh.BoneWeights = Array(reader, count, ReadWeight);
        mesh.BindPoses = Array(reader, poseCount, ReadMatrix);

        // A stored count of 0 still leaves the mesh one sub-mesh, but the loop below runs on the
        // stored count and so reads nothing for it.
        mesh.SubMeshCount = Math.Max(subMeshCount, 1);
        for (var s = 0; s < subMeshCount; s++)
        {
            var topology = (MeshTopology)reader.ReadInt32();
            var indexCount = Count(reader, bytes, 4, name);
            mesh.SetIndices(Array(reader, indexCount, static r => r.ReadInt32()), topology, s);
        }

        mesh.Bounds = bounds;
        return mesh;
    }

    /// <summary>A count, which must fit in what is left of the bytes at <paramref name="size"/> bytes an item.</summary>
    private static int Count(BinaryReader reader, byte[] bytes, int size, string name)
    {
        // The product is taken as a long because an int could wrap: 1,073,741,824 items of 4 bytes
        // would come to 0 and pass. A count of 0 is valid.
        var count = reader.ReadInt32();
        if (count < 0 || (long)count * size > bytes.Length - reader.BaseStream.Position)
            throw new FormatException($"Mesh \"{name}\" has a count of {count}, more than its bytes hold.");
        return count;
    }

    /// <summary>
    /// Allocates before reading, so the count must already have passed through Count, which keeps a
    /// damaged length from asking for a huge array.
    /// </summary>
    private static T[] Array<T>(BinaryReader reader, int count, Func<BinaryReader, T> read)
    {
        var values = new T[count];
        for (var i = 0; i < count; i++)
            values[i] = read(reader);
        return values;
    }

    /// <summary>
    /// Initialisers run in the order written, so the order of these lines is the byte order;
    /// sorting them by name would break reading.
    /// </summary>
    private static BoneWeight ReadWeight(BinaryReader reader) => new()
    {
        BoneIndex0 = reader.ReadInt32(),
        Weight0 = reader.ReadSingle(),
        BoneIndex1 = reader.ReadInt32(),
        Weight1 = reader.ReadSingle(),
        BoneIndex2 = reader.ReadInt32(),
        Weight2 = reader.ReadSingle(),
        BoneIndex3 = reader.ReadInt32(),
        Weight3 = reader.ReadSingle(),
    };

    private static Vector3 ReadVector3(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static Vector4 ReadVector4(BinaryReader reader) =>
        new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    /// <summary>
    /// Goes through the row and column indexer, as the matching Write does, so the stored order
    /// does not depend on how the matrix lies in memory.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader reader)
    {
        var matrix = default(Matrix4x4);
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
                matrix[row, column] = reader.ReadSingle();
        }

        return matrix;
    }

    private static void Write(BinaryWriter writer, Vector3 value)
    {
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    private static void Write(BinaryWriter writer, Vector4 value)
    {
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
        writer.Write(value.W);
    }

    private static void Write(BinaryWriter writer, Matrix4x4 value)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
                writer.Write(value[row, column]);
        }
    }
}
