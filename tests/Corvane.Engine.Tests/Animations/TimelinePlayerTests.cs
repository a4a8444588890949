/*
 * Checks TimelinePlayer, which moves a playhead over a timeline and lets its tracks pose a rig or
 * switch objects on and off, and TimelineFile, which reads timelines from JSON. The constructor
 * builds a rig whose Animator holds the hips at x = 1, a lamp and a player bound to both; tests
 * then play, step by quarter seconds and read the objects. The hips show the state machine's
 * output and the arm the timeline's, so one frame reveals which of the two wrote what.
 */
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Animations.Timelines;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Tests.Assets;

namespace Corvane.Engine.Tests.Animations;

public sealed class TimelinePlayerTests : IDisposable
{
    /// <summary>
    /// "Rig" raises its arm (x from 0 to 10 over 10 s of clip) from 1 s for 2 s, twice as fast and from 0.5 s into
    /// the clip; "Lamp" is on from 0.5 s to 1 s; a muted group holds a track that would move the hips.
    /// </summary>
    private const string Source = """
        {
          "duration": 1.5,
          "tracks": [
            {"name": "Rig", "kind": "animation",
             "segments": [{"start": 1, "duration": 2, "clipIn": 0.5, "speed": 2, "clip": {"asset": "raise"}}]},
            {"name": "Lamp", "kind": "activation", "segments": [{"start": 0.5, "duration": 0.5}]},
            {"name": "Muted", "kind": "group", "muted": true,
             "tracks": [{"name": "Hips", "kind": "animation", "segments": [{"duration": 3, "clip": {"asset": "lift"}}]}]}
          ]
        }
        """;

    /// <summary>
    /// A quarter of a second has an exact binary form, so the player's time can be compared without
    /// a tolerance.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.25f);
    private readonly SceneObject rig = ClipFixtures.Rig();
    private readonly SceneObject lamp = new("Lamp");
    /// <summary>
    /// Field initialisers run before the constructor body, so this map is ready when the
    /// constructor reads the timeline and the controller from it. The "root" clip has an empty path
    /// and so moves the bound object itself.
    /// </summary>
    private readonly AssetMap assets = new AssetMap()
        .Add("idle", ClipFixtures.Slide("idle", "Hips", 1f, 1f, wrap: WrapMode.Loop))
        .Add("raise", ClipFixtures.Slide("raise", "Hips/Arm", 0f, 10f, length: 10f))
        .Add("lift", ClipFixtures.Slide("lift", "Hips", 7f, 7f))
        .Add("root", ClipFixtures.Slide("root", "", 0f, 4f, length: 2f));

    private readonly Timeline timeline;
    private readonly Animator animator;
    private readonly TimelinePlayer player;

    public TimelinePlayerTests()
    {
        timeline = Read(Source);

        // The animator is enabled first: the player must still advance before it poses.
        animator = rig.Add<Animator>();
        animator.RuntimeAnimatorController = Controller();
        var director = new SceneObject("Director");
        // The director stays inactive until the player has its timeline and bindings, so that it
        // is enabled fully set up.
        director.SetActive(false);
        player = director.Add<TimelinePlayer>();
        player.PlayOnAwake = false;
        player.Timeline = timeline;
        player.SetBinding(timeline.Outputs[0].Source, rig);
        player.SetBinding(timeline.Outputs[1].Source, lamp);
        // The track in the muted group is bound as well. It has no effect while muted, but a test
        // that unmutes it relies on this binding.
        player.SetBinding(timeline.Tracks[2].Children[0], rig);
        director.SetActive(true);
    }

    public void Dispose() => engine.Dispose();

    private Transform Hips => rig.Transform.Find("Hips")!;

    private Transform Arm => rig.Transform.Find("Hips/Arm")!;

    /// <summary>
    /// For sources that should be valid: any content error fails the test here. The test for faulty
    /// tracks calls TimelineFile itself, because it needs the errors.
    /// </summary>
    private Timeline Read(string source)
    {
        var errors = new ContentErrors("cut.timeline");
        var timeline = TimelineFile.Read(Encoding.UTF8.GetBytes(source), errors, assets).Timeline!;
        Assert.Empty(errors.All);
        return timeline;
    }

