using System.Runtime.InteropServices;

namespace Corvane.Engine.Gui;

/// <summary>
/// One thing auto-layout places: a control, a space, or a group of entries in a row or a column. The layout pass
/// records each with the size its content asks for; <see cref="GuiLayoutRoot"/> then works out every rectangle, which
/// the passes after it hand back in the same order. Entries are pooled by their root, so a steady GUI allocates none.
/// </summary>
internal sealed class GuiLayoutEntry
{
    public readonly List<GuiLayoutEntry> Children = [];

    /// <summary>A group's own options, applied once its children are measured.</summary>
    public readonly List<GuiLayoutOption> Options = [];

    /// <summary>The width and height it needs, and the ones it asks for if there is room, in GUI pixels.</summary>
    public float MinWidth, MaxWidth, MinHeight, MaxHeight;

    /// <summary>How far it may grow when it takes spare room; infinite unless an option caps it.</summary>
    public float LimitWidth, LimitHeight;

    public bool StretchWidth, StretchHeight;

    /// <summary>Whether an option fixed the height, so that wrapped text does not change it.</summary>
    public bool FixedHeight;

    public int MarginLeft, MarginRight, MarginTop, MarginBottom;

    /// <summary>Its place once the layout is worked out, in the GUI pixels of its root.</summary>
    public Rect Rect;

    public GuiStyle Style = GuiStyle.None;

    /// <summary>A control's text, measured again at its width when its style wraps.</summary>
    public string? Text;

    public bool IsGroup;

    public bool Vertical;

    /// <summary>The next child to hand out in a pass after the layout pass.</summary>
    public int Cursor;

    public void Reset(GuiStyle style)
    {
        Children.Clear();
        Options.Clear();
        MinWidth = MaxWidth = MinHeight = MaxHeight = 0f;
        LimitWidth = LimitHeight = float.PositiveInfinity;
        StretchWidth = StretchHeight = FixedHeight = false;
        MarginLeft = style.Margin.Left;
        MarginRight = style.Margin.Right;
        MarginTop = style.Margin.Top;
        MarginBottom = style.Margin.Bottom;
        Rect = default;
        Style = style;
        Text = null;
        IsGroup = false;
        Vertical = false;
        Cursor = 0;
    }

    /// <summary>Applies the options after the content's own size; later options win over earlier ones.</summary>
    public void Apply(ReadOnlySpan<GuiLayoutOption> options)
    {
        foreach (var option in options)
        {
            var v = option.Value;
            switch (option.Kind)
            {
                case GuiLayoutOptionKind.Width:
                    MinWidth = MaxWidth = LimitWidth = v;
                    StretchWidth = false;
                    break;
                case GuiLayoutOptionKind.Height:
                    MinHeight = MaxHeight = LimitHeight = v;
                    StretchHeight = false;
                    FixedHeight = true;
                    break;
                case GuiLayoutOptionKind.MinWidth:
                    MinWidth = v;
                    MaxWidth = MathF.Max(MaxWidth, v);
                    break;
                case GuiLayoutOptionKind.MaxWidth:
                    MaxWidth = LimitWidth = v;
                    MinWidth = MathF.Min(MinWidth, v);
                    break;
                case GuiLayoutOptionKind.MinHeight:
                    MinHeight = v;
                    MaxHeight = MathF.Max(MaxHeight, v);
                    break;
                case GuiLayoutOptionKind.MaxHeight:
                    MaxHeight = LimitHeight = v;
                    MinHeight = MathF.Min(MinHeight, v);
                    break;
                case GuiLayoutOptionKind.ExpandWidth:
                    StretchWidth = v != 0f;
                    break;
                case GuiLayoutOptionKind.ExpandHeight:
                    StretchHeight = v != 0f;
                    break;
            }
        }
    }

