/*
 * Checks how the Animation component plays named clips onto a rig's bones: time and speed,
 * wrapping, cross fades, events, and the world positions of posed bones and their children. Each
 * test builds its clips, hands them to Player, which adds the component to the rig with automatic
 * play off, then starts a clip and steps the engine by whole frames. The bones and the component
 * are read only after those frames, so the expected numbers follow from frames times 0.1 s. xUnit
 * makes a new instance of the class for each test, so the engine and the rig are not shared
 * between tests.
 */
using Corvane.Engine.Animations;

namespace Corvane.Engine.Tests.Animations;

public sealed class AnimationPlayerTests : IDisposable
{
    /// <summary>
    /// One frame advances the time by 0.1 s; the expected values below are worked out from this
    /// step, so changing it changes nearly all of them.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.1f);
    private readonly SceneObject rig = ClipFixtures.Rig();

    public void Dispose() => engine.Dispose();

    private Transform Hips => rig.Transform.Find("Hips")!;

    /// <summary>
    /// Clips are registered under their own names, so tests start and index them by the name given
    /// to the clip. Automatic play is switched off so that nothing runs before a test calls Play
    /// itself.
    /// </summary>
    private Animation Player(params AnimationClip[] clips)
    {
        var player = rig.Add<Animation>();
        player.PlayAutomatically = false;
        foreach (var clip in clips)
            player.AddClip(clip, clip.Name);
        return player;
    }

