using NVorbis;

namespace Corvane.Engine.Audio.Decoding;

/// <summary>
/// Reads Ogg Vorbis files of one or two channels, decoding the whole stream at once. A file that is cut short or
/// damaged, or holds no sound, is refused with the reason.
/// </summary>
internal static class OggReader
{
    private const int ChunkFrames = 4096;

    public static bool IsOgg(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8);

    public static DecodedPcm? Read(byte[] bytes, out string? error)
    {
        if (OggPages.Fault(bytes) is { } fault)
        {
            error = $"it is no whole Ogg stream: {fault}";
            return null;
        }

        error = null;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            if (reader.Channels is not (1 or 2))
            {
                error = $"it has {reader.Channels} channels; one or two are supported";
                return null;
            }

            // The stream's own length is a claim; the samples are collected as they decode, in chunks.
            var samples = new List<short>();
            var chunk = new float[ChunkFrames * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                    samples.Add(SampleConversion.ToPcm16(chunk[i]));
            }

            var whole = samples.Count / reader.Channels * reader.Channels;
            if (whole == 0)
            {
                error = "it holds no sound";
                return null;
            }

            return new DecodedPcm([.. samples.GetRange(0, whole)], reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException
                                      or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
        {
            error = $"it is no readable Ogg Vorbis stream ({e.Message})";
            return null;
        }
    }
}
