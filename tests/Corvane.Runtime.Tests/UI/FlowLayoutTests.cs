/*
 * Checks where a flow layout puts its children and what sizes it reports. The constructor builds
 * one group on an overlay canvas, a test adjusts it, and Children then adds items and forces a
 * layout pass at once, so no engine frame is needed. Settings therefore have to be made before
 * Children is called. Placed turns the resulting rectangles into insets from the top left, which
 * the tests compare with sums worked out from padding, gaps and item sizes.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.UI.Layout;

namespace Corvane.Runtime.Tests.UI;

/// <summary>A flow layout 200 wide with padding 5 all round and gaps of 10 across and 4 down.</summary>
public sealed class FlowLayoutTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly FlowLayoutGroup flow;

    public FlowLayoutTests()
    {
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var obj = new SceneObject("Flow");
        var rect = obj.Add<RectTransform>();
        rect.SetParent(canvas.Transform, keepWorldPose: false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        // Taking the padding of 5 off both sides of 210 leaves rows 200 wide.
        rect.SizeDelta = new Vector2(210, 300);
        // The group is added while its object is inactive, so spacing and padding are in place
        // before it becomes active.
        obj.SetActive(false);
        flow = obj.Add<FlowLayoutGroup>();
        Stored("spacing", new Vector2(10, 4));
        flow.Padding = new RectOffset(5, 5, 5, 5);
        obj.SetActive(true);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Writes a field that FlowLayout itself declares, so the lookup names that type and not the
    /// group's. A renamed field shows up only when the test runs, as a null reference.
    /// </summary>
    private void Stored<T>(string field, T value) =>
        typeof(FlowLayout).GetField(field, System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance)!.SetValue(flow, value);

    private RectTransform[] Children(params (float Width, float Height)[] sizes)
    {
        var children = new RectTransform[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var obj = new SceneObject($"Item{i}");
            var rect = obj.Add<RectTransform>();
            rect.SetParent(flow.Transform, keepWorldPose: false);
            // With the pivot in the top left corner, the anchored position is that corner, which
            // Placed relies on.
            rect.Pivot = new Vector2(0, 1);
            var element = obj.Add<LayoutElement>();
            element.PreferredWidth = sizes[i].Width;
            element.PreferredHeight = sizes[i].Height;
            // Half the preferred width, so a result built from minimum widths differs from one
            // built from preferred widths.
            element.MinWidth = sizes[i].Width / 2;
            children[i] = rect;
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(flow.RectTransform);
        return children;
    }

    /// <summary>Each child's left and top inset and its size.</summary>
    private static (float Left, float Top, float Width, float Height)[] Placed(RectTransform[] children) =>
        [.. children.Select(c => (c.AnchoredPosition.X, -c.AnchoredPosition.Y, c.SizeDelta.X, c.SizeDelta.Y))];

    [Fact]
    public void Children_flow_into_rows_that_break_at_the_row_width_and_a_wide_one_takes_a_row_of_its_own()
    {
        // Two items take 80 + 10 + 80 = 170, and a third would need 260, so it opens a row at 5 +
        // 30 + 4 = 39. The item of 500 is cut to the row's 200.
        var children = Children((80, 20), (80, 30), (80, 20), (500, 10), (40, 20));

        Assert.Equal(
        [
            (5f, 5f, 80f, 20f), (95f, 5f, 80f, 30f),
            (5f, 39f, 80f, 20f),
            (5f, 63f, 200f, 10f),
            (5f, 77f, 40f, 20f),
        ], Placed(children));

        // A placing pass takes one more gap off the last row; a measuring pass does not.
        Assert.Equal(30f, flow.LastRowWidth);
        flow.UpdateLayoutHorizontal();
        Assert.Equal(40f, flow.LastRowWidth);
        Assert.Equal(5f + 30 + 4 + 20 + 4 + 10 + 4 + 20 + 5, LayoutUtility.GetPreferredSize(flow.RectTransform, 1));
    }

    [Fact]
    public void An_empty_group_is_as_high_as_its_padding()
    {
        Children();
        Assert.Equal(10f, LayoutUtility.GetPreferredSize(flow.RectTransform, 1));
        Assert.Equal(0f, flow.LastRowWidth);
    }

    [Fact]
    public void A_lower_alignment_builds_rows_from_the_last_child_up_each_reading_left_to_right()
    {
        flow.ChildAlignment = TextAnchor.LowerLeft;
        var children = Children((80, 20), (80, 20), (80, 20));

        // Rows from the bottom: the last two children, then the first; the group is 300 high.
        var placed = Placed(children);
        // The upper row's top is 251, one row height and one gap above the lower row at 275.
        Assert.Equal((5f, 300f - 5 - 20 - 4 - 20), (placed[0].Left, placed[0].Top));
        Assert.Equal((5f, 275f), (placed[1].Left, placed[1].Top));
        Assert.Equal((95f, 275f), (placed[2].Left, placed[2].Top));
    }

    [Fact]
    public void A_row_indent_moves_only_its_own_row()
    {
        // The single entry indents the first row by 12: its items start at 5 + 12 = 17 and 17 + 80
        // + 10 = 107. The second row has no entry and starts at the padding.
        Stored("rowPadding", new[] { 12f });
        var children = Children((80, 20), (80, 20), (80, 20));
        Assert.Equal([17f, 107f, 5f], Placed(children).Select(p => p.Left));
    }

    [Fact]
    public void Under_a_fitter_across_rows_break_at_the_working_width_and_the_minimum_covers_the_widest_row()
    {
        flow.SceneObject.Add<ContentSizeFitter>().HorizontalFit = FitMode.MinSize;
        // Two items need 250, which fits 300 but not the 200 the group's own width would allow, so
        // the row of two proves which width is used.
        Stored("workingRowWidth", 300f);
        Stored("minRowWidth", 50f);
        var children = Children((120, 20), (120, 20), (120, 20));

        Assert.Equal([5f, 135f, 5f], Placed(children).Select(p => p.Left));
        // The widest row counts the gap after its last child but one.
        Assert.Equal(260f, LayoutUtility.GetMinSize(flow.RectTransform, 0));
    }
}