    /// <summary>
    /// One state that keeps the hips at x = 1 and has no curve for the arm, so the arm moves only
    /// through the timeline.
    /// </summary>
    private AnimatorController Controller()
    {
        var errors = new ContentErrors("rig.controller");
        var source = """{"layers": [{"states": [{"name": "Idle", "clip": {"asset": "idle"}}]}]}""";
        return AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(source), errors, assets)!;
    }

    [Fact]
    public void An_animation_track_poses_the_bones_of_its_clip_at_its_segment_time_over_the_state_machine()
    {
        player.Play();
        // Two frames reach 0.5 s, before the segment starts at 1 s, so the arm must still be at
        // rest.
        engine.Frames(2);
        var before = Arm.LocalPosition.X;
        engine.Frames(3);

        // At 1.25 s the clip is at (1.25 - 1) x 2 + 0.5 = 1 s: the arm at x = 1, in the frame the time got there.
        Assert.Equal(0f, before);
        Assert.Equal(1.25, player.Time);
        Assert.Equal(1f, Arm.LocalPosition.X, 4);
        Assert.Equal(1f, Hips.LocalPosition.X, 4);
    }

    /// <summary>
    /// The first entry is taken right after Play, before a frame: the lamp, active until then, is
    /// already off because 0 lies outside its segment. The frames then reach 0.25, 0.5, 0.75 and 1
    /// s. The segment includes its start at 0.5 and excludes its end at 1. Stop gives the lamp back
    /// its state from before Play.
    /// </summary>
    [Fact]
    public void An_activation_track_switches_its_object_in_its_segments_and_puts_it_back_on_stop()
    {
        var seen = new List<bool>();
        player.Play();
        seen.Add(lamp.ActiveSelf);
        for (var i = 0; i < 4; i++)
        {
            engine.Frame();
            seen.Add(lamp.ActiveSelf);
        }

        player.Stop();

        Assert.Equal([false, false, true, true, false], seen);
        Assert.True(lamp.ActiveSelf);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Seven frames are 1.75 s, past the 1.5 s duration. None stops, with the time at 0 and the arm
    /// at rest. Hold stays at 1.5, where the arm is at (1.5 - 1) x 2 + 0.5 = 1.5. Loop wraps to
    /// 1.75 - 1.5 = 0.25, and the arm is expected at 1, its place at 1.25 s, the last step before
    /// the wrap.
    /// </summary>
    [Theory]
    [InlineData(TimelineWrapMode.None, false, 0.0, 0f)]
    [InlineData(TimelineWrapMode.Hold, true, 1.5, 1.5f)]
    [InlineData(TimelineWrapMode.Loop, true, 0.25, 1f)]
    public void At_the_end_none_stops_and_releases_hold_keeps_the_duration_and_loop_wraps(
        TimelineWrapMode mode, bool playing, double time, float arm)
    {
        player.WrapMode = mode;
        player.Play();
        engine.Frames(7);

        Assert.Equal(playing, player.IsPlaying);
        Assert.Equal(time, player.Time);
        Assert.Equal(arm, Arm.LocalPosition.X, 4);
        Assert.Equal(1f, Hips.LocalPosition.X, 4);
    }

    /// <summary>
    /// The first frame builds on the old mutes and reaches 1.25 s. After pause and play the next
    /// reaches 1.5 s with the arm still driven and the hips still at 1, so the changed mutes were
    /// not read. Only RebuildGraph applies them: the arm returns to rest and the "lift" clip takes
    /// the hips to 7.
    /// </summary>
    [Fact]
    public void Mutes_are_read_when_the_graph_is_built_and_play_builds_only_when_there_is_none()
    {
        player.WrapMode = TimelineWrapMode.Hold;
        player.Time = 1.0;
        player.Play();
        engine.Frame();
        timeline.Tracks[0].Muted = true;
        timeline.Tracks[2].Muted = false;
        player.Pause();
        player.Play();
        engine.Frame();
        var afterPlay = (Arm.LocalPosition.X, Hips.LocalPosition.X);
        player.RebuildGraph();
        engine.Frame();

        Assert.Equal((1.5f, 1f), afterPlay);
        Assert.Equal(0f, Arm.LocalPosition.X, 4);
        Assert.Equal(7f, Hips.LocalPosition.X, 4);
    }

    [Fact]
    public void A_clip_moves_the_bound_object_itself_and_an_unscaled_player_runs_at_a_time_scale_of_0()
    {
        var own = Read("""
            {"tracks": [{"name": "Self", "kind": "animation", "segments": [{"duration": 2, "clip": {"asset": "root"}}]}]}
            """);
        player.Timeline = own;
        player.Clock = TimelineClock.Unscaled;
        // The binding is the Animator component here and not its object. GetBinding must return
        // that same component, while the clip still moves the object that carries it.
        player.SetBinding(own.Tracks[0], animator);
        player.RebuildGraph();
        Time.Scale = 0f;
        player.Play();
        engine.Frames(2);

        Assert.Same(animator, player.GetBinding(own.Tracks[0]));
        Assert.Equal(0.5, player.Time);
        // Half a second into a clip that goes from 0 to 4 in 2 s gives x = 1, although scaled time
        // stands still. Stop must undo it.
        Assert.Equal(1f, rig.Transform.LocalPosition.X, 4);
        player.Stop();
        Assert.Equal(0f, rig.Transform.LocalPosition.X);
    }

    /// <summary>
    /// From 1.0 s three frames run up to the 1.5 s end, where Hold keeps the arm at 1.5 and the
    /// player playing. One frame is run after Pause before measuring, so the cost of the switch
    /// itself is not counted. The paused frame serves as the yardstick for what the rest of the
    /// engine allocates.
    /// </summary>
    [Fact]
    public void A_playing_frame_allocates_no_more_than_a_paused_one()
    {
        long Allocated()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        player.WrapMode = TimelineWrapMode.Hold;
        player.Time = 1.0;
        player.Play();
        engine.Frames(3);
        var playing = Allocated();
        player.Pause();
        engine.Frame();
        var paused = Allocated();

        Assert.Equal(1.5f, Arm.LocalPosition.X, 4);
        Assert.Equal(paused, playing);
    }

    /// <summary>
    /// Each bad track costs one error and its own place, not the whole timeline. "Gone" names a
    /// missing clip, "Back" starts at -1, "Odd" has an unknown kind and "Hat" has a segment without
    /// a clip. A nested track is reported with its group in front, "Set/Hat", and the group itself
    /// stays, empty.
    /// </summary>
    [Fact]
    public void A_track_with_a_dangling_clip_a_negative_length_or_an_unknown_kind_is_left_out_and_named()
    {
        var errors = new ContentErrors("cut.timeline");
        var read = TimelineFile.Read(Encoding.UTF8.GetBytes("""
            {"tracks": [
              {"name": "Gone", "kind": "animation", "segments": [{"duration": 1, "clip": {"asset": "nothing"}}]},
              {"name": "Back", "kind": "activation", "segments": [{"start": -1, "duration": 1}]},
              {"name": "Odd", "kind": "sound"},
              {"name": "Set", "kind": "group", "tracks": [{"name": "Hat", "kind": "animation", "segments": [{}]}]},
              {"name": "Lamp", "kind": "activation", "segments": [{"start": 2, "duration": 1}]}]}
            """), errors, assets);

        Assert.Equal(["Gone", "Back", "Odd", "Set/Hat"], read.LeftOut);
        Assert.Equal(["Set", "Lamp"], read.Timeline!.Outputs.Select(static o => o.StreamName));
        Assert.Empty(read.Timeline.Tracks[0].Children);
        // The source gives no duration, so it comes from the end of the remaining segment: 2 + 1 =
        // 3.
        Assert.Equal(3.0, read.Timeline.Duration);
        Assert.Equal(4, errors.Count);
    }
}
