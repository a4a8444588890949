/*
 * Drives AudioManager and AudioItem by advancing a test engine, and checks play limits, variant
 * picking, looping, source reuse and random spreads. Tests of limits go through AudioManager.Play,
 * where a refusal comes back as the shared dummy controller. Tests of picking call the item's Play
 * with the manager's pool and pass the controller to IndexOf, which names the variant and finishes
 * the sound before the next play. Timing depends on the order of plays and engine advances, so
 * moving an Advance call changes what a test proves.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Runtime.Services.Audio;
using Corvane.Testing;
using static Corvane.Runtime.Services.Audio.AudioItem;
using static Corvane.Runtime.Tests.Services.Audio.AudioFixtures;

namespace Corvane.Runtime.Tests.Services.Audio;

/// <summary>Which plays an item accepts and which variant sounds, with no sound device: the clock alone.</summary>
public sealed class AudioItemTests : IDisposable
{
    private readonly TestEngine engine = new();

    public AudioItemTests()
    {
        // Plays count from real time since start-up, and an item's last play stands at 0 until its first.
        engine.Advance(1f);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_second_play_within_the_interval_is_refused_and_counts_nothing()
    {
        var item = Item(AudioPlayMode.SequencePick, 2f);
        item.Interval = 0.5f;

        Assert.IsType<AudioSingleController>(AudioManager.Play(item));
        engine.Advance(0.3f);
        Assert.Same(AudioDummyController.Default, AudioManager.Play(item));
        Assert.Equal(1, item.PlayingCount);
        // This makes 0.6 s since the accepted play but only 0.3 s since the refused one, so the
        // next play succeeds only if a refusal does not restart the 0.5 s interval.
        engine.Advance(0.3f);

        Assert.IsType<AudioSingleController>(AudioManager.Play(item));
    }

    [Fact]
    public void At_its_most_count_an_item_refuses_until_a_sound_has_ended_and_been_finished()
    {
        // In sequence the first play gets the 0.2 s variant and the second the 1 s one. After 0.3
        // s only the first has ended, which frees one of the two places.
        var item = Item(AudioPlayMode.SequencePick, 0.2f, 1f);
        item.MaxCount = 2;

        var first = AudioManager.Play(item);
        AudioManager.Play(item);
        Assert.False(AudioManager.Play(item).IsPlaying);
        engine.Advance(0.3f);

        Assert.False(first.IsPlaying);
        Assert.Equal(1, item.PlayingCount);
        Assert.True(AudioManager.Play(item).IsPlaying);
    }

    [Fact]
    public void A_full_group_that_stops_by_left_time_stops_the_sound_ending_soonest_and_counts_it_until_it_has_faded()
    {
        var group = DataAsset.Create<AudioGroup>();
        group.Mode = AudioGroup.EliminationMode.StopByLeftTime;
        group.MaxCount = 1;
        var item = FadedItem(AudioPlayMode.SequencePick, fadeIn: 0f, fadeOut: 0.2f, 1f);
        item.AudioGroup = group;
        var first = AudioManager.Play(item);
        engine.Frame();

        var second = AudioManager.Play(item);
        Assert.True(second.IsPlaying);
        // The group's limit is 1, but the first sound still counts during its 0.2 s fade-out, so
        // the count is briefly 2. It still plays 0.1 s into the fade and is gone at 0.3 s.
        Assert.Equal(2, group.PlayingCount);
        engine.Advance(0.1f);
        Assert.True(first.IsPlaying);
        engine.Advance(0.2f);

        Assert.False(first.IsPlaying);
        Assert.Equal(1, group.PlayingCount);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void A_full_group_that_skips_refuses()
    {
        // Mode keeps its default here, under which a full group turns the new sound away. The two
        // items share the group, so the limit spans both.
        var group = DataAsset.Create<AudioGroup>();
        group.MaxCount = 1;
        var one = Item(AudioPlayMode.SequencePick, 1f);
        var other = Item(AudioPlayMode.SequencePick, 1f);
        one.AudioGroup = other.AudioGroup = group;

        AudioManager.Play(one);

        Assert.Same(AudioDummyController.Default, AudioManager.Play(other));
    }

    [Theory]
    [InlineData(new[] { 1f, 3f }, new[] { 0.25f, 0.75f })]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 1 / 3f, 1 / 3f, 1 / 3f })]
    public void Random_pick_sounds_each_variant_by_its_weight_or_evenly_when_none_has_any(float[] weights, float[] shares)
    {
        // The lengths only set how many variants there are; the weights under test replace the
        // default of 1 just below.
        var item = Item(AudioPlayMode.RandomPick, [.. weights.Select(static _ => 1f)]);
        for (var i = 0; i < weights.Length; i++)
            item.SubItems[i].Weight = weights[i];
        var counts = new int[weights.Length];
        const int plays = 3000;

        for (var i = 0; i < plays; i++)
            counts[IndexOf(item, item.Play(AudioManager.Instance.SourcePool))]++;

        // Over 3000 plays the standard deviation of a share is below 0.01, so a margin of 0.04
        // makes a chance failure very unlikely.
        for (var i = 0; i < weights.Length; i++)
            Assert.Equal(shares[i], counts[i] / (float)plays, 0.04f);
    }

    [Fact]
    public void Shuffle_pick_sounds_every_variant_once_in_each_round()
    {
        var item = Item(AudioPlayMode.ShufflePick, 1f, 1f, 1f);

        for (var round = 0; round < 4; round++)
        {
            // The query is lazy: the three plays happen when Order reads it. Reading heard a
            // second time would play three more sounds.
            var heard = Enumerable.Range(0, 3).Select(_ => IndexOf(item, item.Play(AudioManager.Instance.SourcePool)));
            Assert.Equal([0, 1, 2], heard.Order());
        }
    }

    [Fact]
    public void Sequence_pick_goes_round_in_order_and_shuffle_loop_plays_nothing_and_counts_nothing()
    {
        var item = Item(AudioPlayMode.SequencePick, 1f, 1f);
        Assert.Equal([0, 1, 0], Enumerable.Range(0, 3).Select(_ => IndexOf(item, item.Play(AudioManager.Instance.SourcePool))));

        var loop = Item(AudioPlayMode.ShuffleLoop, 1f);
        loop.MaxCount = 1;
        for (var i = 0; i < 3; i++)
            Assert.Same(AudioDummyController.Default, AudioManager.Play(loop));
        Assert.Equal(0, loop.PlayingCount);
    }

    [Fact]
    public void Sequence_loop_fades_each_variant_out_before_its_end_starts_the_next_and_comes_round_until_stopped()
    {
        var item = FadedItem(AudioPlayMode.SequenceLoop, fadeIn: 0f, fadeOut: 0.5f, 1f, 1f, 1f);
        var player = AudioManager.Play(item);
        var source = Source(AudioManager.Instance);
        var clips = new List<string>();
        var faded = false;

        for (var frame = 0; frame < 260; frame++)
        {
            engine.Frame();
            // Only changes of clip are recorded, so many frames of one variant give a single
            // entry.
            if (clips.Count == 0 || clips[^1] != source.Clip!.Name)
                clips.Add(source.Clip!.Name);
            // With full volume and no fade-in, a level between 0.1 and 0.9 can only be seen
            // partway through a fade-out.
            faded |= source.IsPlaying && source.Volume is > 0.1f and < 0.9f;
        }

        Assert.Equal(["clip0", "clip1", "clip2", "clip0", "clip1"], clips.Take(5));
        Assert.True(faded);
        player.Stop();
        // Stop starts the 0.5 s fade-out, so 0.6 s is enough for the sound to end and leave the
        // count.
        engine.Advance(0.6f);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, item.PlayingCount);
    }

    [Fact]
    public void A_first_play_makes_the_manager_and_its_pool_and_a_finished_source_is_freed_and_reused()
    {
        var item = Item(AudioPlayMode.SequencePick, 0.1f);

        AudioManager.Play(item);
        var manager = AudioManager.Instance;
        var source = Source(manager);
        Assert.Equal("Item", source.SceneObject.Name);
        Assert.Equal(AudioManager.PoolName, manager.Transform.Find(AudioManager.PoolName)!.SceneObject.Name);
        // The 0.1 s clip has ended by now, and its source goes back to the pool renamed and
        // inactive. The next play must wake this same object, leaving no free source.
        engine.Advance(0.2f);

        Assert.Equal(AudioSourcePool.FreeName, source.SceneObject.Name);
        Assert.False(source.SceneObject.ActiveSelf);
        AudioManager.Play(item);
        Assert.True(source.SceneObject.ActiveSelf);
        Assert.Equal(0, manager.SourcePool.FreeCount);
    }

    [Fact]
    public void The_handle_of_a_finished_sound_no_longer_reaches_the_source_that_the_next_sound_plays_on()
    {
        var item = Item(AudioPlayMode.SequencePick, 0.1f, 2f);
        var finished = AudioManager.Play(item);
        engine.Advance(0.2f);
        // The 2 s variant takes over the source that the 0.1 s one gave back, so a stale handle
        // that still reached it would silence this sound.
        var next = AudioManager.Play(item);
        var source = Source(AudioManager.Instance);

        finished.Stop();
        engine.Frame();

        Assert.False(finished.IsPlaying);
        Assert.Equal(0f, ((IAudioController)finished).LeftTime);
        Assert.True(next.IsPlaying);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_sub_item_spreads_volume_pitch_and_start_within_their_ranges()
    {
        var item = Item(AudioPlayMode.SequencePick, 4f);
        // Values come in pairs of middle and spread: volume 0.5 ± 0.25, pitch 1 ± 0.5 and start 1
        // ± 0.5 s. The item's volume of 0.5 scales the first, giving 0.125 to 0.375.
        item.SubItems[0].Set(0.5f, 0.25f, 1f, 0.5f, 0f, 0f, 1f, 0.5f, 0f, 0f);
        item.Volume = 0.5f;
        var source = new SceneObject("S").Add<AudioSource>();

        for (var i = 0; i < 50; i++)
        {
            item.SetupAudioSource(source, item.SubItems[0]);
            Assert.InRange(source.Volume, 0.125f, 0.375f);
            Assert.InRange(source.Pitch, 0.5f, 1.5f);
            Assert.InRange(source.Time, 0.5f, 1.5f);
        }
    }

    private static AudioSource Source(AudioManager manager) =>
        manager.SceneObject.GetInChildren<AudioSource>()!;

    /// <summary>
    /// Expects the given controller's sound to be the only active one, since it reads the first
    /// active source under the manager. The clip name is read before the controller is finished,
    /// because finishing gives the source back. An unknown clip name gives -1.
    /// </summary>
    private static int IndexOf(AudioItem item, IAudioController controller)
    {
        var source = AudioManager.Instance.SceneObject.GetInChildren<AudioSource>(includeInactive: false)!;
        var clip = source.Clip!.Name;
        controller.FinshAudio();
        return Array.FindIndex(item.SubItems, s => s.Clip!.Name == clip);
    }
}