    /// <summary>A group's widths from its children's, plus its style's padding, then its own options.</summary>
    public void MeasureWidth()
    {
        float least = 0f, most = 0f;
        var stretch = Style.StretchWidth;
        var previousMargin = 0;
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.IsGroup)
                child.MeasureWidth();
            stretch |= child.StretchWidth;
            if (Vertical)
            {
                least = MathF.Max(least, child.MinWidth + child.MarginLeft + child.MarginRight);
                most = MathF.Max(most, child.MaxWidth + child.MarginLeft + child.MarginRight);
            }
            else
            {
                var gap = i == 0 ? child.MarginLeft : Math.Max(previousMargin, child.MarginLeft);
                least += child.MinWidth + gap;
                most += child.MaxWidth + gap;
                previousMargin = child.MarginRight;
            }
        }

        if (!Vertical)
        {
            least += previousMargin;
            most += previousMargin;
        }

        MinWidth = least + Style.Padding.Horizontal;
        MaxWidth = most + Style.Padding.Horizontal;
        StretchWidth = stretch;
        LimitWidth = float.PositiveInfinity;
        Apply(CollectionsMarshal.AsSpan(Options));
    }

    /// <summary>Heights, once widths are set: a wrapped text is measured at its width.</summary>
    public void MeasureHeight()
    {
        if (!IsGroup)
        {
            if (Text is not null && Style.WordWrap && !FixedHeight)
                MinHeight = MaxHeight = Style.CalcHeight(Scratch(Text), Rect.Width);
            return;
        }

        float least = 0f, most = 0f;
        var stretch = Style.StretchHeight;
        var previousMargin = 0;
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            child.MeasureHeight();
            stretch |= child.StretchHeight;
            if (!Vertical)
            {
                least = MathF.Max(least, child.MinHeight + child.MarginTop + child.MarginBottom);
                most = MathF.Max(most, child.MaxHeight + child.MarginTop + child.MarginBottom);
            }
            else
            {
                var gap = i == 0 ? child.MarginTop : Math.Max(previousMargin, child.MarginTop);
                least += child.MinHeight + gap;
                most += child.MaxHeight + gap;
                previousMargin = child.MarginBottom;
            }
        }

        if (Vertical)
        {
            least += previousMargin;
            most += previousMargin;
        }

        MinHeight = least + Style.Padding.Vertical;
        MaxHeight = most + Style.Padding.Vertical;
        StretchHeight = stretch;
        LimitHeight = float.PositiveInfinity;
        Apply(CollectionsMarshal.AsSpan(Options));
    }

    /// <summary>Gives the children their widths and left edges within this group's rectangle.</summary>
    public void PlaceWidths()
    {
        var inner = GuiStyle.Inset(Rect, Style.Padding);
        if (Vertical)
        {
            foreach (var child in Children)
            {
                var room = inner.Width - child.MarginLeft - child.MarginRight;
                var width = Fit(room, child.MinWidth, child.StretchWidth ? child.LimitWidth : child.MaxWidth);
                child.Rect.X = inner.X + child.MarginLeft;
                child.Rect.Width = width;
            }
        }
        else
        {
            var widths = Sizes(Children.Count);
            Share(inner.Width, widths, horizontal: true);
            var x = inner.X;
            var previousMargin = 0;
            for (var i = 0; i < Children.Count; i++)
            {
                var child = Children[i];
                x += i == 0 ? child.MarginLeft : Math.Max(previousMargin, child.MarginLeft);
                child.Rect.X = x;
                child.Rect.Width = widths[i];
                x += widths[i];
                previousMargin = child.MarginRight;
            }
        }

        foreach (var child in Children)
        {
            if (child.IsGroup)
                child.PlaceWidths();
        }
    }

    /// <summary>Gives the children their heights and top edges within this group's rectangle.</summary>
    public void PlaceHeights()
    {
        var inner = GuiStyle.Inset(Rect, Style.Padding);
        if (!Vertical)
        {
            foreach (var child in Children)
            {
                var room = inner.Height - child.MarginTop - child.MarginBottom;
                var height = Fit(room, child.MinHeight, child.StretchHeight ? child.LimitHeight : child.MaxHeight);
                child.Rect.Y = inner.Y + child.MarginTop;
                child.Rect.Height = height;
            }
        }
        else
        {
            var heights = Sizes(Children.Count);
            Share(inner.Height, heights, horizontal: false);
            var y = inner.Y;
            var previousMargin = 0;
            for (var i = 0; i < Children.Count; i++)
            {
                var child = Children[i];
                y += i == 0 ? child.MarginTop : Math.Max(previousMargin, child.MarginTop);
                child.Rect.Y = y;
                child.Rect.Height = heights[i];
                y += heights[i];
                previousMargin = child.MarginBottom;
            }
        }

        foreach (var child in Children)
        {
            if (child.IsGroup)
                child.PlaceHeights();
        }
    }

    /// <summary>
    /// Shares <paramref name="room"/> along the group's direction: each child gets what it needs; room beyond that
    /// goes towards what each asks for in proportion; room beyond that goes in equal parts to the children that
    /// stretch, each up to its limit.
    /// </summary>
    private void Share(float room, Span<float> sizes, bool horizontal)
    {
        float least = 0f, most = 0f, gaps = 0f;
        var stretching = 0;
        var previousMargin = 0;
        for (var i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            var (min, max, stretch) = horizontal
                ? (c.MinWidth, c.MaxWidth, c.StretchWidth)
                : (c.MinHeight, c.MaxHeight, c.StretchHeight);
            var (before, after) = horizontal ? (c.MarginLeft, c.MarginRight) : (c.MarginTop, c.MarginBottom);
            gaps += i == 0 ? before : Math.Max(previousMargin, before);
            previousMargin = after;
            least += min;
            most += max;
            if (stretch)
                stretching++;
        }

        room -= gaps + previousMargin;
        var t = most > least ? Math.Clamp((room - least) / (most - least), 0f, 1f) : 1f;
        var spare = room - most;
        for (var pass = 0; pass < 2; pass++)
        {
            var shared = stretching > 0 && spare > 0f ? spare / stretching : 0f;
            var left = 0;
            var capped = 0f;
            for (var i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                var (min, max, stretch, limit) = horizontal
                    ? (c.MinWidth, c.MaxWidth, c.StretchWidth, c.LimitWidth)
                    : (c.MinHeight, c.MaxHeight, c.StretchHeight, c.LimitHeight);
                var size = min + (max - min) * t;
                if (stretch && shared > 0f)
                {
                    var grown = size + shared;
                    if (grown > limit)
                    {
                        // Capped: what it cannot take goes to the others in a second round.
                        capped += grown - MathF.Max(limit, size);
                        grown = MathF.Max(limit, size);
                    }
                    else
                    {
                        left++;
                    }

                    size = grown;
                }

                sizes[i] = size;
            }

            if (capped <= 0f || left == 0 || pass == 1)
                break;

            // The second round shares what the capped children could not take among the others.
            spare = (shared + capped / left) * stretching;
        }
    }

    /// <summary>
    /// Room for one group's shares; one buffer serves all, since a group uses its shares before its children
    /// place theirs.
    /// </summary>
    private static Span<float> Sizes(int count)
    {
        if (shares.Length < count)
            shares = new float[Math.Max(count, shares.Length * 2)];
        return shares.AsSpan(0, count);
    }

    private static float[] shares = new float[64];

    private static float Fit(float room, float least, float most) => MathF.Max(least, MathF.Min(room, most));

    private static readonly GuiContent measured = new();

    private static GuiContent Scratch(string text)
    {
        measured.Text = text;
        return measured;
    }
}
