/*
 * Turns a clip into one flat run of bytes and back. Write and ReadChecked walk the same fields in
 * the same order, with no tags or offsets between them, so a change to one needs the same change
 * in the other and a new Version. Read wraps ReadChecked and turns stream and argument errors into
 * FormatException, which the bundle's clip decoder logs before giving null. Counts pass through
 * Count or Floats before anything is allocated or looped from them.
 */
namespace Corvane.Engine.Animations;

/// <summary>
/// How a clip is stored in a bundle (docs/bundle-format.md, "Clips"): little-endian, a header, the curves and the
/// events. Reading checks every count against what is left, so a damaged entry gives an error, never a clip that reads
/// past its arrays.
/// </summary>
public static class AnimationClipFormat
{
    /// <summary>"CVAN" read as a little-endian number.</summary>
    private const uint Magic = 0x4E415643;
    /// <summary>
    /// Reading accepts exactly this number, so raising it makes clips stored under the earlier one
    /// unreadable until they are packed again.
    /// </summary>
    private const int Version = 1;

    public static byte[] Write(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var memory = new MemoryStream();
        using var writer = new BinaryWriter(memory);
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(clip.Length);
        writer.Write(clip.FrameRate);
        writer.Write((int)clip.WrapMode);
        writer.Write(clip.Curves.Count);
        foreach (var curve in clip.Curves)
        {
            writer.Write(curve.Path);
            // Both kinds are stored as their enum numbers in one byte, so renumbering the members
            // changes what stored clips mean.
            writer.Write((byte)curve.Property);
            writer.Write((byte)curve.Interpolation);
            // Only the key count is stored. The number of values is worked out again on reading
            // from the property and interpolation, so those must come first.
            writer.Write(curve.KeyCount);
            foreach (var time in curve.Times)
                writer.Write(time);
            foreach (var value in curve.Values)
                writer.Write(value);
        }

        writer.Write(clip.EventList.Count);
        foreach (var added in clip.EventList)
        {
            writer.Write(added.Time);
            writer.Write(added.FunctionName);
            writer.Write(added.StringParameter);
            writer.Write(added.FloatParameter);
            writer.Write(added.IntParameter);
        }

        writer.Flush();
        return memory.ToArray();
    }

    /// <summary>The clip stored in <paramref name="bytes"/>.</summary>
    /// <exception cref="FormatException">The bytes are not a clip of this format.</exception>
    public static AnimationClip Read(byte[] bytes, string name)
    {
        try
        {
            return ReadChecked(bytes, name);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or IOException)
        {
            throw new FormatException($"Clip \"{name}\" is damaged: {e.Message}");
        }
    }

    private static AnimationClip ReadChecked(byte[] bytes, string name)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false));
        // The length test comes first because the two reads here take 4 bytes each; shorter input
        // is reported as not being a clip.
        if (bytes.Length < 8 || reader.ReadUInt32() != Magic)
            throw new FormatException($"Clip \"{name}\" is not a stored clip.");
        if (reader.ReadInt32() is var stored && stored != Version)
            throw new FormatException($"Clip \"{name}\" is of format {stored}; this engine reads {Version}.");

        var clip = new AnimationClip(name);
        // Held back until the curves are in, since SetCurve raises the clip's length as it adds
        // them.
        var length = reader.ReadSingle();
        clip.FrameRate = reader.ReadSingle();
        clip.WrapMode = (WrapMode)reader.ReadInt32();
        // The smallest curve takes 7 bytes: 1 for an empty path's length prefix, 1 each for
        // property and interpolation, 4 for the key count.
        var curveCount = Count(reader, bytes, 7, name);
        for (var c = 0; c < curveCount; c++)
        {
            var path = reader.ReadString();
            var property = (BoneProperty)reader.ReadByte();
            var interpolation = (KeyInterpolation)reader.ReadByte();
            if (!Enum.IsDefined(property) || !Enum.IsDefined(interpolation))
                throw new FormatException($"Clip \"{name}\" has a curve of an unknown kind.");
            var keyCount = Count(reader, bytes, 4, name);
            var times = Floats(reader, bytes, keyCount, name);
            // Floats per key: a cubic rotation has 4 * 3 = 12, so 2 keys need 24 values; a
            // position without cubic keys has 3.
            var width = property == BoneProperty.Rotation ? 4 : 3;
            var stride = interpolation == KeyInterpolation.CubicSpline ? width * 3 : width;
            var values = Floats(reader, bytes, keyCount * stride, name);
            clip.SetCurve(new ClipCurve(path, property, interpolation, times, values));
        }

        var eventCount = Count(reader, bytes, 15, name);
        for (var e = 0; e < eventCount; e++)
        {
            // Initializers run in the order written, so these lines must keep the order in which
            // Write stores the fields.
            clip.AddEvent(new AnimationEvent
            {
                Time = reader.ReadSingle(),
                FunctionName = reader.ReadString(),
                StringParameter = reader.ReadString(),
                FloatParameter = reader.ReadSingle(),
                IntParameter = reader.ReadInt32(),
            });
        }

        // Replaces the length grown from the keys: with a last key at 1.5 and a stored length of
        // 2, the clip ends up 2 seconds long.
        clip.Length = length;
        return clip;
    }

    /// <summary>A count, which must fit in what is left of the bytes at <paramref name="size"/> bytes an item.</summary>
    private static int Count(BinaryReader reader, byte[] bytes, int size, string name)
    {
        var count = reader.ReadInt32();
        // Multiplied as long, since a count of 1,000,000,000 at 7 bytes overflows an int. The size
        // is a minimum, so longer items can still run out later, which Read reports.
        if (count < 0 || (long)count * size > bytes.Length - reader.BaseStream.Position)
            throw new FormatException($"Clip \"{name}\" has a count of {count}, more than its bytes hold.");
        return count;
    }

    private static float[] Floats(BinaryReader reader, byte[] bytes, int count, string name)
    {
        if ((long)count * 4 > bytes.Length - reader.BaseStream.Position)
            throw new FormatException($"Clip \"{name}\" has a count of {count}, more than its bytes hold.");
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = reader.ReadSingle();
        return values;
    }
}
