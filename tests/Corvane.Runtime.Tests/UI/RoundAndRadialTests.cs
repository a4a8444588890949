/*
 * Checks the meshes of round images, the places a radial layout gives its children, and how
 * accordion panels open, close and scroll into view. The mesh tests capture a graphic's vertex
 * stream, six vertices to a quad, and compare positions and texture coordinates. The layout and
 * accordion tests build their objects from JSON, parent them to an overlay canvas and step the
 * engine frame by frame. Frame counts there stand for time: at 50 frames a second, a tween of 0.2
 * seconds takes ten.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.Tests.UI.Binding;
using Corvane.Runtime.Tests.UI.Effects;
using Corvane.Runtime.UI.Images;
using Corvane.Runtime.UI.Layout;
using Corvane.Runtime.UI.Widgets;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Round images, accordion lists and the radial layout, stepped 50 frames a second.</summary>
public sealed class RoundAndRadialTests
{
    /// <summary>A round graphic with its pivot at its centre, its bottom left at (x, y) on an overlay canvas.</summary>
    private static T Circle<T>(float x, float y, float width, float height)
        where T : Graphic, new()
    {
        // The point passed is already the centre, because the pivot moves there on the next line:
        // a circle at (12, 4) of size 40 by 40 is centred on (32, 24).
        var circle = UiParts.Add<T>(UiParts.Overlay(), x + width / 2f, y + height / 2f, width, height);
        circle.RectTransform.Pivot = new Vector2(0.5f);
        return circle;
    }

    /// <summary>
    /// Returns a reference to the private field, so a test can assign to it. Such a write does not
    /// tell the graphic that its mesh is out of date; the caller has to mark the vertices dirty.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "fillPercent")]
    private static extern ref int FillPercent(CircleImage image);

    /// <summary>
    /// The quads are the segments plus one: 36 give 37 quads and 222 vertices, 0 still give the
    /// first quad, and -1 gives an empty mesh.
    /// </summary>
    [Theory]
    [InlineData(36, 37)]
    [InlineData(8, 9)]
    [InlineData(0, 1)]
    [InlineData(-1, 0)]
    public void A_circle_is_one_quad_more_than_its_segments_the_first_on_the_centre(int segments, int quads)
    {
        using var engine = new TestEngine();
        var circle = Circle<CircleImage>(0, 0, 40, 40);
        circle.SegmentCount = segments;

        var stream = MeshCapture.Of(circle);

        Assert.Equal(quads * 6, stream.Count);
        Assert.All(stream, v => Assert.Equal(Vector4.Zero, v.Uv0));
        // The case of -1 segments has an empty stream, and indexing it would throw.
        if (quads > 0)
        {
            // The first quad runs from the centre to the left edge and back: no area.
            Assert.Equal(new Vector3(-20f, 0f, 0f), stream[1].Position);
            Assert.All(stream.Take(6), v => Assert.Equal(0f, v.Position.Y));
        }
    }

    [Fact]
    public void A_circle_maps_its_sprite_over_its_rectangle_and_one_of_no_width_takes_the_centre()
    {
        using var engine = new TestEngine();
        var texture = new Texture2D(8, 8);
        // The sprite covers the left half of the texture, so U runs from 0 to 0.5 and V from 0 to
        // 1. The left edge maps to (0, 0.5) and the centre to (0.25, 0.5).
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 8), new Vector2(0.5f, 0.5f));
        var circle = Circle<CircleImage>(0, 0, 40, 40);
        circle.Sprite = sprite;

        var stream = MeshCapture.Of(circle);
        var left = stream.First(v => v.Position.X < -19f);
        Assert.Equal(new Vector4(0f, 0.5f, 0f, 0f), left.Uv0);
        Assert.Contains(stream, v => v.Position == Vector3.Zero && v.Uv0 == new Vector4(0.25f, 0.5f, 0f, 0f));

        // Without a width there is nothing to divide a position by, so every vertex takes the U of
        // the sprite's middle, 0.25, and no value may turn into NaN.
        circle.RectTransform.SizeDelta = new Vector2(0f, 40f);
        stream = MeshCapture.Of(circle);
        Assert.All(stream, v => Assert.Equal(0.25f, v.Uv0.X));
        Assert.All(stream, v => Assert.False(float.IsNaN(v.Position.X) || float.IsNaN(v.Uv0.Y)));
    }

    [Fact]
    public void A_round_raw_image_spans_its_whole_texture()
    {
        using var engine = new TestEngine();
        var circle = Circle<CircleRawImage>(0, 0, 40, 20);
        // The UvRect is set to a quarter of the texture to show that it has no effect: the centre
        // still maps to (0.5, 0.5), where the rectangle's own middle would be (0.75, 0.75).
        circle.UvRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);

        var stream = MeshCapture.Of(circle);

        Assert.Equal(new Vector4(0f, 0.5f, 0f, 0f), stream.First(v => v.Position.X < -19f).Uv0);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0f), stream.First(v => v.Position == Vector3.Zero).Uv0);
    }

    [GraphicsFact]
    public void A_quarter_fill_draws_from_the_left_of_the_centre_turning_down()
    {
        using var scene = new RenderScene();
        var circle = Circle<CircleImage>(12, 4, 40, 40);
        circle.Color = Color.Red;
        FillPercent(circle) = 25;
        // The fill was written straight into the field, so the mesh has to be marked for
        // rebuilding by hand.
        circle.SetVerticesDirty();

        scene.FramePixel(0, 0);

        var red = new Color32(255, 0, 0, 255);
        // The circle's centre is at (32, 24), and the four points lie 8 pixels from it along each
        // axis, one to a quarter. Y runs upwards, so the red point at (24, 16) is the lower left
        // quarter.
        Assert.Equal(red, scene.Pixel(24, 16));
        Assert.NotEqual(red, scene.Pixel(40, 16));
        Assert.NotEqual(red, scene.Pixel(24, 32));
        Assert.NotEqual(red, scene.Pixel(40, 32));
    }

    [Fact]
    public void Four_children_on_a_full_turn_from_ninety_degrees_sit_top_left_bottom_right_hidden_ones_too()
    {
        using var engine = new TestEngine();
        var group = BindingFixture.Panel("""
            {"name": "Ring", "components": [{"type": "RectTransform", "fields": {"sizeDelta": [300, 300]}},
              {"type": "RadialLayoutGroup", "fields": {"distance": 100, "minAngle": 0, "maxAngle": 360, "startAngle": 90}}],
             "children": [
              {"name": "0", "components": [{"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 0],
                "pivot": [0, 1], "sizeDelta": [20, 20]}}]},
              {"name": "1", "active": false, "components": [{"type": "RectTransform", "fields": {"sizeDelta": [20, 20]}}]},
              {"name": "2", "components": [{"type": "RectTransform", "fields": {"sizeDelta": [20, 20]}}]},
              {"name": "3", "components": [{"type": "RectTransform", "fields": {"sizeDelta": [20, 20]}}]}]}
            """);
        group.Transform.SetParent(UiParts.Overlay().Transform, keepWorldPose: false);
        engine.Frame();

        // A full turn is divided by the four children, not by the three gaps between them, so that
        // the last does not land on the first. Child i sits at 90 + 90 * i degrees, at a distance
        // of 100: child 1 at 180 degrees is at (-100, 0), and it keeps that place although it is
        // inactive.
        Vector2[] expected = [new(0, 100), new(-100, 0), new(0, -100), new(100, 0)];
        for (var i = 0; i < 4; i++)
        {
            var child = (RectTransform)group.Transform.GetChild(i);
            Assert.Equal(expected[i].X, child.LocalPosition.X, 3);
            Assert.Equal(expected[i].Y, child.LocalPosition.Y, 3);
            // Child 0 is loaded with corner anchors and a corner pivot, so these checks show that
            // the layout overwrites both with the centre.
            Assert.Equal(new Vector2(0.5f), child.AnchorMin);
            Assert.Equal(new Vector2(0.5f), child.Pivot);
        }
    }

    /// <summary>
    /// A scroll view 100 high over a column of two headers of 40, each followed by its closed panel (contents of
    /// <paramref name="firstPanel"/> and 50), in an accordion of <paramref name="accordion"/> fields, or none.
    /// </summary>
    private static SceneObject AccordionList(string? accordion, float firstPanel = 60f)
    {
        // The text starts with a comma because it is appended to the content's component list.
        // With null, nothing is appended and the headers have no accordion above them.
        var accordionPart = accordion is null ? "" : ", {\"type\": \"Accordion\", \"fields\": {" + accordion + "}}";
        // The placeholders are plain capitals filled in by Replace, which is case-sensitive.
        // "HEIGHT" therefore leaves "preferredHeight" alone, but no other text in the template may
        // contain a placeholder in capitals.
        static string Header(string name, int panel) => """
            {"name": "NAME", "components": [{"type": "RectTransform"}, {"type": "Image"},
              {"type": "LayoutElement", "fields": {"preferredHeight": 40}},
              {"type": "AccordionElement", "fields": {"content": {"ref": PANEL}}}]}
            """.Replace("NAME", name).Replace("PANEL", panel.ToString(CultureInfo.InvariantCulture));
        // The id is that of the panel's LayoutElement, which the header's "content" refers to. Its
        // preferred height of 0 holds the panel closed, whatever the height of the box inside.
        static string Panel(string name, int id, float height) => """
            {"name": "NAME", "components": [{"type": "RectTransform"},
              {"type": "LayoutElement", "id": ID, "fields": {"preferredHeight": 0}},
              {"type": "VerticalLayoutGroup", "fields": {"childForceExpandHeight": false}}],
             "children": [{"name": "Box", "components": [{"type": "RectTransform"},
              {"type": "LayoutElement", "fields": {"preferredHeight": HEIGHT}}]}]}
            """.Replace("NAME", name).Replace("ID", id.ToString(CultureInfo.InvariantCulture))
            .Replace("HEIGHT", height.ToString(CultureInfo.InvariantCulture));
        // The content hangs from the top of the viewport and grows downwards with its rows. With
        // both panels closed it is 80 high and fits the view of 100; scrolling starts only once a
        // panel is open.
        var list = BindingFixture.Panel("""
            {"name": "Scroll", "components": [{"type": "RectTransform", "fields": {"sizeDelta": [200, 100]}},
              {"type": "ScrollRect", "fields": {"content": {"ref": 2}, "viewport": {"ref": 1}, "horizontal": false,
                "inertia": false, "movementType": "Clamped"}}],
             "children": [{"name": "Viewport", "components": [{"type": "RectTransform", "id": 1, "fields": {
                "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}}],
              "children": [{"name": "Content", "components": [
                {"type": "RectTransform", "id": 2, "fields": {"anchorMin": [0, 1], "anchorMax": [1, 1],
                  "pivot": [0.5, 1], "sizeDelta": [0, 0]}},
                {"type": "VerticalLayoutGroup", "fields": {"childForceExpandHeight": false}},
                {"type": "ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}ACCORDION],
               "children": [ROWS]}]}]}
            """.Replace("ACCORDION", accordionPart).Replace("ROWS", string.Join(", ", Header("H1", 11),
            Panel("P1", 11, firstPanel), Header("H2", 12), Panel("P2", 12, 50))));
        list.Transform.SetParent(UiParts.Overlay().Transform, keepWorldPose: false);
        return list;
    }

    private static AccordionElement Element(SceneObject list, string name) =>
        list.Transform.Find("Viewport/Content/" + name)!.SceneObject.Get<AccordionElement>()!;

    private static LayoutElement Panel(SceneObject list, string name) =>
        list.Transform.Find("Viewport/Content/" + name)!.SceneObject.Get<LayoutElement>()!;

    /// <summary>
    /// All three cases must act at once: no accordion, one set to Instant, and a tween that lasts
    /// no time.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("\"transitionType\": \"Instant\"")]
    [InlineData("\"transitionType\": \"Tween\", \"transitionDuration\": 0")]
    public void An_element_without_a_tween_opens_to_its_natural_height_and_closes_hidden_at_once(string? accordion)
    {
        using var engine = new TestEngine();
        var list = AccordionList(accordion);
        var panel = Panel(list, "P1");
        Assert.False(panel.SceneObject.ActiveSelf);

        Element(list, "H1").IsOn = true;
        Assert.True(panel.SceneObject.ActiveSelf);
        // A preferred height of -1 means that the LayoutElement states none, so the panel's own
        // layout group decides, and the next frame gives it the 60 of its box.
        Assert.Equal(-1f, panel.PreferredHeight);
        engine.Frame();
        Assert.Equal(60f, ((RectTransform)panel.Transform).Rect.Height, 3);

        Element(list, "H1").IsOn = false;
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.PreferredHeight);
    }

    [Fact]
    public void An_opening_element_waits_a_frame_grows_to_its_laid_out_height_and_glides_into_view()
    {
        using var engine = new TestEngine();
        var list = AccordionList("\"transitionType\": \"Tween\", \"transitionDuration\": 0.2");
        var scroll = list.Get<ScrollRect>()!;
        var panel = Panel(list, "P2");
        engine.Frame();

        Element(list, "H2").IsOn = true;
        Assert.True(panel.SceneObject.ActiveSelf);
        engine.Frame();
        // The panel is already active, but its height has not yet begun to grow: the first frame
        // is spent on the wait.
        Assert.Equal(0f, panel.PreferredHeight);
        engine.Frames(5);
        // Five of the tween's ten frames have passed, so the height is about half of 50. The range
        // leaves room for a frame more or less.
        Assert.InRange(panel.PreferredHeight, 20f, 30f);
        engine.Frames(6);
        Assert.Equal(50f, panel.PreferredHeight);

        // 130 high in a view of 100: the panel fits, so its bottom is brought to the view's bottom.
        engine.Frames(25);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(30f, ((RectTransform)scroll.Content!).AnchoredPosition.Y, 1);

        // While it closes, the panel stays active so that its shrinking can be seen. After 8
        // frames some height is left; after 13 the tween is over, and only then is the panel
        // hidden.
        Element(list, "H2").IsOn = false;
        engine.Frames(8);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.InRange(panel.PreferredHeight, 1f, 25f);
        engine.Frames(5);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.PreferredHeight);
    }

    [Fact]
    public void A_panel_taller_than_the_view_is_scrolled_to_its_top()
    {
        using var engine = new TestEngine();
        var list = AccordionList("\"transitionType\": \"Tween\", \"transitionDuration\": 0.1", firstPanel: 200f);
        var scroll = list.Get<ScrollRect>()!;
        engine.Frame();

        // Opening the second panel first brings the view to the bottom, position 0. The scroll to
        // the top that follows is then a real movement and not the position the list started in.
        Element(list, "H2").IsOn = true;
        engine.Frames(40);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Element(list, "H1").IsOn = true;
        engine.Frames(40);

        // 40 + 200 + 40 + 50 in a view of 100: H1 and its panel are 240 high, so H1's top, 0, goes to the view's top.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }
}
