/*
 * Measures what is actually heard: sounds are mixed to OpenAL's loopback device, and levels and
 * pitch are read from the samples. Each test advances the engine, takes the mix gathered since the
 * last take, and measures windows in seconds from its start. The constructor stops the game clock,
 * so fades and delays must run on real time to pass. Levels and IsRising turn a stretch of the mix
 * into a check of its slope.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Runtime.Services.Audio;
using Corvane.Testing;
using static Corvane.Runtime.Services.Audio.AudioItem;
using static Corvane.Runtime.Tests.Services.Audio.AudioFixtures;

namespace Corvane.Runtime.Tests.Services.Audio;

/// <summary>Fades, delays, pitch and limits as they are heard, in a loopback mix, with the game clock stopped.</summary>
public sealed class SoundEffectMixTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly AudioSystem audio;

    public SoundEffectMixTests()
    {
        audio = AudioSystem.Start(engine.Host, AudioOutput.Loopback);
        Assert.True(audio.HasDevice, "OpenAL's loopback device is needed to hear the mix");
        engine.Advance(1f);
        // Throws away the first second of mix, so that time 0 in a test's samples is the moment
        // its first sound plays.
        audio.TakeMixed();
        Time.Scale = 0f;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_fade_in_rises_from_silence_and_a_fade_out_after_stop_falls_to_silence()
    {
        var item = FadedItem(AudioPlayMode.SequencePick, fadeIn: 0.4f, fadeOut: 0.4f, 3f);

        var player = AudioManager.Play(item);
        engine.Advance(0.8f);
        player.Stop();
        engine.Advance(0.6f);
        // The mix holds a fade-in from 0 to 0.4 s, full level until the stop at 0.8 s, and a
        // fade-out to 1.2 s. The silence check starts at 1.25 s to stay clear of the fade's end.
        var mix = audio.TakeMixed();

        var rising = Levels(mix, 0f, 0.4f);
        Assert.True(rising[0] < 0.3f * rising[^1], $"fade-in levels {string.Join(", ", rising)}");
        Assert.True(IsRising(rising));
        var full = SoundFixtures.Rms(mix, 0.5f, 0.8f);
        var falling = Levels(mix, 0.8f, 1.2f);
        Assert.True(IsRising([.. falling.Reverse()]));
        Assert.True(falling[^1] < 0.3f * full);
        Assert.True(SoundFixtures.Rms(mix, 1.25f, 1.4f) < 0.001f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_delayed_variant_is_silent_for_its_delay_and_a_pitch_of_2_sounds_an_octave_up()
    {
        var item = DataAsset.Create<AudioItem>();
        var subItem = SubItem(1f, "tone", delay: 0.2f);
        // Sets all the values again to raise the pitch to 2, so the 0.2 s delay has to be
        // repeated.
        subItem.Set(1f, 0f, 2f, 0f, 0.2f, 0f, 0f, 0f, 0f, 0f);
        item.SubItems = [subItem];
        item.Delay = 0.1f;

        var player = AudioManager.Play(item);
        engine.Advance(0.6f);
        var mix = audio.TakeMixed();

        Assert.True(player.IsPlaying);
        // The item's 0.1 s and the sub-item's 0.2 s add up to 0.3 s of silence. The windows stop
        // at 0.28 s and resume at 0.35 s to keep off the edge.
        Assert.True(SoundFixtures.Rms(mix, 0f, 0.28f) < 0.001f);
        Assert.True(SoundFixtures.Rms(mix, 0.35f, 0.6f) > 0.1f);
        Assert.Equal(880f, SoundFixtures.Frequency(mix, 0.35f, 0.6f), 880f * 0.03f);
    }

    [Fact]
    public void A_group_of_one_lets_a_single_sound_be_heard_however_often_its_items_play()
    {
        var single = Item(AudioPlayMode.SequencePick, 2f);
        AudioManager.Play(single);
        engine.Advance(0.3f);
        var alone = SoundFixtures.Rms(audio.TakeMixed(), 0.05f, 0.3f);
        AudioManager.StopAll();
        engine.Advance(0.1f);
        // Drops the tail of the first sound, so the second measurement starts at time 0 like the
        // first.
        audio.TakeMixed();

        var group = DataAsset.Create<AudioGroup>();
        group.MaxCount = 1;
        var item = Item(AudioPlayMode.SequencePick, 2f);
        item.AudioGroup = group;
        for (var i = 0; i < 4; i++)
            AudioManager.Play(item);
        engine.Advance(0.3f);

        // Four equal tones started together would be far louder than one, so matching the lone
        // level shows that only one sounded.
        Assert.Equal(alone, SoundFixtures.Rms(audio.TakeMixed(), 0.05f, 0.3f), 0.02f);
    }

    /// <summary>The level of each 0.05 s slice between two times.</summary>
    private static float[] Levels(float[] mix, float from, float to)
    {
        var levels = new List<float>();
        // Adding 0.05 repeatedly drifts in floating point, so the bound stops nearly one slice
        // early. From 0 to 0.4 this gives eight slices, the last starting at about 0.35, and never
        // a ninth past the end.
        for (var t = from; t < to - 0.049f; t += 0.05f)
            levels.Add(SoundFixtures.Rms(mix, t, t + 0.05f));
        return [.. levels];
    }

    private static bool IsRising(float[] levels)
    {
        for (var i = 1; i < levels.Length; i++)
        {
            // Allows dips of up to 0.01 between neighbouring slices, so level stretches and small
            // ripples count as rising.
            if (levels[i] < levels[i - 1] - 0.01f)
                return false;
        }

        return true;
    }
}
