/*
 * Checks the numbers that layout groups, elements and fitters leave in rectangles against sums
 * worked out by hand. A test builds a group with Group under the shared canvas, fills it with
 * Element and runs engine.Frame() to have the layout applied, then reads the result through Span,
 * Cell or the rectangle itself. Tests that read without a frame check values that must be right as
 * soon as they are asked for.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.Tests.UI;

/// <summary>Layout groups, elements and fitters, by the numbers they leave in the rectangles.</summary>
public sealed class LayoutTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// Field initialisers run in written order, so the engine exists before the canvas is made;
    /// keep the two in this order.
    /// </summary>
    private readonly Canvas canvas = UiFixture.Overlay();

    public void Dispose() => engine.Dispose();

    private T Group<T>(float width, float height) where T : LayoutGroup, new() =>
        UiFixture.Add<T>(canvas, 0, 0, width, height, "Group");

    /// <summary>
    /// Gives both axes the same three values, so one helper serves rows and columns. A negative
    /// value counts as unset.
    /// </summary>
    private static LayoutElement Element(Component parent, float min, float preferred, float flexible,
        string name = "Item")
    {
        var element = UiFixture.Add<LayoutElement>(parent, 0, 0, 1, 1, name);
        element.MinWidth = min;
        element.PreferredWidth = preferred;
        element.FlexibleWidth = flexible;
        element.MinHeight = min;
        element.PreferredHeight = preferred;
        element.FlexibleHeight = flexible;
        return element;
    }

    /// <summary>
    /// LocalPosition places the pivot relative to the parent's pivot, so the first corner is added
    /// to reach the item's left edge, and the parent's XMin is taken off to count from the parent's
    /// left edge.
    /// </summary>
    private static (float X, float Width) Span(Component item)
    {
        var rect = (RectTransform)item.Transform;
        var corners = new Vector3[4];
        rect.GetLocalCorners(corners);
        var left = rect.LocalPosition.X + corners[0].X - ((RectTransform)rect.Parent!).Rect.XMin;
        return (left, rect.Rect.Width);
    }

    [Theory]
    // width of the group -> each child's width: minimum 10, preferred 30 and flexible 0 or 1 for the second
    [InlineData(20f, 10f, 10f)]
    [InlineData(40f, 20f, 20f)]
    [InlineData(60f, 30f, 30f)]
    [InlineData(100f, 30f, 70f)]
    public void A_row_gives_minimum_then_towards_preferred_then_flexible_room(float width, float first,
        float second)
    {
        var row = Group<HorizontalLayoutGroup>(width, 10);
        // With forced expansion off, only B's flexible 1 takes spare room. At 40 the minimums use
        // 20, and the other 20 is half of what both still want, so each gets 10 + 10; at 100 both
        // reach 30 and the 40 left over goes to B.
        row.ChildForceExpandWidth = false;
        var a = Element(row, 10, 30, 0, "A");
        var b = Element(row, 10, 30, 1, "B");

        engine.Frame();

        Assert.Equal((0f, first), Span(a));
        Assert.Equal((first, second), Span(b));
    }

    [Fact]
    public void A_columns_height_reads_its_children_outside_a_rebuild_without_a_width_asked_first()
    {
        var column = Group<VerticalLayoutGroup>(50, 100);
        column.Spacing = 6;
        // Settles the column while it is empty. The children come later and no other frame runs,
        // so the read below has to collect them itself.
        engine.Frame();
        Element(column, 10, 10, 0, "A");
        Element(column, 20, 20, 0, "B");

        Assert.Equal(10f + 6f + 20f, LayoutUtility.GetPreferredHeight((RectTransform)column.Transform));
    }

    [Fact]
    public void A_column_places_from_the_top_with_padding_and_spacing_in_sibling_order_the_same_frame()
    {
        var column = Group<VerticalLayoutGroup>(50, 100);
        column.Padding = new RectOffset(2, 3, 4, 5);
        column.Spacing = 6;
        // Only vertical expansion is turned off: B keeps its height of 20 but is widened to 50 - 2
        // - 3 = 45. Its top is at 4 + 10 + 6 = 20.
        column.ChildForceExpandHeight = false;
        var a = Element(column, 10, 10, 0, "A");
        var b = Element(column, 20, 20, 0, "B");
        engine.Frame();

        Assert.Equal((2f, 4f), Cell(a));
        Assert.Equal((2f, 20f), Cell(b));
        Assert.Equal(new Vector2(45, 20), ((RectTransform)b.Transform).Rect.Size);
        Assert.Equal(4f + 10f + 6f + 20f + 5f, LayoutUtility.GetPreferredHeight((RectTransform)column.Transform));

        // Reordering must cause a new layout by itself: B moves to the top padding and A to 4 + 20
        // + 6 = 30.
        b.Transform.SetAsFirstSibling();
        engine.Frame();
        Assert.Equal((2f, 4f), Cell(b));
        Assert.Equal((2f, 30f), Cell(a));
    }

    [Fact]
    public void Layout_sizes_are_readable_outside_a_rebuild_with_unset_values_ignored()
    {
        var row = Group<HorizontalLayoutGroup>(10, 10);
        row.Spacing = 5;
        Element(row, 10, 40, -1);
        // Only a minimum is set here, so the 7 counts in both sums: the preferred width falls back
        // to it.
        var unset = Element(row, -1, -1, -1);
        unset.MinWidth = 7;
        var rect = (RectTransform)row.Transform;

        Assert.Equal(10f + 5f + 7f, LayoutUtility.GetMinWidth(rect));
        Assert.Equal(40f + 5f + 7f, LayoutUtility.GetPreferredWidth(rect));

        // A preferred size below the minimum reads as the minimum.
        unset.PreferredWidth = 3;
        Assert.Equal(7f, LayoutUtility.GetPreferredWidth((RectTransform)unset.Transform));
    }

    [Fact]
    public void Among_equal_priorities_the_largest_value_wins_and_a_higher_priority_beats_it()
    {
        var item = UiFixture.Add<LayoutElement>(canvas, 0, 0, 1, 1);
        item.PreferredWidth = 20;
        var second = item.SceneObject.Add<LayoutElement>();
        second.PreferredWidth = 50;
        var rect = (RectTransform)item.Transform;

        Assert.Equal(50f, LayoutUtility.GetPreferredWidth(rect));

        item.LayoutPriority = 2;
        Assert.Equal(20f, LayoutUtility.GetPreferredWidth(rect));
    }

    [Fact]
    public void An_ignoring_or_inactive_child_takes_no_room()
    {
        var row = Group<HorizontalLayoutGroup>(100, 10);
        row.ChildForceExpandWidth = false;
        // Both excluded children come before C, so any room kept for them would push C away from
        // 0.
        Element(row, 10, 10, 0, "A").IgnoreLayout = true;
        Element(row, 10, 10, 0, "B").SceneObject.SetActive(false);
        var c = Element(row, 10, 10, 0, "C");

        engine.Frame();

        Assert.Equal((0f, 10f), Span(c));
    }

    /// <summary>
    /// Cells repeat every 30 + 10 = 40 units. A width of 100 holds two, since a third would need
    /// 110, and a width of 50 holds one. A single column ends at 80 + 30 = 110, past the group's
    /// height of 100, and still does not wrap.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 100f, 40f, 0f, 0f, 40f)]
    [InlineData(GridConstraint.FixedColumnCount, 1, 100f, 0f, 40f, 0f, 80f)]
    [InlineData(GridConstraint.Flexible, 0, 50f, 0f, 40f, 0f, 80f)]
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, float width,
        float secondX, float secondY, float thirdX, float thirdY)
    {
        var grid = Group<GridLayoutGroup>(width, 100);
        grid.CellSize = new Vector2(30, 30);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        if (count > 0)
            grid.ConstraintCount = count;
        var cells = new[] { Element(grid, 0, 0, 0, "1"), Element(grid, 0, 0, 0, "2"), Element(grid, 0, 0, 0, "3") };

        engine.Frame();

        Assert.Equal((0f, 0f), Cell(cells[0]));
        Assert.Equal((secondX, secondY), Cell(cells[1]));
        Assert.Equal((thirdX, thirdY), Cell(cells[2]));
        Assert.Equal(new Vector2(30, 30), ((RectTransform)cells[2].Transform).Rect.Size);
    }

    [Fact]
    public void A_content_size_fitter_sizes_a_column_to_its_preferred_height_and_follows_new_children()
    {
        var column = Group<VerticalLayoutGroup>(50, 10);
        column.Spacing = 2;
        var fitter = column.SceneObject.Add<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Element(column, 0, 20, 0);
        engine.Frame();
        Assert.Equal(20f, ((RectTransform)column.Transform).Rect.Height);

        // Spacing counts only between children, so two give 20 + 2 + 20.
        Element(column, 0, 20, 0);
        engine.Frame();
        Assert.Equal(42f, ((RectTransform)column.Transform).Rect.Height);
    }

    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 100f, 50f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 80f, 40f)]
    // The canvas covers a screen of 1280 by 720 with no window.
    [InlineData(AspectMode.FitInParent, 1f, 720f, 720f)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 1280f, 1280f)]
    public void An_aspect_fitter_keeps_the_ratio(AspectMode mode, float ratio, float width, float height)
    {
        var item = UiFixture.Add<AspectRatioFitter>(canvas, 0, 0, 100, 40);
        item.AspectRatio = ratio;

        // No frame follows, so setting the mode must itself resize the rectangle. From 100 by 40
        // at ratio 2, the height becomes 100 / 2 or the width 40 * 2; at ratio 1, fitting takes
        // the canvas's shorter side and enveloping its longer.
        item.AspectMode = mode;

        Assert.Equal(new Vector2(width, height), ((RectTransform)item.Transform).Rect.Size);
    }

    [Theory]
    // type -> preferred size of an image of a 100 by 50 sprite with a border of 6 left and right, 4 top and bottom
    [InlineData(ImageType.Simple, 100f, 50f)]
    [InlineData(ImageType.Filled, 100f, 50f)]
    [InlineData(ImageType.Sliced, 12f, 8f)]
    [InlineData(ImageType.Tiled, 12f, 8f)]
    public void An_image_asks_layout_for_its_sprites_size_in_canvas_units(ImageType type, float width, float height)
    {
        var row = Group<HorizontalLayoutGroup>(300, 80);
        // With expansion off on both axes, each image gets just its preferred size. Sliced and
        // tiled images ask only for their borders, 6 + 6 by 4 + 4, and one without a sprite asks
        // for nothing.
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var image = UiFixture.Add<Image>(row, 0, 0, 1, 1);
        var bare = UiFixture.Add<Image>(row, 0, 0, 1, 1, "Bare");
        image.Sprite = Sprite.Create(new Texture2D(100, 50), new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(6, 4, 6, 4));
        image.Type = type;

        engine.Frame();

        Assert.Equal(new Vector2(width, height), image.RectTransform.Rect.Size);
        Assert.Equal(new Vector2(0f, 0f), bare.RectTransform.Rect.Size);

        // Twice the density of the canvas's reference halves the size.
        image.PixelsPerUnitMultiplier = 2f;
        engine.Frame();
        Assert.Equal(new Vector2(width, height) / 2f, image.RectTransform.Rect.Size);
    }

    /// <summary>
    /// Gives the top left corner, counted right and down from the parent's top left. Y grows
    /// upwards in rectangles, so the item's top edge is subtracted from the parent's YMax.
    /// </summary>
    private static (float X, float Y) Cell(Component item)
    {
        var rect = (RectTransform)item.Transform;
        var parent = ((RectTransform)rect.Parent!).Rect;
        return (rect.LocalPosition.X + rect.Rect.XMin - parent.XMin, parent.YMax - (rect.LocalPosition.Y + rect.Rect.YMax));
    }
}
