/*
 * Checks rectangles worked out from anchors, pivot, offsets and size against figures done by hand,
 * then how they replace plain transforms and how templates store them. Parent makes a root
 * rectangle centred on the origin and Child hangs a fresh one under it, so an anchor's place
 * follows from half the parent's size. Values are read with no frame run, so the getters have to
 * answer for the current state. SetAndChange and Set serve the test that compares a position read
 * early with one read late.
 */
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

/// <summary>Rectangles worked out from anchors, offsets and pivots, read straight after each change.</summary>
public sealed class RectTransformTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static RectTransform Parent(float width, float height)
    {
        // With no parent to stretch against, the size delta is the whole size: 200 by 100 runs
        // from -100 to 100 and from -50 to 50.
        var parent = new SceneObject("Parent").Add<RectTransform>();
        parent.SizeDelta = new Vector2(width, height);
        return parent;
    }

    private static RectTransform Child(RectTransform parent)
    {
        var child = new SceneObject("Child").Add<RectTransform>();
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }

    /// <summary>
    /// Size is the anchors' span of the parent plus the size delta, the rectangle starts at minus
    /// pivot times size, and the local position is the anchor point plus the anchored position. In
    /// the second row, 200 - 20 = 180 wide starts at -90; in the third, the corner anchor at (-100,
    /// -50) plus (10, 20) gives (-90, -30).
    /// </summary>
    [Theory]
    // anchors min, max; pivot; anchored position; size delta -> rect x, y, w, h; local x, y
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -90f, -45f, 180f, 90f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 0f, 0f, 30f, 40f, -90f, -30f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 30f, 40f, -30f, -40f, 30f, 40f, 95f, 45f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 10f, -100f, 0f, 200f, 10f, 0f, 0f)]
    public void A_rectangle_follows_its_anchors_pivot_and_offsets(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float deltaX, float deltaY, float x, float y, float w, float h, float localX, float localY)
    {
        var child = Child(Parent(200f, 100f));

        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(deltaX, deltaY);

        Assert.Equal(new Rect(x, y, w, h), child.Rect);
        Assert.Equal(new Vector3(localX, localY, 0f), child.LocalPosition);
    }

    [Fact]
    public void A_stretched_child_resizes_with_its_parent_at_once()
    {
        var parent = Parent(200f, 100f);
        var child = Child(parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        var grandchild = Child(child);
        grandchild.AnchorMin = grandchild.AnchorMax = Vector2.One;
        grandchild.SizeDelta = new Vector2(10f, 10f);

        // Only the top of the chain changes, yet both levels below must follow. The grandchild is
        // anchored to the child's top right corner, which moves from (100, 50) to (150, 30).
        parent.SizeDelta = new Vector2(300f, 60f);

        Assert.Equal(new Vector2(300f, 60f), child.Rect.Size);
        Assert.Equal(new Vector3(150f, 30f, 0f), grandchild.LocalPosition);
    }

    [Fact]
    public void Offsets_move_the_edges_and_keep_the_other_side()
    {
        var child = Child(Parent(200f, 100f));
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;

        // Each offset is a corner's distance from its anchor, so setting one must leave the
        // opposite edges alone: 200 - 10 - 30 = 160 wide and 100 - 20 - 5 = 75 high.
        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -5f);

        Assert.Equal(new Vector2(160f, 75f), child.Rect.Size);
        Assert.Equal(new Vector2(10f, 20f), child.OffsetMin);
        Assert.Equal(new Vector2(-30f, -5f), child.OffsetMax);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-90f, -30f, 0f), corners[0]);
        Assert.Equal(new Vector3(70f, 45f, 0f), corners[2]);
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right_through_the_transform()
    {
        var rect = Parent(20f, 10f);
        rect.LocalScale = new Vector3(2f, 2f, 1f);
        rect.LocalPosition = new Vector3(100f, 50f, 3f);
        var corners = new Vector3[4];

        rect.GetWorldCorners(corners);

        // Doubled, the 20 by 10 rectangle reaches 20 sideways and 10 up and down from its centre
        // at (100, 50).
        Assert.Equal([new(80f, 40f, 3f), new(80f, 60f, 3f), new(120f, 60f, 3f), new(120f, 40f, 3f)], corners);
        Assert.Equal(new Vector2(100f, 50f), rect.AnchoredPosition);
    }

    /// <summary>
    /// Edges are numbered 0 left, 1 right, 2 top, 3 bottom. The centre lies inwards from the edge
    /// by the inset and half the size: left gives -100 + 10 + 15 = -75 and top gives 50 - 5 - 10 =
    /// 35. It can be read as the local position because the pivot is in the middle.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 30f, 0f, 0f, -75f)]
    [InlineData(1, 10f, 30f, 1f, 1f, 75f)]
    [InlineData(2, 5f, 20f, 1f, 1f, 35f)]
    [InlineData(3, 5f, 20f, 0f, 0f, -35f)]
    public void An_edge_inset_pins_the_rectangle_to_that_edge(int edge, float inset, float size, float anchorMin,
        float anchorMax, float center)
    {
        var child = Child(Parent(200f, 100f));

        child.SetInsetAndSizeFromParentEdge(edge, inset, size);

        var axis = edge is 2 or 3 ? 1 : 0;
        Assert.Equal(anchorMin, axis == 0 ? child.AnchorMin.X : child.AnchorMin.Y);
        Assert.Equal(anchorMax, axis == 0 ? child.AnchorMax.X : child.AnchorMax.Y);
        Assert.Equal(size, axis == 0 ? child.Rect.Width : child.Rect.Height);
        Assert.Equal(center, axis == 0 ? child.LocalPosition.X : child.LocalPosition.Y, 3);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position_and_a_copy_keeps_both()
    {
        var parent = Parent(200f, 100f);
        var child = Child(parent);
        child.AnchorMin = child.AnchorMax = Vector2.Zero;

        // The anchor is the parent's lower left corner at (-100, -50), so this place is 40 right
        // and 30 up from it. The copy is made before the anchored position is read, so it must
        // carry over a set position that nothing has asked about yet.
        child.LocalPosition = new Vector3(-60f, -20f, 7f);
        var copy = (SceneObject)EngineObject.Instantiate(parent.SceneObject);

        Assert.Equal(new Vector2(40f, 30f), child.AnchoredPosition);
        var copied = (RectTransform)copy.Transform.GetChild(0);
        Assert.Equal(new Vector2(40f, 30f), copied.AnchoredPosition);
        Assert.Equal(new Vector3(-60f, -20f, 7f), copied.LocalPosition);
    }

    /// <summary>
    /// Each name must match a case in SetAndChange exactly; one without a case would change nothing
    /// there.
    /// </summary>
    public static TheoryData<string> ChangesAfterASet =>
    [
        "parent resized", "anchors moved", "pivot moved", "sized along an axis", "pinned to an edge", "offset moved",
        "moved under a parent", "moved under a parent, kept in the world", "posed", "copied", "parent made a rectangle",
    ];

    [Theory]
    [MemberData(nameof(ChangesAfterASet))]
    public void A_set_position_gives_the_offsets_of_the_rectangle_it_was_set_in_to_the_bit(string change)
    {
        // One rectangle is read straight after each set, the other only after the change.
        var read = SetAndChange(change, readAtOnce: true);
        // Equality is exact, with no tolerance: the set position must become offsets by way of the
        // rectangle as it was at the set, even when nothing reads them until after the change.
        var unread = SetAndChange(change, readAtOnce: false);

        Assert.Equal(read.AnchoredPosition, unread.AnchoredPosition);
        Assert.Equal(read.LocalPosition, unread.LocalPosition);
        Assert.Equal(read.Rect, unread.Rect);
    }

    private static RectTransform SetAndChange(string change, bool readAtOnce)
    {
        var child = Child(Parent(203.7f, 101.3f));
        child.AnchorMin = new Vector2(0.2f, 0.1f);
        child.AnchorMax = new Vector2(0.7f, 0.9f);
        child.Pivot = new Vector2(0.3f, 0.6f);
        Set(child, new Vector3(-61.3f, 17.9f, 2f), readAtOnce);
        var other = Parent(57.1f, 411.9f);
        other.LocalPosition = new Vector3(13.3f, -7.1f, 0f);
        switch (change)
        {
            case "parent resized":
                ((RectTransform)child.Parent!).SizeDelta = new Vector2(317.3f, 45.1f);
                break;
            case "anchors moved":
                child.AnchorMin = new Vector2(0.6f, 0.3f);
                break;
            case "pivot moved":
                child.Pivot = new Vector2(0.9f, 0.1f);
                break;
            case "sized along an axis":
                child.SetSizeWithCurrentAnchors(1, 33.3f);
                break;
            case "pinned to an edge":
                child.SetInsetAndSizeFromParentEdge(2, 4.1f, 27.9f);
                break;
            case "offset moved":
                child.OffsetMin = new Vector2(3.7f, -9.1f);
                break;
            case "moved under a parent":
                child.SetParent(other, keepWorldPose: false);
                break;
            case "moved under a parent, kept in the world":
                // The old parent sits at the origin and the new one at (13.3, -7.1), so keeping
                // the world place turns the local x from -61.3 into about -74.6 and y from 17.9
                // into about 25.
                child.SetParent(other, keepWorldPose: true);
                break;
            case "posed":
                child.SetLocalPose(new Vector3(5.1f, 6.3f, 0f), Quaternion.Identity, Vector3.One);
                break;
            case "copied":
                // Returns the copy instead of the child, so the caller compares what the copying
                // carried over.
                return (RectTransform)((SceneObject)EngineObject.Instantiate(child.SceneObject)).Transform;
            case "parent made a rectangle":
                var plain = new SceneObject("Plain").Transform;
                child.SetParent(plain, keepWorldPose: false);
                // Set again while the parent has no rectangle; the next line gives it one, in
                // place of the transform held in plain.
                Set(child, new Vector3(8.9f, -3.3f, 0f), readAtOnce);
                plain.SceneObject.Add<RectTransform>().SizeDelta = new Vector2(77.7f, 19.1f);
                break;
        }

        return child;
    }

    private static void Set(RectTransform rect, Vector3 position, bool readAtOnce)
    {
        rect.LocalPosition = position;
        // The value is thrown away, but this read is the whole difference between the two runs and
        // must stay.
        if (readAtOnce)
            _ = rect.AnchoredPosition;
    }

    [Fact]
    public void A_rectangle_transform_takes_the_place_of_the_plain_one_keeping_pose_and_children()
    {
        var obj = new SceneObject("Panel");
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(obj.Transform);
        var earlier = obj.Add<Marker>();

        // Swaps the object's transform instead of adding a second, so the links held by the child
        // and by Marker must lead to the new one. Adding it again returns the same instance.
        var rect = obj.Add<RectTransform>();

        Assert.Same(rect, obj.Transform);
        Assert.Same(rect, earlier.Transform);
        Assert.Same(rect, obj.Add<RectTransform>());
        Assert.Same(rect, child.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), rect.LocalPosition);
    }

    private sealed class Marker : Component;
}