    /// <summary>
    /// Three frames at speed 2 make 0.6 s of clip time. In a clip of 2 s that is 0.6 / 2 = 0.3 of
    /// its length, and x = 0.3 x 10 = 3. The speed is set after Play, so it must act on a state
    /// that is already playing.
    /// </summary>
    [Fact]
    public void A_played_clip_poses_its_bone_by_its_time_and_speed()
    {
        var player = Player(ClipFixtures.Slide("walk", "Hips", 0f, 10f, length: 2f, WrapMode.Loop));
        player.Play("walk");
        player["walk"]!.Speed = 2f;

        engine.Frames(3);

        Assert.Equal(3f, Hips.LocalPosition.X, 3);
        Assert.Equal(0.3f, player["walk"]!.NormalizedTime, 3);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Curves_of_one_clip_keyed_at_different_times_each_follow_their_own_keys()
    {
        // Hips and arm share their key times, as an exporter writes them, while the arm's scale has keys of its own:
        // the curves that share times find their key together, and must not lend it to the others.
        var clip = new AnimationClip("mixed") { WrapMode = WrapMode.Loop };
        // Hips uses this array itself and the arm's position an equal but separate one, so both
        // ways of having the same times are covered. The scale's times agree with them in count,
        // first and last key and differ only in the middle, 0.5 against 1.
        float[] shared = [0f, 1f, 2f];
        clip.SetCurve(new ClipCurve("Hips", BoneProperty.Position, KeyInterpolation.Linear, shared,
            [0f, 0f, 0f, 10f, 0f, 0f, 0f, 0f, 0f]));
        clip.SetCurve(new ClipCurve("Hips/Arm", BoneProperty.Position, KeyInterpolation.Linear, [0f, 1f, 2f],
            [0f, 0f, 0f, 0f, 4f, 0f, 0f, 0f, 0f]));
        clip.SetCurve(new ClipCurve("Hips/Arm", BoneProperty.Scale, KeyInterpolation.Linear, [0f, 0.5f, 2f],
            [1f, 1f, 1f, 3f, 3f, 3f, 1f, 1f, 1f]));
        var player = Player(clip);
        player.Play("mixed");

        engine.Frames(5);

        var arm = Hips.Find("Arm")!;
        // At 0.5 s the positions are halfway to their middle key, 10 / 2 and 4 / 2, while the
        // scale is exactly on its own middle key, 3.
        Assert.Equal(5f, Hips.LocalPosition.X, 3);
        Assert.Equal(2f, arm.LocalPosition.Y, 3);
        Assert.Equal(3f, arm.LocalScale.X, 3);
        engine.Frames(5);
        Assert.Equal(10f, Hips.LocalPosition.X, 3);
        // At 1 s the scale is 0.5 s into its second segment, which lasts 1.5 s and falls from 3 to
        // 1: 3 - 2 x 0.5 / 1.5, about 2.333.
        Assert.Equal(3f - 2f * 0.5f / 1.5f, arm.LocalScale.X, 3);
    }

    [Fact]
    public void A_clip_played_once_stops_at_its_end_and_the_bone_goes_back_to_rest()
    {
        // The bone is moved before the component exists, so 7 is the rest value to return to. It
        // is neither 0 nor a value at either end of the clip, so a bone left at the clip's end or
        // reset to the origin would show.
        Hips.LocalPosition = new Vector3(7f, 0f, 0f);
        var player = Player(ClipFixtures.Slide("wave", "Hips", 0f, 10f, length: 0.5f));
        player.Play("wave");

        engine.Frames(3);
        var mid = Hips.LocalPosition.X;
        engine.Frames(5);

        // After 0.3 s of 0.5 s the bone is at 6. The next five frames take the time to 0.8 s, past
        // the end of a clip that plays once.
        Assert.Equal(6f, mid, 3);
        Assert.False(player.IsPlayingClip("wave"));
        Assert.Equal(7f, Hips.LocalPosition.X, 3);
    }

    [Fact]
    public void A_cross_fade_blends_by_weight_and_ends_with_the_other_clip_alone()
    {
        // Both clips hold a constant x, so the bone's position shows the blend weights alone and
        // does not depend on either clip's time.
        var player = Player(ClipFixtures.Slide("left", "Hips", -4f, -4f, wrap: WrapMode.Loop),
            ClipFixtures.Slide("right", "Hips", 4f, 4f, wrap: WrapMode.Loop));
        player.Play("left");
        engine.Frame();

        player.CrossFade("right", 0.4f);
        engine.Frames(2);
        // Two frames are 0.2 s of the 0.4 s fade, so -4 and 4 weigh the same and cancel to 0.
        // Three more frames pass the end of the fade, where the old clip must have stopped and not
        // just be weighted to nothing.
        var halfway = Hips.LocalPosition.X;
        engine.Frames(3);

        Assert.Equal(0f, halfway, 3);
        Assert.Equal(4f, Hips.LocalPosition.X, 3);
        Assert.False(player.IsPlayingClip("left"));
        Assert.Equal(1f, player["right"]!.Weight);
    }

    [Fact]
    public void Stopping_and_unknown_names_leave_nothing_playing_and_do_not_throw()
    {
        var player = Player(ClipFixtures.Slide("walk", "Hips", 0f, 10f));
        player.Play("walk");

        // Play reports an unknown name by returning false, while CrossFade and Stop have to let it
        // pass without an exception. The last Stop, without a name, is the one that ends "walk".
        Assert.False(player.Play("nothing"));
        player.CrossFade("nothing");
        player.Stop("nothing");
        player.Stop();

        Assert.False(player.IsPlaying);
        Assert.Null(player["nothing"]);
    }

    [Fact]
    public void Plays_its_default_clip_when_enabled()
    {
        var clip = ClipFixtures.Slide("idle", "Hips", 3f, 3f, wrap: WrapMode.Loop);
        var other = new SceneObject("Other");
        // The object is inactive while the component is added and given its clip, so that enabling
        // it is what starts the clip. Player is not used here because it turns automatic play off.
        other.SetActive(false);
        var player = other.Add<Animation>();
        player.Clip = clip;

        other.SetActive(true);
        engine.Frame();

        Assert.True(player.IsPlayingClip("idle"));
    }

    /// <summary>A looping clip of 1 s with an event at 0.5 s: from 0.2 to 1.7 it passes 0.5 and 1.5.</summary>
    [Fact]
    public void An_event_passed_twice_in_one_update_fires_twice()
    {
        var clip = ClipFixtures.Slide("walk", "Hips", 0f, 1f, wrap: WrapMode.Loop);
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Step" });
        var listener = rig.Add<EventListener>();
        var player = Player(clip);
        player.Play("walk");
        player["walk"]!.Time = 0.2f;
        // One frame of 0.1 s at speed 15 advances the clip by 1.5 s, which carries it over the
        // loop point in a single update.
        player["walk"]!.Speed = 15f;

        engine.Frame();

        Assert.Equal(["Step", "Step"], listener.Heard);
    }

    /// <summary>
    /// EventListener sits on the same object as the player and offers Step(), Shout(string) and
    /// Count(int), one for each way of passing a parameter. The event at 0 must fire although play
    /// starts right on it, and three frames reach 0.3 s, where an event without a matching method
    /// has to end up in the log and not in an exception.
    /// </summary>
    [Fact]
    public void Events_reach_methods_by_name_with_the_parameter_that_they_take()
    {
        var clip = ClipFixtures.Slide("attack", "Hips", 0f, 1f);
        clip.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "Step" });
        clip.AddEvent(new AnimationEvent { Time = 0.15f, FunctionName = "Shout", StringParameter = "hit" });
        clip.AddEvent(new AnimationEvent { Time = 0.25f, FunctionName = "Count", IntParameter = 2 });
        clip.AddEvent(new AnimationEvent { Time = 0.3f, FunctionName = "Missing" });
        var listener = rig.Add<EventListener>();
        var player = Player(clip);
        player.Play("attack");

