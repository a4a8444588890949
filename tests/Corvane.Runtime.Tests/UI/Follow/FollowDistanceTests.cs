/*
 * Checks how a distance label turns its target's distance from the main camera into a scale and a
 * canvas sorting order. Label builds a plate under a shared canvas with a target of its own, and
 * the tests move that target, step frames and read the result through Size and Order. Changes to
 * or from size zero apply at once, while changes between visible sizes fade if a fade time is set.
 * Enabled labels share the work by taking turns, one a frame, so the number of labels decides how
 * soon a moved target is noticed.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Follow;

namespace Corvane.Runtime.Tests.UI.Follow;

/// <summary>
/// Distance labels against a main camera at the origin looking along +z, near 10 and far 30, stepped 50 frames a
/// second.
/// </summary>
public sealed class FollowDistanceTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas hud;

    public FollowDistanceTests()
    {
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        hud = new SceneObject("Hud").Add<Canvas>();
        hud.RenderMode = RenderMode.WorldSpace;
        // The base of every expected order: a label sorts at 7 + 1000 × size, so 1007 at full
        // size, 507 at half and 7 when hidden.
        hud.SortingOrder = 7;
    }

    public void Dispose() => engine.Dispose();

    private UIFollowDistance Label(float z, float fadeTime = 0.5f, bool curve = true)
    {
        var plate = new SceneObject("Plate");
        plate.Transform.SetParent(hud.Transform, keepWorldPose: false);
        plate.Add<Canvas>();
        var label = plate.Add<UIFollowDistance>();
        label.FadeTime = fadeTime;
        if (curve)
            label.AnimationCurve = DataAsset.Create<UIFollowDistanceAnimationCurve>();
        // Between these two the size falls evenly from 1 to 0, so a target at 20 gives (30 - 20) /
        // (30 - 10) = 0.5.
        label.MinDistance = 10f;
        label.MaxDistance = 30f;
        label.TargetTransform = new SceneObject("Beast").Transform;
        label.TargetTransform!.Position = new Vector3(0f, 0f, z);
        return label;
    }

    private static float Size(UIFollowDistance label) => label.Transform.LocalScale.X;

    /// <summary>
    /// Reads the canvas on the plate itself, not the shared one above it.
    /// </summary>
    private static int Order(UIFollowDistance label) => label.SceneObject.Get<Canvas>()!.SortingOrder;

    /// <summary>
    /// The cases are nearer than the near distance, halfway, beyond the far distance, and behind
    /// the camera, where the label is hidden although the target is only 5 away.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 1007)]
    [InlineData(20f, 0.5f, 507)]
    [InlineData(31f, 0f, 7)]
    [InlineData(-5f, 0f, 7)]
    public void A_label_coming_into_range_takes_its_size_at_once_and_sorts_by_it(float z, float size, int order)
    {
        // Starting out of range gives size zero, and from there the next change must skip the
        // fade.
        var label = Label(50f);
        engine.Frame();
        Assert.Equal(0f, Size(label));

        label.TargetTransform!.Position = new Vector3(0f, 0f, z);
        engine.Frame();
        Assert.Equal(size, Size(label), 3);
        Assert.Equal(order, Order(label));
    }

    [Fact]
    public void A_change_between_visible_sizes_fades_and_leaves_the_order_until_an_immediate_change()
    {
        var label = Label(50f);
        engine.Frame();
        label.TargetTransform!.Position = new Vector3(0f, 0f, 5f);
        engine.Frame();
        Assert.Equal(1f, Size(label));
        Assert.Equal(1007, Order(label));

        label.TargetTransform.Position = new Vector3(0f, 0f, 20f);
        // A fade of 0.5 seconds takes 25 frames. Ten leave it partway, and the 16 after them carry
        // it past its end.
        engine.Frames(10);
        Assert.InRange(Size(label), 0.51f, 0.99f);
        engine.Frames(16);
        Assert.Equal(0.5f, Size(label), 3);
        Assert.Equal(1007, Order(label));

        // Going out of range hides the label without a fade, and this immediate change is what
        // brings the order up to date.
        label.TargetTransform.Position = new Vector3(0f, 0f, 35f);
        engine.Frame();
        Assert.Equal(0f, Size(label));
        Assert.Equal(7, Order(label));
    }

    [Fact]
    public void Without_a_fade_time_a_visible_change_applies_at_once()
    {
        var label = Label(5f, fadeTime: 0f);
        engine.Frame();
        Assert.Equal(1f, Size(label));
        label.TargetTransform!.Position = new Vector3(0f, 0f, 20f);
        engine.Frame();
        Assert.Equal(0.5f, Size(label), 3);
        Assert.Equal(507, Order(label));
    }

    [Fact]
    public void A_fade_time_given_after_the_start_fades_the_next_change()
    {
        var label = Label(5f, fadeTime: 0f);
        engine.Frame();
        // The label has already run with no fade time, so the value has to be read when a change
        // begins and not only at the start.
        label.FadeTime = 0.5f;
        label.TargetTransform!.Position = new Vector3(0f, 0f, 20f);
        engine.Frames(10);
        Assert.InRange(Size(label), 0.51f, 0.99f);
        engine.Frames(16);
        Assert.Equal(0.5f, Size(label), 3);
    }

    [Fact]
    public void No_number_reaches_the_scale_or_the_order_from_a_point_or_a_curve_that_is_none()
    {
        var label = Label(5f);
        engine.Frame();
        // NaN compares false with every bound, so a plain range check would not stop it. The label
        // has to end up hidden with the base order.
        label.TargetTransform!.Position = new Vector3(float.NaN, 0f, 20f);
        engine.Frames(30);
        Assert.Equal(0f, Size(label));
        Assert.Equal(7, Order(label));

        // A script that clears the shared asset's curve leaves the default in its place.
        var asset = DataAsset.Create<UIFollowDistanceAnimationCurve>();
        asset.Curve = null!;
        Assert.Equal(0.5f, asset.Curve.Evaluate(0.5f), 3);
    }

    [Fact]
    public void A_new_target_shows_its_size_at_once()
    {
        var label = Label(5f);
        engine.Frame();
        var next = new SceneObject("Other").Transform;
        next.Position = new Vector3(0f, 0f, 20f);
        label.TargetTransform = next;
        // No frame runs after the assignment, so the setter itself must apply the size, and
        // without the fade that a move from 1 to 0.5 would otherwise get.
        Assert.Equal(0.5f, Size(label), 3);
    }

    [Fact]
    public void Labels_take_turns_one_a_frame_and_a_returning_label_joins_with_the_current_count()
    {
        UIFollowDistance[] labels = [Label(50f), Label(50f), Label(50f)];
        // The targets are out of range, so a full scale makes each label's first turn visible as a
        // drop to zero.
        foreach (var label in labels)
            label.Transform.LocalScale = Vector3.One;
        // Runs six frames, two rounds for three labels, and gives for each label the first frame
        // in which its size differs from the one it had at the start, or 0 if it never does.
        int[] Changed()
        {
            var frames = new int[labels.Length];
            var before = labels.Select(Size).ToArray();
            for (var frame = 1; frame <= 6; frame++)
            {
                engine.Frame();
                for (var i = 0; i < labels.Length; i++)
                {
                    if (frames[i] == 0 && Size(labels[i]) != before[i])
                        frames[i] = frame;
                }
            }

            return frames;
        }

        Assert.Equal([1, 2, 3], Changed());
        foreach (var label in labels)
            label.TargetTransform!.Position = new Vector3(0f, 0f, 5f);

        // Six frames in: each is three frames from its next turn, in the same order.
        Assert.Equal([1, 2, 3], Changed());

        labels[0].Enabled = false;
        labels[0].Enabled = true;
        foreach (var label in labels)
            label.TargetTransform!.Position = new Vector3(0f, 0f, 50f);
        // The first label was due at frame 1. Coming back, it counts three frames from now and so
        // shares frame 3 with the third label, while the other two keep their turns.
        Assert.Equal([3, 2, 3], Changed());
    }

    [Fact]
    public void A_fade_started_between_turns_runs_every_frame_and_the_next_turn_comes_when_it_would()
    {
        // Four labels: the first takes its turns at frames 1, 5, 9, 13.
        UIFollowDistance[] labels = [Label(5f), Label(50f), Label(50f), Label(50f)];
        engine.Frames(9);
        Assert.Equal(1f, Size(labels[0]));

        var label = labels[0];
        label.TargetTransform!.Position = new Vector3(0f, 0f, 20f);
        // Called by hand between turns, this starts the fade towards 0.5. The target then moves
        // out of range, which would hide the label as soon as a turn noticed it.
        label.UpdateDistance();
        label.TargetTransform.Position = new Vector3(0f, 0f, 35f);
        var fading = new List<float>();
        for (var frame = 10; frame <= 12; frame++)
        {
            engine.Frame();
            fading.Add(Size(label));
        }

        // The size falls in each of the three frames and stays above 0.5, so the fade runs without
        // a turn and the new position is not yet seen.
        Assert.True(fading[0] < 1f && fading[0] > fading[1] && fading[1] > fading[2] && fading[2] > 0.5f);
        // Frame 13 is the label's regular turn, unmoved by the manual update, and it hides the
        // label at once.
        engine.Frame();
        Assert.Equal(0f, Size(label));
    }

    [Fact]
    public void A_label_without_a_curve_warns_once_and_falls_smoothly()
    {
        // Opened before the label is made, so a warning given at any point of its life is caught.
        using var log = new LogCapture();
        var label = Label(15f, curve: false);
        engine.Frame();
        label.TargetTransform!.Position = new Vector3(0f, 0f, 20f);
        // Covers the 25 frames of the fade with room to spare, and gives a repeated warning many
        // chances to show.
        engine.Frames(40);
        Assert.Equal(0.5f, Size(label), 3);
        Assert.Single(log.Entries, e => e.Text.Contains("no curve asset"));
    }

    [Fact]
    public void Without_a_target_the_label_is_full_size()
    {
        var label = Label(50f);
        engine.Frame();
        // The label is hidden at this point, so full size can only come from losing the target.
        label.TargetTransform = null;
        engine.Frame();
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }
}
