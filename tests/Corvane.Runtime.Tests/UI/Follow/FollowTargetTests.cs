using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Follow;

namespace Corvane.Runtime.Tests.UI.Follow;

/// <summary>Elements that follow world targets on an overlay canvas, and names that follow in their parent's space.</summary>
public sealed class FollowTargetTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void An_element_stands_at_its_targets_screen_point_even_behind_the_camera(float z)
    {
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var canvas = UiParts.Overlay();
        var follower = UiParts.Add<UIFollowTarget>(canvas, 0f, 0f, 20f, 20f, "Name");
        follower.Canvas = canvas;
        var beast = new SceneObject("Beast").Transform;
        beast.Position = new Vector3(0f, 0f, z);
        follower.Target = beast;
        engine.Frame();
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        Assert.Equal(centre, follower.Transform.Position);

        beast.Position = new Vector3(1f, 0f, z);
        engine.Frame();
        Assert.True(z > 0 == follower.Transform.Position.X > centre.X);
    }

    [Fact]
    public void An_element_following_a_UI_target_stands_on_it()
    {
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var canvas = UiParts.Overlay();
        var icon = UiParts.Add<RectTransform>(canvas, 100f, 40f, 10f, 10f, "Icon");
        var follower = UiParts.Add<UIFollowTarget>(canvas, 0f, 0f, 20f, 20f, "Tip");
        follower.Canvas = canvas;
        follower.Target = icon.Transform;
        follower.IsUI = true;
        engine.Frame();
        Assert.Equal(icon.Transform.Position, follower.Transform.Position);
    }

    [Fact]
    public void Followers_in_one_pass_land_to_the_bit_where_their_own_hooks_put_them()
    {
        LandTogether(Followers, (follower, i, frame) => follower.IsUI
            ? null
            : new Vector3(frame * 0.7f - i, 0.3f * i, 6f + 2f * frame - (i == 3 ? 20f : 0f)));
    }

    /// <summary>
    /// Builds the followers twice under one camera and overlay, each with its own hook (a late update of another kind
    /// between every two) and all as neighbours in one pass; moves each pair's targets to the point given for a
    /// follower, its place and the frame (none for a target left where it is) over four frames, and finds both
    /// followers' elements at the same position to the bit after each.
    /// </summary>
    private void LandTogether(Func<Camera, Canvas, bool, UIFollowTarget[]> build,
        Func<UIFollowTarget, int, int, Vector3?> pointAt)
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var overlay = UiParts.Overlay();
        var alone = build(main, overlay, true);
        var together = build(main, overlay, false);
        for (var frame = 0; frame < 4; frame++)
        {
            for (var i = 0; i < alone.Length; i++)
            {
                if (pointAt(alone[i], i, frame) is not { } point)
                    continue;
                alone[i].Target!.Position = point;
                together[i].Target!.Position = point;
            }

            engine.Frame();
            for (var i = 0; i < alone.Length; i++)
                Assert.Equal(alone[i].Transform.Position, together[i].Transform.Position);
        }
    }

    /// <summary>
    /// Followers on two cameras and two canvases: one on a root element that is the parent of two others' (so moving
    /// it moves them), one on the element that is the camera it and two others see through, one behind the camera,
    /// and one standing on another's element.
    /// </summary>
    private static UIFollowTarget[] Followers(Camera main, Canvas overlay, bool spaced)
    {
        var panel = new SceneObject("Panel").Add<RectTransform>();
        panel.LocalScale = new Vector3(1.5f);
        var rig = UiParts.Add<RectTransform>(overlay, 0f, 0f, 10f, 10f, "Rig");
        rig.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0.05f);
        var side = rig.SceneObject.Add<Camera>();
        var tilted = new SceneObject("Tilted").Add<Canvas>();
        tilted.RenderMode = RenderMode.ScreenSpaceCamera;
        tilted.WorldCamera = side;
        // The late-update list takes them in the order they are made, a late update of another kind after each.
        UIFollowTarget Next(UIFollowTarget follower)
        {
            if (spaced)
                new SceneObject("Between").Add<LateStep>();
            return follower;
        }

        var followers = new[]
        {
            Next(UiParts.Add<UIFollowTarget>(panel, 5f, 5f, 20f, 20f, "Under")),
            Next(panel.SceneObject.Add<UIFollowTarget>()),
            Next(UiParts.Add<UIFollowTarget>(panel, 50f, 5f, 20f, 20f, "Under too")),
            Next(UiParts.Add<UIFollowTarget>(overlay, 0f, 0f, 20f, 20f, "Behind")),
            Next(UiParts.Add<UIFollowTarget>(tilted, 0f, 0f, 20f, 20f, "Tilted")),
            Next(rig.SceneObject.Add<UIFollowTarget>()),
            Next(UiParts.Add<UIFollowTarget>(overlay, 0f, 0f, 20f, 20f, "Side")),
            Next(UiParts.Add<UIFollowTarget>(overlay, 0f, 0f, 20f, 20f, "On an element")),
        };
        for (var i = 0; i < followers.Length; i++)
        {
            var follower = followers[i];
            follower.Canvas = i == 4 ? tilted : overlay;
            follower.Camera = i is >= 4 and <= 6 ? side : main;
            follower.Target = new SceneObject("Beast").Transform;
        }

        followers[7].Target = followers[0].Transform;
        followers[7].IsUI = true;
        return followers;
    }

    [Fact]
    public void A_crowd_of_followers_on_one_overlay_lands_to_the_bit_where_their_own_hooks_put_them()
    {
        // Targets in front of the camera, one behind it and one on its plane; one is another's element.
        LandTogether(Crowd, (follower, i, frame) => follower.Target is RectTransform
            ? null
            : new Vector3(0.37f * i - 2f + 0.11f * frame, 0.23f * i - 1f,
                i == 5 ? -7f : i == 9 ? 0f : 3f + 1.7f * i + frame));
    }

    /// <summary>
    /// Thirteen followers under a scaled and offset frame of an overlay, most on the road that moves eight at a time:
    /// one element far behind the screen's ray, one turned, one following another's element, and two followers on one
    /// element.
    /// </summary>
    private static UIFollowTarget[] Crowd(Camera main, Canvas overlay, bool spaced)
    {
        var frame = UiParts.Add<RectTransform>(overlay, 30f, 20f, 400f, 300f, "Frame");
        frame.LocalScale = new Vector3(1.25f, 0.8f, 1f);
        var followers = new UIFollowTarget[13];
        for (var i = 0; i < followers.Length; i++)
        {
            if (spaced)
                new SceneObject("Between").Add<LateStep>();
            followers[i] = i == 12
                ? followers[11].SceneObject.Add<UIFollowTarget>()
                : UiParts.Add<UIFollowTarget>(frame, 3f * i, 2f * i, 20f, 20f, $"Name {i}");
            followers[i].Canvas = overlay;
            followers[i].Camera = main;
            followers[i].Target = new SceneObject("Beast").Transform;
        }

        followers[4].Transform.LocalPosition = new Vector3(0f, 0f, -20000f);
        followers[7].Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0f, 0f);
        followers[10].Target = followers[8].Transform;
        return followers;
    }

    public static TheoryData<string> RoadChanges =>
        ["child", "parent", "target's parent", "target destroyed", "camera destroyed", "render mode", "root canvas",
            "is UI"];

    /// <summary>
    /// Followers that have found their road common in one frame meet a change of it before the next (a child under
    /// an element that another follows, an element moved under another frame, a target put under a moved parent, a
    /// target or the camera destroyed, the canvas's render mode set or its root canvas switched off, a follower of
    /// another's element told that its target is UI), and still land to the bit where their own hooks put them.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoadChanges))]
    public void Followers_whose_road_changed_land_where_their_own_hooks_put_them(string change)
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var side = new SceneObject("Side").Add<Camera>();
        side.Transform.Position = new Vector3(1f, 0.5f, -2f);
        var overlay = UiParts.Overlay();
        var inner = UiParts.Add<Canvas>(overlay, 0f, 0f, 400f, 300f, "Inner");
        inner.RenderMode = RenderMode.ScreenSpaceCamera;
        inner.WorldCamera = main;
        var other = UiParts.Add<RectTransform>(overlay, 30f, 20f, 400f, 300f, "Other");
        other.LocalScale = new Vector3(1.25f, 0.8f, 1f);
        UIFollowTarget[] Build(bool spaced)
        {
            var followers = new UIFollowTarget[6];
            for (var i = 0; i < followers.Length; i++)
            {
                if (spaced)
                    new SceneObject("Between").Add<LateStep>();
                followers[i] = UiParts.Add<UIFollowTarget>(inner, 3f * i, 2f * i, 20f, 20f, $"Name {i}");
                followers[i].Canvas = inner;
                followers[i].Camera = side;
                followers[i].Target = new SceneObject("Beast").Transform;
            }

            followers[4].Target = followers[0].Transform;
            return followers;
        }

        var alone = Build(spaced: true);
        var together = Build(spaced: false);

        // Made before the first frame, so that only the change itself can tell the followers of it.
        var spares = new[] { alone, together }.ToDictionary(set => set,
            _ => (Child: new SceneObject("Child").Transform, Holder: new SceneObject("Holder").Transform));
        void Move(int frame)
        {
            for (var i = 0; i < alone.Length; i++)
            {
                if (alone[i].Target is RectTransform)
                    continue;
                var point = new Vector3(0.4f * i - 1f + 0.3f * frame, 0.2f * i, 4f + i + frame);
                alone[i].Target!.Position = point;
                together[i].Target!.Position = point;
            }
        }

        Move(0);
        engine.Frame();
        if (change == "render mode")
            (overlay.RenderMode, overlay.WorldCamera) = (RenderMode.ScreenSpaceCamera, main);
        else if (change == "root canvas")
            overlay.Enabled = false;
        else if (change == "camera destroyed")
            EngineObject.DestroyImmediate(side.SceneObject);
        foreach (var followers in new[] { alone, together })
            Change(followers, change, other, spares[followers]);
        for (var frame = 1; frame < 4; frame++)
        {
            Move(frame);
            engine.Frame();
            for (var i = 0; i < alone.Length; i++)
                Assert.Equal(alone[i].Transform.Position, together[i].Transform.Position);
        }
    }

    private static void Change(UIFollowTarget[] followers, string change, RectTransform other,
        (Transform Child, Transform Holder) spare)
    {
        switch (change)
        {
            case "child":
                var child = spare.Child;
                child.SetParent(followers[1].Transform, keepWorldPose: false);
                child.LocalPosition = new Vector3(0f, 0f, 5f);
                followers[3].Target = child;
                break;
            case "parent":
                followers[2].Transform.SetParent(other, keepWorldPose: false);
                break;
            case "target's parent":
                spare.Holder.Position = new Vector3(0.5f, -0.25f, 3f);
                followers[2].Target!.SetParent(spare.Holder, keepWorldPose: false);
                break;
            case "target destroyed":
                EngineObject.DestroyImmediate(followers[2].Target!.SceneObject);
                break;
            case "is UI":
                followers[4].IsUI = true;
                break;
        }
    }

    [Fact]
    public void A_late_update_between_followers_sees_the_one_before_it_moved_and_the_one_after_not_yet()
    {
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var canvas = UiParts.Overlay();
        UIFollowTarget Follower(string name)
        {
            var follower = UiParts.Add<UIFollowTarget>(canvas, 0f, 0f, 20f, 20f, name);
            follower.Canvas = canvas;
            follower.Target = new SceneObject("Beast").Transform;
            follower.Target.Position = new Vector3(0f, 0f, 10f);
            return follower;
        }

        var (first, second) = (Follower("First"), Follower("Second"));
        var step = new SceneObject("Between").Add<LateStep>();
        var (third, fourth, fifth) = (Follower("Third"), Follower("Fourth"), Follower("Fifth"));
        engine.Frame();
        var before = third.Transform.Position;
        var beast = new SceneObject("New Beast").Transform;
        beast.Position = new Vector3(2f, 1f, 10f);

        // Between the second follower and the third: the first two have moved, and the rest are changed before theirs.
        (Vector3 Second, Vector3 Third)? seen = null;
        step.Run = () =>
        {
            seen = (second.Transform.Position, third.Transform.Position);
            fourth.Target = beast;
            fifth.Enabled = false;
        };
        foreach (var follower in new[] { first, second, third, fourth, fifth })
            follower.Target!.Position += new Vector3(1f, 0f, 0f);
        engine.Frame();

        var moved = UIFollowTarget.CalculateScreenPosition(first.Target!.Position, Camera.Main, canvas,
            (RectTransform)first.Transform);
        Assert.Equal((moved, before), seen);
        Assert.Equal(moved, third.Transform.Position);
        Assert.Equal(UIFollowTarget.CalculateScreenPosition(beast.Position, Camera.Main, canvas,
            (RectTransform)fourth.Transform), fourth.Transform.Position);
        Assert.Equal(before, fifth.Transform.Position);
    }

    [Fact]
    public void A_screen_position_without_camera_canvas_or_rectangle_is_zero_with_an_error()
    {
        using var log = new LogCapture();
        var canvas = UiParts.Overlay();
        Assert.Equal(Vector3.Zero, UIFollowTarget.CalculateScreenPosition(Vector3.One, null, canvas,
            (RectTransform)canvas.Transform));
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("CalculateScreenPosition"));
    }

    [Fact]
    public void A_name_stands_over_its_target_in_its_parents_space_and_vanishes_with_it()
    {
        var panel = new SceneObject("Panel").Transform;
        panel.Position = new Vector3(10f, 0f, 0f);
        panel.LocalScale = new Vector3(2f);
        var scale = new SceneObject("Scale").Transform;
        scale.LocalScale = new Vector3(0.5f);
        var target = new SceneObject("Head").Transform;
        target.Position = new Vector3(14f, 6f, 0f);
        var name = new SceneObject("Name").Add<UIAttachName>();
        name.Transform.SetParent(panel, keepWorldPose: false);
        name.Target = target;
        name.Parent = scale;
        engine.Frame();
        Assert.Equal(new Vector3(2f, 3f, 0f), name.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), name.Transform.LocalScale);

        target.SceneObject.SetActive(false);
        engine.Frame();
        Assert.Equal(Vector3.Zero, name.Transform.LocalScale);
    }

    /// <summary>A late update of its own, between followers.</summary>
    private sealed class LateStep : Component
    {
        public Action? Run { get; set; }

        protected override void OnLateUpdate() => Run?.Invoke();
    }
}