/// <summary>Rectangles in templates: read as a component of their object, written back the same way.</summary>
public sealed class RectTransformContentTests
{
    [Fact]
    public void A_template_gives_an_object_its_rectangle_and_writes_it_back_as_a_component()
    {
        using var engine = new TestEngine();
        var json = """
            {"root": {"name": "Panel", "components": [
              {"type": "RectTransform", "fields": {"sizeDelta": [300, 120], "pivot": [0, 1]}}],
              "children": [{"name": "Icon", "components": [
                {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20]}}]}]}}
            """u8;

        var read = Engine.Assets.Sources.ContentFiles.ReadTemplate(json, "panel.prefab");
        var root = read.Value!.Root;
        var icon = (RectTransform)root.Transform.GetChild(0);

        Assert.Empty(read.Errors);
        // The pivot (0, 1) is the top left corner, so the rectangle runs from y -120 up to 0. The
        // icon stretches over it less 20 on each axis, which gives 280 by 100.
        Assert.Equal(new Rect(0, -120, 300, 120), ((RectTransform)root.Transform).Rect);
        Assert.Equal(new Vector2(280, 100), icon.Rect.Size);
        var written = Engine.Assets.Sources.ContentFiles.WriteTemplate(root);
        // Matches exact text, including the space after the colon. Reading the written bytes again
        // then shows that the child's values survive too.
        Assert.Contains("\"type\": \"RectTransform\"", System.Text.Encoding.UTF8.GetString(written));
        var again = Engine.Assets.Sources.ContentFiles.ReadTemplate(written, "again.prefab").Value!.Root;
        Assert.Equal(new Vector2(-20, -20), ((RectTransform)again.Transform.GetChild(0)).SizeDelta);
    }
}
