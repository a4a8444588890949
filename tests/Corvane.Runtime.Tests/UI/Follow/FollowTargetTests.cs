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
}