        using var log = new LogCapture();
        engine.Frames(3);

        Assert.Equal(["Step", "Shout hit", "Count 2"], listener.Heard);
        Assert.Contains(log.Entries, e => e.Text.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Posed_bones_and_what_hangs_below_them_are_where_their_parents_put_them()
    {
        // The arm's curve comes first, so the bones are not written in the clip's order. A sword hangs below the
        // arm once the bones have been posed; a shield comes and goes below the hips, whose only other child is a
        // bone; a cape sits below the arm from the start.
        var clip = new AnimationClip("reach") { WrapMode = WrapMode.Loop };
        clip.SetCurve(new ClipCurve("Hips/Arm", BoneProperty.Position, KeyInterpolation.Linear, [0f, 1f],
            [0f, 0f, 0f, 0f, 4f, 0f]));
        clip.SetCurve(new ClipCurve("Hips", BoneProperty.Position, KeyInterpolation.Linear, [0f, 1f],
            [0f, 0f, 0f, 10f, 0f, 0f]));
        rig.Transform.Position = new Vector3(100f, 0f, 0f);
        var arm = Hips.Find("Arm")!;
        var cape = new SceneObject("Cape").Transform;
        cape.SetParent(arm, keepWorldPose: false);
        cape.LocalPosition = new Vector3(0f, 0f, -1f);
        var player = Player(clip);
        player.Play("reach");
        // The bones are posed for two frames before the sword is attached, so a hierarchy that was
        // already in use has to take up the new child.
        engine.Frames(2);

        var sword = new SceneObject("Sword").Transform;
        sword.SetParent(arm, keepWorldPose: false);
        sword.LocalPosition = new Vector3(0f, 0f, 1f);
        var shield = new SceneObject("Shield").Transform;
        for (var frame = 0; frame < 6; frame++)
        {
            if (frame == 2)
                shield.SetParent(Hips, keepWorldPose: false);
            if (frame == 4)
                shield.SetParent(null, keepWorldPose: false);
            engine.Frame();

            // The expected world positions are plain sums, which holds because nothing in this rig
            // is rotated or scaled. In the first pass, at 0.3 s, the hips are at 100 + 3 and the
            // arm is 1.2 above them.
            var hips = new Vector3(100f, 0f, 0f) + Hips.LocalPosition;
            var hand = hips + arm.LocalPosition;
            // Two frames before the loop and six inside it end at 0.8 s, short of the 1 s wrap, so
            // x stays above 0. This guards against the comparisons below passing on a rig that was
            // not posed.
            Assert.True(Hips.LocalPosition.X > 0f);
            var cases = new (Transform Bone, Vector3 Expected)[]
            {
                (Hips, hips), (arm, hand), (cape, hand - Vector3.UnitZ), (sword, hand + Vector3.UnitZ),
                (shield, frame is >= 2 and < 4 ? hips : Vector3.Zero),
            };
            foreach (var (bone, expected) in cases)
            {
                Assert.True(Vector3.Distance(expected, bone.Position) < 1e-3f,
                    $"{bone.Name} at frame {frame}: {bone.Position}, not {expected}");
            }
        }
    }
}
