/*
 * Checks the life of tweens: start, delay, loops, completion, killing, and what becomes of them
 * when their target or setter fails. Tweens are made through Tweening or the extension methods on
 * transforms and materials, and advance only as the engine runs frames of 0.05 seconds. Setters
 * write to the value field or a local, and callbacks add names to the events list, so a test reads
 * both the value reached and the order of calls. Most expected values are plain proportions,
 * because the Linear helper fixes the ease.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Tweens;

namespace Corvane.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.05f);
    private readonly List<string> events = [];
    private float value;

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_tween_starts_in_the_next_frame_and_ends_exactly_on_its_end_value()
    {
        var tween = Linear(0f, 10f, 1f).OnStep(() => events.Add("step")).OnDone(() => events.Add("done"));
        Assert.Equal(0f, value);

        engine.Frame();
        // The first frame already counts as tween time: 0.05 of a second over a range of 10.
        Assert.Equal(0.5f, value, 1e-4f);

        engine.Advance(0.95f);
        Assert.Equal(10f, value);
        Assert.False(tween.IsPlaying);
        // One step in the first frame and 19 in the next 0.95 seconds; the frame that ends the
        // tween counts as a step too, and completion follows it.
        Assert.Equal(20, events.Count(e => e == "step"));
        Assert.Equal("done", events[^1]);
        Assert.Single(events, "done");
    }

    [Fact]
    public void A_getter_tween_reads_its_start_when_its_delay_is_over()
    {
        value = 2f;
        Tweening.To(() => value, v => value = v, 12f, 1f).WithEase(Ease.Linear).WithDelay(0.5f);

        engine.Advance(0.45f);
        Assert.Equal(2f, value);
        // Changed in the last frame of the delay. The tween must start from this 4, so halfway to
        // 12 it stands at 8; a start read at creation would give 7.
        value = 4f;

        engine.Advance(0.05f);
        Assert.Equal(4f, value, 1e-4f);
        engine.Advance(0.5f);
        Assert.Equal(8f, value, 1e-3f);
    }

    /// <summary>Loops of a linear 0 to 1 tween of one second; a negative count loops endlessly.</summary>
    [Theory]
    [InlineData(LoopKind.Restart, 2, 1.25f, 0.25f, true)]
    [InlineData(LoopKind.Restart, 2, 3f, 1f, false)]
    [InlineData(LoopKind.Yoyo, 2, 1.25f, 0.75f, true)]
    [InlineData(LoopKind.Yoyo, 2, 3f, 0f, false)]
    [InlineData(LoopKind.Yoyo, 3, 3f, 1f, false)]
    [InlineData(LoopKind.Yoyo, -1, 3.25f, 0.75f, true)]
    [InlineData(LoopKind.Yoyo, -1, 10.5f, 0.5f, true)]
    public void Loops_restart_or_play_back(LoopKind kind, int loops, float seconds, float expected, bool playing)
    {
        var tween = Linear(0f, 1f, 1f).WithLoops(loops, kind);

        engine.Advance(seconds);

        // At 1.25 the second loop is a quarter done, which is 0.25 on a restart and 0.75 on the
        // way back. A finished yoyo rests at 0 after an even count of loops and at 1 after an odd
        // one. At 10.5 the eleventh loop runs forwards and is half done.
        Assert.Equal(expected, value, 1e-3f);
        Assert.Equal(playing, tween.IsPlaying);
    }

    [Fact]
    public void A_yoyo_plays_its_ease_backwards_on_the_way_back()
    {
        Tweening.FromTo(0f, 1f, 1f, v => value = v).WithEase(Ease.InQuad).WithLoops(2, LoopKind.Yoyo);

        engine.Advance(1.5f);

        // Halfway back the curve is read at 0.5, which InQuad makes 0.25; easing the return as a
        // fresh tween from 1 to 0 would give 0.75.
        Assert.Equal(0.25f, value, 1e-3f);
    }

    [Fact]
    public void Completion_comes_once_after_the_last_loop()
    {
        Linear(0f, 1f, 0.5f).WithLoops(3).OnDone(() => events.Add($"done at {Time.Now:0.00}"));

        engine.Advance(3f);

        // Three loops of half a second end at 1.5, and the frames up to 3 must add no second
        // completion.
        Assert.Equal(["done at 1.50"], events);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_0_and_unscaled_ones_play_on()
    {
        var unscaled = 0f;
        Linear(0f, 1f, 1f);
        Tweening.FromTo(0f, 1f, 1f, v => unscaled = v).WithEase(Ease.Linear).WithUnscaledTime();
        Time.Scale = 0f;

        engine.Advance(0.5f);

        Assert.Equal(0f, value);
        Assert.Equal(0.5f, unscaled, 1e-3f);
    }

    [Fact]
    public void Killing_stops_where_it_is_and_killing_to_complete_jumps_to_the_end()
    {
        var stopped = Linear(0f, 1f, 1f).OnDone(() => events.Add("stopped done"));
        var other = 0f;
        var completed = Tweening.FromTo(0f, 5f, 1f, v => other = v).OnDone(() => events.Add("completed done"));
        engine.Advance(0.5f);

        stopped.Kill();
        completed.Kill(complete: true);
        // Repeated on purpose: a tween already completed must not report it again.
        completed.Kill(complete: true);
        engine.Advance(1f);

        // Still the value at the kill, though another second has passed.
        Assert.Equal(0.5f, value, 1e-3f);
        Assert.Equal(5f, other);
        Assert.Equal(["completed done"], events);
        Assert.False(stopped.IsPlaying);
    }

    [Fact]
    public void A_tween_may_kill_itself_inside_its_completion()
    {
        // Declared apart from its assignment, since the callback captures the variable before the
        // tween is there to assign.
        Tween? tween = null;
        tween = Linear(0f, 1f, 0.1f).OnDone(() =>
        {
            events.Add("done");
            // Both kills arrive while the completion is still running, and a third follows once
            // the tween is over; none may raise the event again.
            tween!.Kill(complete: true);
            tween.Kill();
        });

        engine.Advance(0.5f);
        tween.Kill(complete: true);

        Assert.Equal(["done"], events);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Kill_all_stops_every_tween_without_completing_it()
    {
        Linear(0f, 1f, 1f).OnDone(() => events.Add("first"));
        // Still waiting out its delay when all are killed, so tweens that have not begun are
        // covered as well.
        Linear(0f, 1f, 2f).WithDelay(1f).OnDone(() => events.Add("second"));
        engine.Advance(0.5f);

        Tweening.KillAll();
        engine.Advance(3f);

        Assert.Empty(events);
        Assert.Equal(0.5f, value, 1e-3f);
        Assert.Equal(0, Tweening.PlayingCount);
    }

    [Fact]
    public void Several_tweens_of_one_field_coexist_and_the_later_one_wins_while_both_run()
    {
        Linear(0f, 1f, 1f).OnDone(() => events.Add("first"));
        Linear(10f, 20f, 2f).OnDone(() => events.Add("second"));

        engine.Advance(0.5f);
        // Both write the same field in each frame. The later one is a quarter of the way from 10
        // to 20, and its write lands last, over the 0.5 of the first.
        Assert.Equal(12.5f, value, 1e-3f);

        engine.Advance(2f);
        Assert.Equal(20f, value);
        Assert.Equal(["first", "second"], events);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_changes_nothing_but_still_completes()
    {
        var obj = new SceneObject("Target");
        obj.Transform.TweenPosition(new Vector3(10, 0, 0), 1f).OnStep(() => events.Add("step"))
            .OnDone(() => events.Add("done"));
        engine.Advance(0.5f);
        var reached = obj.Transform.Position.X;
        // Drops the steps of the first half, so the final list shows that no step callback comes
        // after the destruction.
        events.Clear();

        EngineObject.DestroyImmediate(obj);
        engine.Advance(1f);

        Assert.Equal(5f, reached, 1e-3f);
        // The destroyed object's transform can still be read, and holds the position reached at
        // half time.
        Assert.Equal(5f, obj.Transform.Position.X, 1e-3f);
        Assert.Equal(["done"], events);
    }

    [Fact]
    public void A_tween_outlives_the_disabling_of_its_target()
    {
        var obj = new SceneObject("Target");
        obj.Transform.TweenScale(3f, 1f).WithEase(Ease.Linear);
        // Disabled before the first frame, so the whole tween runs on an inactive object.
        obj.SetActive(false);

        engine.Advance(1f);

        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_height_tween_leaves_moves_across_the_ground_to_others()
    {
        var obj = new SceneObject("Flyer");
        obj.Transform.TweenHeight(4f, 1f).WithEase(Ease.Linear);
        // Starts at 2 seconds, after the first has ended, and ends at 3, the total time advanced
        // below.
        obj.Transform.TweenHeight(8f, 1f).WithDelay(2f);

        engine.Advance(0.5f);
        // Moved sideways in the middle of the tween: a setter that wrote back a whole stored
        // position would put X at 0 again.
        obj.Transform.Position = obj.Transform.Position with { X = 3f };
        engine.Advance(0.5f);
        Assert.Equal(new Vector3(3f, 4f, 0f), obj.Transform.Position);

        engine.Advance(2f);
        Assert.Equal(new Vector3(3f, 8f, 0f), obj.Transform.Position);
    }

    [Fact]
    public void Typed_tweens_blend_their_kind_of_value()
    {
        var obj = new SceneObject("Turner");
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        obj.Transform.TweenLocalRotation(turn, 1f).WithEase(Ease.Linear);
        var count = 0;
        Tweening.FromTo(0, 100, 1f, v => count = v).WithEase(Ease.Linear);
        var shader = Shader.Find("Corvane/Unlit") ?? throw new InvalidOperationException("No stock shader.");
        var material = new Material(shader) { Color = Color.Black };
        material.TweenColor("_Color", Color.White, 1f).WithEase(Ease.Linear);

        engine.Advance(0.5f);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // The dot product of two unit quaternions nears 1 as the rotations meet; half of the
        // quarter turn is expected.
        Assert.True(Quaternion.Dot(expected, obj.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(50, count);
        Assert.Equal(0.5f, material.Color.G, 1e-3f);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_the_tween_still_completes()
    {
        using var log = new LogCapture();
        Tweening.FromTo(0f, 1f, 0.1f, _ => throw new InvalidOperationException("broken setter"))
            .OnDone(() => events.Add("done"));

        engine.Advance(0.5f);

        // Looks for the message among the entries without fixing how often it is logged, as the
        // setter may throw in more than one frame.
        Assert.Contains(log.Entries, e => e.Text.Contains("broken setter"));
        Assert.Equal(["done"], events);
    }

    [Fact]
    public void Stepping_warm_tweens_allocates_nothing()
    {
        var obj = new SceneObject("Target");
        for (var i = 0; i < 50; i++)
        {
            // The durations of 100 seconds keep any tween from finishing or looping within the 25
            // frames, so only plain stepping is measured.
            Linear(0f, 1f, 100f).OnStep(() => value += 0f);
            obj.Transform.TweenPosition(Vector3.One, 100f).WithLoops(-1, LoopKind.Yoyo);
        }

        // Lets one-time costs, such as compiling methods on first use, fall before the
        // measurement.
        engine.Frames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Frames(20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The tweens made here share the value field, so where a test runs two at once it holds
    /// whichever wrote last.
    /// </summary>
    private Tween Linear(float from, float to, float duration) =>
        Tweening.FromTo(from, to, duration, v => value = v).WithEase(Ease.Linear);
}
