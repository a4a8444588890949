/*
 * Checks the Animator, which runs a controller's states, transitions, layers and behaviours and
 * poses the rig. The constructor parses one JSON controller against a small map of clips, and most
 * tests attach it through NewAnimator, set parameters or call Play, step the engine and read the
 * state info and bone positions. The Idle, Walk and Attack clips hold constant, distinct x values,
 * so the position of the hips tells which state is shown and how far a fade has come. Controller
 * and clips are built anew for each test, so a test may alter them.
 */
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Tests.Assets;

namespace Corvane.Engine.Tests.Animations;

/// <summary>Counts the hooks that an animator calls on its own copy of a behaviour.</summary>
internal sealed class CountingBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Filled from "fields" in the controller's JSON, where the Idle state gives it "idle". A test
    /// reads it on an animator's copy to see that stored values are carried over.
    /// </summary>
    [Stored] private string label = "";

    public string Label => label;

    public int Enters { get; private set; }

    public int Updates { get; private set; }

    public int Exits { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Enters++;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Updates++;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Exits++;
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Idle (x = 1) goes to Walk (x = 5, looping) when speed passes 0.5; Attack (x = 9) is reached from any state
    /// by a trigger and goes back to Idle at its end. An arm layer turns the arm only, by its mask.
    /// </summary>
    private const string Source = """
        {
          "parameters": [
            {"name": "speed", "type": "float"},
            {"name": "attack", "type": "trigger"},
            {"name": "rate", "type": "float", "default": 1},
            {"name": "mode", "type": "int", "default": 3}
          ],
          "layers": [
            {
              "name": "Base Layer",
              "defaultState": "Idle",
              "states": [
                {"name": "Idle", "clip": {"asset": "idle"},
                 "behaviours": [{"type": "CountingBehaviour", "fields": {"label": "idle"}}],
                 "transitions": [{"to": "Walk", "duration": 0.2,
                                  "conditions": [{"parameter": "speed", "mode": "greater", "threshold": 0.5}]}]},
                {"name": "Walk", "clip": {"asset": "walk"}, "speedParameter": "rate"},
                {"name": "Attack", "clip": {"asset": "attack"},
                 "transitions": [{"to": "Idle", "exitTime": 1, "duration": 0}]}
              ],
              "anyState": [{"to": "Attack", "duration": 0, "conditions": [{"parameter": "attack"}]}]
            },
            {
              "name": "Arms", "weight": 0.5, "mask": ["Hips/Arm"],
              "states": [{"name": "Raise", "clip": {"asset": "raise"}}]
            }
          ]
        }
        """;

    /// <summary>
    /// Frames of 0.1 s: the attack clip of 0.5 s lasts five of them and the 0.2 s fade to Walk two.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.1f);
    private readonly SceneObject rig = ClipFixtures.Rig();
    private readonly AnimatorController controller;

    /// <summary>
    /// The names given to the map must match the "asset" names in Source, or the clip references
    /// would not resolve. Errors in the content are collected and not thrown, so the last line
    /// turns any of them into a failure at the start and not in some later assertion.
    /// </summary>
    public AnimatorTests()
    {
        var assets = new AssetMap()
            .Add("idle", ClipFixtures.Slide("idle", "Hips", 1f, 1f, wrap: WrapMode.Loop))
            .Add("walk", ClipFixtures.Slide("walk", "Hips", 5f, 5f, wrap: WrapMode.Loop))
            .Add("attack", ClipFixtures.Slide("attack", "Hips", 9f, 9f, length: 0.5f))
            .Add("raise", Raise());
        var errors = new ContentErrors("rig.controller");
        controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(Source), errors, assets)!;
        Assert.Empty(errors.All);
    }

    public void Dispose() => engine.Dispose();

    private Transform Hips => rig.Transform.Find("Hips")!;

    private Transform Arm => rig.Transform.Find("Hips/Arm")!;

    /// <summary>
    /// All animators of a test share the one controller, so whatever differs between them, such as
    /// parameters, current state and behaviour copies, has to be held by each animator.
    /// </summary>
    private Animator NewAnimator()
    {
        var animator = rig.Add<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>Turns the arm by 90 degrees and would move the hips too, but the layer's mask keeps them.</summary>
    private static AnimationClip Raise()
    {
        var clip = new AnimationClip("raise") { WrapMode = WrapMode.Loop };
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Both keys hold the same rotation, so the arm's angle depends on the layer's weight and
        // not on the clip's time.
        clip.SetCurve(new ClipCurve("Hips/Arm", BoneProperty.Rotation, KeyInterpolation.Step, [0f, 1f],
            [end.X, end.Y, end.Z, end.W, end.X, end.Y, end.Z, end.W]));
        // Moves the hips to 100 whenever the mask is ignored, far enough from the 1, 5 and 9 of
        // the other clips to be noticed at any weight the tests use.
        clip.SetCurve(new ClipCurve("Hips", BoneProperty.Position, KeyInterpolation.Step, [0f], [100f, 0f, 0f]));
        return clip;
    }

    /// <summary>
    /// The first frame after the parameter is set takes the transition, and the second brings it
    /// 0.1 s into its 0.2 s. At half weight the hips are at 1 + (5 - 1) x 0.5 = 3. Two further
    /// frames complete the fade. IsName is asked once with the short name and once with the layer's
    /// name in front, and both must match.
    /// </summary>
    [Fact]
    public void Starts_in_the_default_state_and_follows_a_condition_with_a_cross_fade()
    {
        var animator = NewAnimator();
        engine.Frame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, Hips.LocalPosition.X, 3);

        animator.SetFloat("speed", 1f);
        engine.Frame();
        engine.Frame();
        var during = Hips.LocalPosition.X;
        Assert.True(animator.IsInTransition(0));
        engine.Frames(2);

        Assert.Equal(3f, during, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Walk"));
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(5f, Hips.LocalPosition.X, 3);
    }

    /// <summary>
    /// The any-state transition has a duration of 0, so one frame is enough to be in Attack. Taking
    /// it must clear the trigger, or Attack would be entered again. The way back has an exit time
    /// of 1, the end of the 0.5 s clip, which six frames pass.
    /// </summary>
    [Fact]
    public void A_trigger_takes_the_any_state_transition_once_and_an_exit_time_brings_it_back()
    {
        var animator = NewAnimator();
        engine.Frame();

        animator.SetTrigger("attack");
        engine.Frame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.False(animator.GetBool("attack"));

        engine.Frames(6);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_state_first_entered_late_in_play_finds_its_clip_bound_and_allocates_nothing_more_than_a_frame()
    {
        // Measures the bytes allocated on this thread only. The delegate is created by the caller
        // before the first reading, so it does not count towards the result.
        long Allocated(Action frame)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long Attack(Animator animator) => Allocated(() =>
        {
            animator.SetTrigger("attack");
            engine.Frame();
        });

        // A first animator runs the paths once; a second one, on a rig of its own, meets the state for itself.
        var first = NewAnimator();
        engine.Frames(3);
        Attack(first);
        // The first animator is switched off so that the measured frames hold the work of the
        // second alone.
        first.Enabled = false;
        var other = ClipFixtures.Rig().Add<Animator>();
        other.RuntimeAnimatorController = controller;
        engine.Frames(3);

        // An ordinary frame is the yardstick, because the engine's own frame may allocate
        // something. What matters is that entering a new state adds nothing to it.
        var plain = Allocated(engine.Frame);
        var attacking = Attack(other);

        Assert.True(other.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.Equal(plain, attacking);
    }

    /// <summary>
    /// Five frames at rate 3 run 1.5 s of a clip of 1 s. The normalised time is therefore 1.5 and
    /// not 0.5: loops passed stay in the number. The length remains the clip's 1 s, with the rate
    /// reported beside it as the multiplier.
    /// </summary>
    [Fact]
    public void The_speed_parameter_multiplies_a_state_and_state_info_keeps_counting_past_1()
    {
        var animator = NewAnimator();
        animator.Play("Walk");
        animator.SetFloat("rate", 3f);

        engine.Frames(5);
        var info = animator.GetCurrentAnimatorStateInfo(0);

        Assert.Equal(1.5f, info.NormalizedTime, 3);
        Assert.Equal((1f, 3f, true), (info.Length, info.SpeedMultiplier, info.Loop));
        Assert.Equal(Animator.StringToHash("Walk"), info.ShortNameHash);
    }

    /// <summary>
    /// Half the layer's weight turns the arm by half of 90 degrees. The hips stay at Idle's 1,
    /// which shows that the layer's curve for them is dropped and not merely weighted. At full
    /// weight the arm takes the whole 90 degrees.
    /// </summary>
    [Fact]
    public void A_masked_layer_moves_only_its_bones_by_its_weight()
    {
        var animator = NewAnimator();
        engine.Frame();
        Assert.Equal(45f, ClipFixtures.YawDegrees(Arm), 1);
        Assert.Equal(1f, Hips.LocalPosition.X, 3);

        animator.SetLayerWeight(animator.GetLayerIndex("Arms"), 1f);
        engine.Frame();
        Assert.Equal(90f, ClipFixtures.YawDegrees(Arm), 1);
    }

    /// <summary>
    /// No engine frame is run here. Play only asks for the state, and advancing by 0 must enter it
    /// and write the pose without moving the time from 0.25.
    /// </summary>
    [Fact]
    public void Play_by_full_hash_at_a_normalised_time_shows_after_an_advance_by_0()
    {
        var animator = NewAnimator();

        animator.Play(Animator.StringToHash("Base Layer.Walk"), 0, 0.25f);
        animator.Update(0f);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Walk"));
        Assert.Equal(0.25f, info.NormalizedTime, 3);
        Assert.Equal(5f, Hips.LocalPosition.X, 3);
    }

    [Fact]
    public void Unknown_states_parameters_and_layers_do_nothing_and_are_logged_once()
    {
        var animator = NewAnimator();
        // Opened before the bad calls, because warnings are counted from here on.
        using var log = new LogCapture();

        animator.Play("Fly");
        animator.Play("Fly");
        animator.CrossFade("Fly", 0.2f);
        animator.SetFloat("wind", 1f);
        animator.SetInteger(12345, 1);
        animator.SetTrigger("wind");
        animator.SetLayerWeight(7, 1f);
        engine.Frame();

        Assert.Equal(0f, animator.GetFloat("wind"));
        Assert.Equal(0f, animator.GetLayerWeight(7));
        // Seven writes and two reads with unknown names, hashes or layers come before this count,
        // and only three warnings may result. A repeated name therefore does not log again, even
        // through another method: "Fly" goes through Play twice and CrossFade once.
        Assert.Equal(3, log.OfKind(LogKind.Warning).Count());
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Only Idle carries a behaviour. The frame that enters it also updates it, so three frames
    /// give one enter and three updates. Play then moves the first animator to Walk, which adds an
    /// exit but no further update, while the second stays in Idle for its fourth.
    /// </summary>
    [Fact]
    public void Behaviours_are_copied_for_each_animator_and_told_of_enter_update_and_exit()
    {
        var first = NewAnimator();
        var second = new SceneObject("Second").Add<Animator>();
        second.RuntimeAnimatorController = controller;
        engine.Frames(3);

        first.Play("Walk");
        engine.Frame();

        var mine = Assert.Single(first.GetBehaviours<CountingBehaviour>());
        var theirs = Assert.Single(second.GetBehaviours<CountingBehaviour>());
        Assert.NotSame(mine, theirs);
        Assert.Equal("idle", mine.Label);
        Assert.Equal((1, 3, 1), (mine.Enters, mine.Updates, mine.Exits));
        Assert.Equal((1, 4, 0), (theirs.Enters, theirs.Updates, theirs.Exits));
    }

    [Fact]
    public void A_destroyed_animator_leaves_no_behaviour_copies_whatever_is_asked_of_it_after()
    {
        static int Copies() => EngineObject.FindAll<CountingBehaviour>().Count;
        // The count before any animator exists is the baseline, so the checks below measure only
        // what the animators add.
        var authored = Copies();
        var played = NewAnimator();
        var unplayed = new SceneObject("Unplayed").Add<Animator>();
        unplayed.RuntimeAnimatorController = controller;
        // Disabled before a frame is run, so this animator has not made copies. That is why only
        // one more than the baseline is expected.
        unplayed.Enabled = false;
        engine.Frame();
        Assert.Equal(authored + 1, Copies());

        EngineObject.Destroy(played.SceneObject);
        EngineObject.Destroy(unplayed.SceneObject);
        // The copies are counted after a frame has run, so that the destruction has been carried
        // out by then.
        engine.Frame();
        Assert.Equal(authored, Copies());

        // Something that kept the animators asks them for more: neither may bind its controller again.
        foreach (var animator in new[] { played, unplayed })
        {
            animator.SetInteger("mode", 2);
            animator.Play("Walk");
            Assert.Empty(animator.GetBehaviours<CountingBehaviour>());
        }

        Assert.Equal(authored, Copies());
    }

    /// <summary>
    /// "mode" starts at 3 by the controller's default. Switching the object off and on discards the
    /// 8 and the Walk state from before. Values written while it is off must survive the next
    /// activation instead. Both outcomes are read straight after SetActive, without a frame
    /// between.
    /// </summary>
    [Fact]
    public void Writes_made_while_disabled_hold_and_a_plain_reactivation_resets()
    {
        var animator = NewAnimator();
        engine.Frame();
        animator.SetInteger("mode", 8);
        animator.Play("Walk");
        engine.Frame();

        rig.SetActive(false);
        rig.SetActive(true);
        Assert.Equal(3, animator.GetInteger("mode"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        rig.SetActive(false);
        animator.SetInteger("mode", 5);
        animator.Play("Walk");
        rig.SetActive(true);
        Assert.Equal(5, animator.GetInteger("mode"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }

    [Fact]
    public void An_override_controller_swaps_clips_by_name_and_none_is_harmless()
    {
        var animator = NewAnimator();
        var swapped = new AnimatorOverrideController(controller);
        // The key is the name of the clip to replace, not of the state; the new clip keeps its own
        // name, "crouch", and is listed under it.
        swapped["idle"] = ClipFixtures.Slide("crouch", "Hips", -2f, -2f, wrap: WrapMode.Loop);
        animator.RuntimeAnimatorController = swapped;
        engine.Frame();
        Assert.Equal(-2f, Hips.LocalPosition.X, 3);
        Assert.Contains(animator.AnimationClips, c => c.Name == "crouch");

        // Without a controller there are no parameters or layers to write to. The calls and the
        // frame that follow must pass quietly and leave the animator uninitialised.
        animator.RuntimeAnimatorController = null;
        animator.SetInteger("mode", 1);
        animator.SetLayerWeight(1, 0.5f);
        engine.Frame();
        Assert.False(animator.IsInitialized);
        Assert.Equal(0, animator.LayerCount);
    }

    /// <summary>A state's clip events fire as the animator's state passes them, twice for 0.2 to 1.7 around a loop.</summary>
    [Fact]
    public void An_event_passed_twice_in_one_update_fires_twice()
    {
        var listener = rig.Add<EventListener>();
        var walk = (AnimationClip)controller.AnimationClips.First(c => c.Name == "walk");
        // This changes the clip inside the shared controller, and does so before the animator is
        // created, so the event is there when the animator first uses the clip.
        walk.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Step" });
        var animator = NewAnimator();
        // The start is given as a normalised time, which equals seconds here because the clip is 1
        // s long.
        animator.Play("Walk", 0, 0.2f);

        animator.Update(1.5f);

        Assert.Equal(["Step", "Step"], listener.Heard);
    }

    /// <summary>With nothing drawn below it, the animator is culled: its time runs without posing, or does not run.</summary>
    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, 0.5f, 5f)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, 0.5f, 0f)]
    [InlineData(AnimatorCullingMode.CullCompletely, 0f, 0f)]
    public void Culling_keeps_time_or_pose_as_its_mode_says(AnimatorCullingMode mode, float normalizedTime, float x)
    {
        var animator = NewAnimator();
        animator.CullingMode = mode;
        // Five frames bring Walk to 0.5. The hips rest at x = 0 and Walk puts them at 5, so an x
        // of 0 means that no pose was written.
        animator.Play("Walk");

        engine.Frames(5);

        Assert.Equal(normalizedTime, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(x, Hips.LocalPosition.X, 3);
    }

    /// <summary>
    /// With the time scale at 0 the first animator must stand still. The second uses unscaled time
    /// at double speed: two frames of 0.1 s give 0.4.
    /// </summary>
    [Fact]
    public void Unscaled_time_and_the_animator_speed_drive_its_clock()
    {
        var still = NewAnimator();
        var other = new SceneObject("Other").Add<Animator>();
        other.RuntimeAnimatorController = controller;
        other.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        other.Speed = 2f;
        Time.Scale = 0f;
        engine.Frames(2);

        Assert.Equal(0f, still.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.4f, other.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_bone_that_only_another_state_drives_goes_back_to_rest_when_that_state_stops()
    {
        // Each state alone on its layer writes its clip straight through; the one that does not drive the arm must
        // still start from the arm's rest pose rather than keep what the other left there.
        var layer = new AnimatorControllerLayer("Base Layer") { DefaultState = 0 };
        // The two states drive different bones, the arm here and the hips in the next one, so
        // neither overwrites what the other has written.
        layer.States.Add(new AnimatorControllerState("Reach", layer.Name)
        {
            Clip = ClipFixtures.Slide("reach", "Hips/Arm", 0f, 10f, wrap: WrapMode.Loop),
        });
        layer.States.Add(new AnimatorControllerState("Step", layer.Name)
        {
            Clip = ClipFixtures.Slide("step", "Hips", 0f, 10f, wrap: WrapMode.Loop),
        });
        var two = new AnimatorController("Two");
        two.Layers.Add(layer);
        // Set before the animator is added, so that this is the arm's rest pose. The clip writes y
        // = 0 along with x, so the final check needs both axes to come back.
        Arm.LocalPosition = new Vector3(0f, 2f, 0f);
        var animator = rig.Add<Animator>();
        animator.RuntimeAnimatorController = two;

        engine.Frames(3);
        Assert.True(Arm.LocalPosition.X > 1f);
        animator.Play("Step");
        engine.Frames(2);

        Assert.Equal(new Vector3(0f, 2f, 0f), Arm.LocalPosition);
        Assert.True(Hips.LocalPosition.X > 0f);
    }
}
