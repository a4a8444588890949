/*
 * Checks when an AudioSource counts as playing and where its position stands as the engine's time
 * is advanced by hand. The tests start a source, advance by a chosen span and check on either side
 * of the moment it should end, with margins because time moves in frames. All but one run with no
 * audio device, so the state must come from the clock; the exception opens a loopback device
 * midway. The last two tests cover the limits on settings and the volumes of mixer groups.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Audio;

/// <summary>Playback on the clock alone, with no device: what a game without sound hardware sees.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A clip of 0.5 s at pitch 2 lasts 0.5 / 2 = 0.25 s. The row with time scale 0 expects the
    /// full 0.5 s, since playback follows real time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(1f, 2f, 0.25f)]
    public void A_sound_lasts_its_length_over_its_pitch_on_real_time_whatever_the_time_scale(
        float timeScale, float pitch, float seconds)
    {
        Time.Scale = timeScale;
        var source = Source(SoundFixtures.Sine(0.5f));
        source.Pitch = pitch;

        source.Play();
        Assert.True(source.IsPlaying);
        // Stops 0.04 s before the expected end; the next advance of 0.06 s lands 0.02 s past it.
        engine.Advance(seconds - 0.04f);
        Assert.True(source.IsPlaying);
        engine.Advance(0.06f);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_delayed_play_is_playing_through_its_delay_and_ends_delay_plus_length_later()
    {
        var source = Source(SoundFixtures.Sine(0.2f));

        source.PlayDelayed(0.3f);
        // The delay has just run out, so the position is still 0. At 0.4 s it should be about 0.1,
        // and at 0.56 s the sound is over, as 0.3 + 0.2 = 0.5.
        engine.Advance(0.3f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        engine.Advance(0.1f);
        Assert.InRange(source.Time, 0.05f, 0.11f);
        engine.Advance(0.16f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_time_set_before_play_is_where_the_play_starts_and_is_clamped_to_the_clip()
    {
        var source = Source(SoundFixtures.Sine(1f));

        source.Time = 0.9f;
        source.Play();
        // Starting at 0.9 of a 1 s clip leaves 0.1 s to play, so 0.14 s is enough to finish. A
        // play from the beginning would still be running.
        engine.Advance(0.14f);
        Assert.False(source.IsPlaying);

        source.Time = 7f;
        Assert.Equal(1f, source.Time);
        source.Time = -1f;
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_plays_on_past_the_end_and_pause_holds_the_position()
    {
        var source = Source(SoundFixtures.Sine(0.2f));
        source.Loop = true;

        source.Play();
        engine.Advance(0.5f);
        Assert.True(source.IsPlaying);
        // After 0.5 s a 0.2 s loop has gone round twice and stands 0.1 s into its third pass.
        Assert.InRange(source.Time, 0.05f, 0.15f);

        source.Pause();
        var held = source.Time;
        engine.Advance(0.3f);
        Assert.Equal(held, source.Time);
        Assert.True(source.IsPaused);
        source.UnPause();
        engine.Frame();
        Assert.True(source.Time > held);
    }

    [Fact]
    public void Destroying_the_clip_or_disabling_the_source_ends_the_sound_and_activating_it_again_plays_nothing()
    {
        var clip = SoundFixtures.Sine(1f);
        var source = Source(clip);
        source.Play();
        source.PlayOneShot(clip);

        // Both the clip and the one-shot are running at this point. Deactivating must end both,
        // and activating again must not bring either back.
        source.SceneObject.SetActive(false);
        source.SceneObject.SetActive(true);
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPlayingOneShot);

        // Started again so that destroying the clip has a sound to end. DestroyImmediate takes
        // effect at once, and no frame is run before the check.
        source.Play();
        EngineObject.DestroyImmediate(clip);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_beside_the_clip_and_ends_on_its_own()
    {
        var source = Source(SoundFixtures.Sine(1f));
        source.Play();

        source.PlayOneShot(SoundFixtures.Sine(0.1f));
        Assert.True(source.IsPlayingOneShot);
        engine.Advance(0.2f);

        Assert.False(source.IsPlayingOneShot);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_sound_started_before_the_device_opened_plays_on_through_it()
    {
        var source = Source(SoundFixtures.Sine(1f));
        source.Play();
        engine.Advance(0.2f);

        // By now 0.2 s has passed on the clock alone. The sound must be picked up by the device
        // without a new Play, and after 0.3 s more it is still inside its 1 s.
        var audio = AudioSystem.Start(engine.Host, AudioOutput.Loopback);
        engine.Advance(0.3f);

        Assert.True(source.IsPlaying);
        Assert.True(SoundFixtures.Rms(audio.TakeMixed(), 0.05f, 0.3f) > 0.1f);
    }

    [Fact]
    public void Settings_out_of_range_are_clamped()
    {
        var source = Source(null);

        source.Volume = 1.5f;
        source.Pitch = -2f;
        source.SpatialBlend = 4f;

        Assert.Equal((1f, 0f, 1f), (source.Volume, source.Pitch, source.SpatialBlend));
        source.Pitch = 9f;
        Assert.Equal(AudioSource.MaximumPitch, source.Pitch);
    }

    [Fact]
    public void A_group_volume_is_the_product_of_its_chain_and_mute_silences_it()
    {
        var mixer = DataAsset.Create<AudioMixer>();
        var effects = mixer.AddGroup("SFX");
        var steps = mixer.AddGroup("Steps", effects);
        mixer.Master.Volume = 0.5f;
        effects.Volume = 0.5f;

        // The chain is Steps, SFX, Master: 1 × 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, steps.EffectiveVolume, 0.0001f);
        // The path is matched without regard to case.
        Assert.Equal([steps], mixer.FindMatchingGroups("sfx/steps"));
        effects.Mute = true;
        Assert.Equal(0f, steps.EffectiveVolume);
        // Steps already descends from Master, so this parent would close a loop in the chain.
        Assert.Throws<ArgumentException>(() => { mixer.Master.Parent = steps; });
    }

    private static AudioSource Source(AudioClip? clip)
    {
        var source = new SceneObject("Speaker").Add<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
