/*
 * Listens to the engine's output by mixing into a loopback device and measuring loudness and pitch
 * over time windows. Each test plays a source, advances the engine and takes the mix, which holds
 * only what was mixed since the last take; times within it therefore count from that point.
 * Windows keep clear of starts and ends, where a frame's delay could blur the result. Loudness is
 * often compared with Level, a full-volume reference measured on the same device, so the tests
 * need not know its absolute gain.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Audio;

/// <summary>What is heard, read back from a loopback device that mixes each frame's time as the frame ends.</summary>
public sealed class MixTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly AudioSystem audio;

    public MixTests()
    {
        // The device must exist before any source plays. Checking it here makes a missing one fail
        // with a clear message, rather than as silence in some test.
        audio = AudioSystem.Start(engine.Host, AudioOutput.Loopback);
        Assert.True(audio.HasDevice, "OpenAL's loopback device is needed to hear the mix");
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_2D_tone_is_heard_at_its_volume_in_both_ears_and_silence_follows_its_end()
    {
        // Measured first, because Level empties the mix when it is done and the tone under test
        // then starts at time 0 of the next one.
        var full = Level(Source(SoundFixtures.Sine(1f)));
        var source = Source(SoundFixtures.Sine(0.4f));
        source.Volume = 0.5f;

        source.Play();
        engine.Advance(0.6f);
        var mix = audio.TakeMixed();

        Assert.Equal(0.5f * full, SoundFixtures.Rms(mix, 0.1f, 0.3f, channel: 0), 0.01f);
        Assert.Equal(SoundFixtures.Rms(mix, 0.1f, 0.3f, 0), SoundFixtures.Rms(mix, 0.1f, 0.3f, 1), 0.01f);
        // The tone ends at 0.4 s, so this window holds only what follows it.
        Assert.True(SoundFixtures.Rms(mix, 0.45f, 0.6f) < 0.001f);
    }

    [Fact]
    public void A_delay_is_silence_first_and_pitch_2_raises_the_tone_an_octave_and_halves_its_length()
    {
        var source = Source(SoundFixtures.Sine(0.4f, 440f));
        source.Pitch = 2f;

        source.PlayDelayed(0.2f);
        engine.Advance(0.6f);
        var mix = audio.TakeMixed();

        // The tone should fill 0.2 s to 0.4 s: it starts after the delay, and 0.4 s at pitch 2
        // lasts 0.2 s. The three windows lie before, inside and after that span.
        Assert.True(SoundFixtures.Rms(mix, 0f, 0.18f) < 0.001f);
        Assert.Equal(880f, SoundFixtures.Frequency(mix, 0.25f, 0.38f), 880f * 0.03f);
        Assert.True(SoundFixtures.Rms(mix, 0.46f, 0.6f) < 0.001f);
    }

    [Fact]
    public void Sounds_play_on_at_time_scale_0()
    {
        Time.Scale = 0f;
        var source = Source(SoundFixtures.Sine(1f));

        source.Play();
        engine.Advance(0.3f);

        Assert.True(SoundFixtures.Rms(audio.TakeMixed(), 0.05f, 0.3f) > 0.3f);
    }

    [Fact]
    public void The_mixer_group_scales_what_is_heard()
    {
        var full = Level(Source(SoundFixtures.Sine(1f)));

        var group = DataAsset.Create<AudioMixerGroup>();
        group.Volume = 0.25f;
        var quiet = Source(SoundFixtures.Sine(1f));
        quiet.OutputAudioMixerGroup = group;
        quiet.Play();
        engine.Advance(0.3f);

        Assert.Equal(full * 0.25f, SoundFixtures.Rms(audio.TakeMixed(), 0.05f, 0.3f, 0), 0.01f);
    }

    [Fact]
    public void A_3D_sound_on_the_right_is_louder_in_the_right_ear_and_falls_off_with_distance()
    {
        // The listener stays at the origin and the source sits on its positive x side, which is
        // the right ear, channel 1.
        new SceneObject("Ears").Add<AudioListener>();
        var source = Source(SoundFixtures.Sine(2f));
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(1f, 0f, 0f);

        source.Play();
        engine.Advance(0.3f);
        // Taking the mix here separates the two distances, so the next take holds only the sound
        // from 4 units away.
        var near = audio.TakeMixed();
        source.Transform.Position = new Vector3(4f, 0f, 0f);
        engine.Advance(0.3f);
        var far = audio.TakeMixed();

        Assert.True(SoundFixtures.Rms(near, 0.05f, 0.3f, 1) > 2f * SoundFixtures.Rms(near, 0.05f, 0.3f, 0));
        // Going from 1 unit to 4 leaves a quarter of the level, so loudness falls with the inverse
        // of distance.
        Assert.Equal(0.25f, SoundFixtures.Rms(far, 0.05f, 0.3f, 1) / SoundFixtures.Rms(near, 0.05f, 0.3f, 1), 0.03f);
    }

    [Fact]
    public void A_clip_from_a_WAV_file_sounds_as_its_samples()
    {
        var full = Level(Source(SoundFixtures.Sine(1f)));
        // The halving is in the samples and the source's volume is left alone, so the decoded clip
        // should sound at half the reference.
        var wav = SoundFixtures.Wav(SoundFixtures.SineSamples(0.5f, 440f, amplitude: 0.5f));
        var clip = AudioClip.Decode("tone", wav, out var error);
        Assert.Null(error);
        var source = Source(clip);

        source.Play();
        engine.Advance(0.3f);

        Assert.Equal(0.5f * full, SoundFixtures.Rms(audio.TakeMixed(), 0.05f, 0.3f, 0), 0.01f);
    }

    /// <summary>How loud a source sounds in the left ear while it plays 0.3 s; it stops after, and the mix is emptied.</summary>
    private float Level(AudioSource source)
    {
        // Throws away whatever was mixed before, so that time 0 of the measured mix is the start
        // of this source.
        audio.TakeMixed();
        source.Play();
        engine.Advance(0.3f);
        source.Stop();
        // One more frame runs after the stop, and the take below removes it along with the tone,
        // so nothing of this source remains for the caller's own measurement.
        engine.Frame();
        var level = SoundFixtures.Rms(audio.TakeMixed(), 0.05f, 0.3f, 0);
        // Guards the comparisons built on this value: with a reference of 0, a silent mix would
        // pass as a quarter or half of it.
        Assert.True(level > 0.1f, "a full-scale tone is heard");
        return level;
    }

    private static AudioSource Source(AudioClip? clip)
    {
        var source = new SceneObject("Speaker").Add<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
