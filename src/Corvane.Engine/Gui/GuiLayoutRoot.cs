namespace Corvane.Engine.Gui;

/// <summary>
/// The entries of one laid-out region (a handler's screen, an area, a window), recorded by the layout pass and handed
/// back in the same order by the passes after it. Rectangles are worked out from the region's top left; the region's
/// place in the pass that uses them is added as they are handed out, so a region that moves keeps its layout.
/// </summary>
internal sealed class GuiLayoutRoot
{
    private readonly List<GuiLayoutEntry> pool = [];
    private readonly List<GuiLayoutEntry> open = [];
    private int used;
    private GuiLayoutEntry? top;
    private bool placing;

    /// <summary>For a scroll view's content: the width it was shown at, which its next layout fills.</summary>
    public float ViewWidth;

    /// <summary>The region's top left in the pass that hands rectangles out.</summary>
    public Vector2 Origin;

    /// <summary>The size the region took at the last layout pass.</summary>
    public Vector2 Size => top is null ? Vector2.Zero : top.Rect.Size;

    /// <summary>The least size its content needs, padding included.</summary>
    public Vector2 ContentSize => top is null ? Vector2.Zero : new Vector2(top.MinWidth, top.MinHeight);

    /// <summary>Starts recording, in a layout pass, for a region of <paramref name="size"/>.</summary>
    public void BeginLayout(Vector2 size, GuiStyle style)
    {
        placing = false;
        used = 0;
        open.Clear();
        top = Take(style);
        top.IsGroup = true;
        top.Vertical = true;
        top.Rect = new Rect(Vector2.Zero, size);
        open.Add(top);
    }

    /// <summary>Starts handing back, in any other pass, what the last layout pass worked out.</summary>
    public void BeginPlace(Vector2 origin)
    {
        placing = true;
        Origin = origin;
        open.Clear();
        for (var i = 0; i < used; i++)
            pool[i].Cursor = 0;
        if (top is not null)
            open.Add(top);
    }

    /// <summary>
    /// Works out every rectangle. A region that <paramref name="grows"/> takes at least the size its content needs.
    /// </summary>
    public void Solve(bool grows)
    {
        if (top is null || placing)
            return;
        var size = top.Rect.Size;
        top.MeasureWidth();
        top.Rect.Width = grows ? MathF.Max(size.X, top.MinWidth) : size.X;
        top.PlaceWidths();
        top.MeasureHeight();
        top.Rect.Height = grows ? MathF.Max(size.Y, top.MinHeight) : size.Y;
        top.PlaceHeights();
    }

    /// <summary>Records a control or a space in the open group (layout pass), or hands its rectangle back.</summary>
    public Rect Add(Vector2 size, GuiStyle style, string? text, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (placing)
            return Next(isGroup: false) is { } placed ? Offset(placed.Rect) : default;
        var entry = Take(style);
        entry.MinWidth = entry.MaxWidth = size.X;

        // Wrapped text narrows to the room it is given and grows downwards instead.
        if (style.WordWrap && !string.IsNullOrEmpty(text) && style.FixedWidth <= 0f)
            entry.MinWidth = style.Padding.Horizontal;
        entry.MinHeight = entry.MaxHeight = size.Y;
        // A style of a fixed size keeps it: a stretching base style (a button's) does not widen a fixed-width copy.
        entry.StretchWidth = style.StretchWidth && style.FixedWidth <= 0f;
        entry.StretchHeight = style.StretchHeight && style.FixedHeight <= 0f;
        entry.FixedHeight = style.FixedHeight > 0f;
        entry.Text = text;
        entry.Apply(options);
        Open.Children.Add(entry);
        return new Rect(0f, 0f, 1f, 1f);
    }

    /// <summary>A space or a flexible space: no margins, stretching along the open group when asked to.</summary>
    public void AddSpace(float pixels, bool flexible)
    {
        if (placing)
        {
            Next(isGroup: false);
            return;
        }

        var entry = Take(GuiStyle.None);
        var vertical = Open.Vertical;
        if (vertical)
        {
            entry.MinHeight = entry.MaxHeight = pixels;
            entry.StretchHeight = flexible;
        }
        else
        {
            entry.MinWidth = entry.MaxWidth = pixels;
            entry.StretchWidth = flexible;
        }

        Open.Children.Add(entry);
    }

    /// <summary>Opens a row or a column; returns its rectangle in a pass that places.</summary>
    public Rect BeginGroup(bool vertical, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (placing)
        {
            if (Next(isGroup: true) is not { } group)
                return default;
            open.Add(group);
            return Offset(group.Rect);
        }

        var entry = Take(style);
        entry.IsGroup = true;
        entry.Vertical = vertical;
        foreach (var option in options)
            entry.Options.Add(option);
        Open.Children.Add(entry);
        open.Add(entry);
        return default;
    }

    public void EndGroup()
    {
        if (open.Count > 1)
            open.RemoveAt(open.Count - 1);
    }

    private GuiLayoutEntry Open => open[^1];

    /// <summary>
    /// The next entry of the open group, or null when this pass meets more entries than the layout pass recorded or
    /// a group where there was a control (the controls then get empty rectangles until the next layout pass).
    /// </summary>
    private GuiLayoutEntry? Next(bool isGroup)
    {
        if (open.Count == 0)
            return null;
        var group = open[^1];
        if (group.Cursor >= group.Children.Count)
            return null;
        var entry = group.Children[group.Cursor++];
        return entry.IsGroup == isGroup ? entry : null;
    }

    private Rect Offset(Rect r) => new(r.X + Origin.X, r.Y + Origin.Y, r.Width, r.Height);

    private GuiLayoutEntry Take(GuiStyle style)
    {
        if (used == pool.Count)
            pool.Add(new GuiLayoutEntry());
        var entry = pool[used++];
        entry.Reset(style);
        return entry;
    }
}

/// <summary>The regions one handler or one window lays out, by the order the pass meets them.</summary>
internal sealed class GuiLayoutSpace
{
    private readonly List<GuiLayoutRoot> roots = [];
    private int next;

    public void Begin() => next = 0;

    /// <summary>The size its first region took at the last layout pass: a window's own.</summary>
    public Vector2 FirstSize => roots.Count > 0 ? roots[0].Size : Vector2.Zero;

    public GuiLayoutRoot Next()
    {
        if (next == roots.Count)
            roots.Add(new GuiLayoutRoot());
        return roots[next++];
    }
}
