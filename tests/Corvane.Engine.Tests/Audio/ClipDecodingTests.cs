/*
 * Decodes sound files from bytes into clips and checks their format, content and error texts. The
 * WAV data is built in memory by the fixtures, while the Ogg tests read a file placed next to the
 * test assembly. Input that cannot be used must give a null clip together with a reason, but a
 * shortened WAV still yields the samples it has. One test takes the route through a bundle instead
 * of calling the decoder directly.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Audio;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Audio;

public sealed class ClipDecodingTests
{
    [Fact]
    public void A_16_bit_WAV_reads_as_its_samples_channels_and_rate()
    {
        // The values are interleaved, left then right, so six of them make three samples per
        // channel. The right channel is the second, fourth and sixth: 0.5, 1 and 0.25.
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };

        var clip = AudioClip.Decode("pair", SoundFixtures.Wav(samples, channels: 2, rate: 22050), out var error);

        Assert.Null(error);
        Assert.Equal((2, 22050, 3), (clip!.Channels, clip.Frequency, clip.SampleCount));
        var right = new float[3];
        clip.GetData(right, 0, channel: 1);
        // Storing in 16 bits shifts values slightly, so they are rounded to three places before
        // comparing.
        Assert.Equal([0.5f, 1f, 0.25f], right.Select(static s => MathF.Round(s, 3)));
    }

    [Fact]
    public void An_Ogg_Vorbis_file_reads_as_its_channels_length_and_tones()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "tones.ogg"));

        var clip = AudioClip.Decode("tones", bytes, out var error);

        Assert.Null(error);
        Assert.Equal((2, 48000), (clip!.Channels, clip.Frequency));
        Assert.Equal(0.5f, clip.Length, 0.01f);
        // The left channel holds a 440 Hz tone and the right one 660 Hz, so swapped or merged
        // channels would fail. The tolerance is 2 percent, about 9 and 13 Hz.
        Assert.Equal(440f, Crossings(clip, 0), 440f * 0.02f);
        Assert.Equal(660f, Crossings(clip, 1), 660f * 0.02f);
    }

    /// <summary>
    /// Rows below 100 percent cut the file and ignore the second number. Rows at 100 keep the full
    /// length and damage one byte, with a negative index counting from the end: -10 is the tenth
    /// byte from the last.
    /// </summary>
    [Theory]
    [InlineData(1, -1, "cut short")]
    [InlineData(25, -1, "cut short")]
    [InlineData(50, -1, "cut short")]
    [InlineData(75, -1, "cut short")]
    [InlineData(99, -1, "cut short")]
    [InlineData(100, 3000, "fails its checksum")]
    [InlineData(100, -10, "fails its checksum")]
    public void An_Ogg_file_cut_short_or_damaged_gives_no_clip_and_says_why(int percent, int flipped, string reason)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "tones.ogg"));
        bytes = bytes[..(bytes.Length * percent / 100)];
        // XOR with a nonzero constant changes the byte whatever it held, so the damage is certain.
        if (percent == 100)
            bytes[flipped < 0 ? bytes.Length + flipped : flipped] ^= 0x5A;

        var clip = AudioClip.Decode("tones", bytes, out var error);

        Assert.Null(clip);
        Assert.Contains("no whole Ogg stream", error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("garbage", "neither")]
    [InlineData("RIFF\0\0\0\0WAVE", "no data")]
    [InlineData("OggS but not really a stream", "Ogg")]
    public void Bytes_that_are_no_sound_give_no_clip_and_say_why(string text, string reason)
    {
        var clip = AudioClip.Decode("bad", System.Text.Encoding.ASCII.GetBytes(text), out var error);

        Assert.Null(clip);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_WAV_cut_short_or_claiming_huge_chunks_reads_what_is_there()
    {
        var wav = SoundFixtures.Wav(SoundFixtures.SineSamples(0.01f));
        // Offset 40 is where the size of the data chunk stands in the usual 44-byte WAV header. It
        // now claims far more than the file holds.
        BitConverter.GetBytes(int.MaxValue).CopyTo(wav, 40);

        var clip = AudioClip.Decode("cut", wav[..^100], out _);

        // The 100 bytes cut off are 50 samples of 16 bits in one channel. At 48000 samples a
        // second, 0.01 s is 480 samples, so 430 remain.
        Assert.Equal((0.01f * SoundFixtures.Rate) - 50, clip!.SampleCount);
    }

    [Fact]
    public void A_bundle_entry_of_the_sound_kind_loads_as_a_clip()
    {
        using var engine = new TestEngine();
        var writer = new BundleWriter("sounds");
        writer.Add("sounds/beep.wav", AudioClipDecoder.Kind, nameof(AudioClip), SoundFixtures.Wav(SoundFixtures.SineSamples(0.1f)));
        var bundle = Bundle.LoadFromMemory(writer.ToArray())!;

        // The entry is found by its bare file name, without folder or extension, and the clip
        // takes that name.
        var clip = bundle.LoadAsset<AudioClip>("beep");

        Assert.Equal(("beep", 4800), (clip!.Name, clip.SampleCount));
        bundle.Unload(true);
    }

    /// <summary>Upward zero crossings per second of one channel: the pitch of a pure tone.</summary>
    private static float Crossings(AudioClip clip, int channel)
    {
        var samples = new float[clip.SampleCount];
        clip.GetData(samples, 0, channel);
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Counting only the step from below zero to zero or above gives one crossing per
            // cycle, even if a sample falls exactly on zero. A 440 Hz tone of 0.5 s has about 220,
            // and 220 / 0.5 = 440.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
                crossings++;
        }

        return crossings / clip.Length;
    }
}
