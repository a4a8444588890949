namespace Corvane.Engine.Gui;

public static partial class GuiControls
{
    /// <summary>How far one notch of the wheel scrolls, in GUI pixels.</summary>
    private const float WheelStep = 20f;

    /// <summary>The shortest a scroll bar's thumb is made, in GUI pixels, so that it can be caught.</summary>
    private const float LeastThumb = 12f;

    private static int scrollDepth;

    /// <summary>Where the pointer caught a thumb being dragged, from the thumb's start.</summary>
    private static float grab;

    [Script]
    public static Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view) =>
        BeginScrollView(position, scroll, view, false, false, Skin.HorizontalScrollbar, Skin.VerticalScrollbar);

    [Script]
    public static Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view, bool alwaysHorizontal,
        bool alwaysVertical) => BeginScrollView(position, scroll, view, alwaysHorizontal, alwaysVertical,
        Skin.HorizontalScrollbar, Skin.VerticalScrollbar);

    /// <summary>
    /// A window onto <paramref name="view"/>, which may be larger than <paramref name="position"/>: what follows, up
    /// to <see cref="EndScrollView"/>, is placed in the view's pixels, shifted by the scroll position and clipped to
    /// the visible part. A bar appears along each side the view overflows (or always, if asked) and can be dragged;
    /// the wheel over the view scrolls it. The position comes back kept within the view, so one past the end, such as
    /// float.MaxValue, shows the end.
    /// </summary>
    [Script]
    public static Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view, bool alwaysHorizontal,
        bool alwaysVertical, GuiStyle horizontalBar, GuiStyle verticalBar)
    {
        var horizontalId = GuiUtility.GetControlId();
        var verticalId = GuiUtility.GetControlId();
        var barWidth = verticalBar.FixedWidth > 0f ? verticalBar.FixedWidth : LeastThumb;
        var barHeight = horizontalBar.FixedHeight > 0f ? horizontalBar.FixedHeight : LeastThumb;
        var needV = alwaysVertical || view.Height > position.Height;
        var needH = alwaysHorizontal || view.Width > position.Width - (needV ? barWidth : 0f);
        needV |= needH && view.Height > position.Height - barHeight;
        var clip = new Rect(position.X, position.Y, MathF.Max(0f, position.Width - (needV ? barWidth : 0f)),
            MathF.Max(0f, position.Height - (needH ? barHeight : 0f)));
        var most = new Vector2(MathF.Max(0f, view.Width - clip.Width), MathF.Max(0f, view.Height - clip.Height));
        scroll = Keep(scroll, most);

        if (GuiEvent.Current is { Type: GuiEventType.ScrollWheel } e && clip.Contains(e.MousePosition)
            && (most.X > 0f || most.Y > 0f))
        {
            var by = e.Delta * WheelStep;
            scroll = Keep(most.Y > 0f ? scroll with { Y = scroll.Y + by.Y } : scroll with { X = scroll.X + by.Y }, most);
            e.Use();
        }

        if (needV)
        {
            var groove = new Rect(clip.XMax, position.Y, barWidth, clip.Height);
            scroll.Y = Bar(verticalId, groove, scroll.Y, clip.Height, view.Height, vertical: true, verticalBar,
                Skin.VerticalScrollbarThumb);
        }

        if (needH)
        {
            var groove = new Rect(position.X, clip.YMax, clip.Width, barHeight);
            scroll.X = Bar(horizontalId, groove, scroll.X, clip.Width, view.Width, vertical: false, horizontalBar,
                Skin.HorizontalScrollbarThumb);
        }

        BeginGroup(clip, new Vector2(-scroll.X - view.X, -scroll.Y - view.Y));
        scrollDepth++;
        return scroll;
    }

    /// <summary>Closes the scroll view that <see cref="BeginScrollView(Rect, Vector2, Rect)"/> opened.</summary>
    [Script]
    public static void EndScrollView()
    {
        if (scrollDepth == 0)
            return;
        scrollDepth--;
        EndGroup();
    }

    /// <summary>The width left for content beside the vertical bar, for a scroll view of that size and content.</summary>
    internal static float VisibleWidth(Rect position, Vector2 content, GuiStyle verticalBar)
    {
        var barWidth = verticalBar.FixedWidth > 0f ? verticalBar.FixedWidth : LeastThumb;
        return content.Y > position.Height ? MathF.Max(0f, position.Width - barWidth) : position.Width;
    }

    private static Vector2 Keep(Vector2 scroll, Vector2 most) => new(
        float.IsNaN(scroll.X) ? 0f : Math.Clamp(scroll.X, 0f, most.X),
        float.IsNaN(scroll.Y) ? 0f : Math.Clamp(scroll.Y, 0f, most.Y));

    /// <summary>
    /// A scroll bar along <paramref name="groove"/>: its thumb is as long against the groove as the visible part is
    /// against the whole; a press on the groove moves the thumb under the pointer, and a drag moves it on.
    /// </summary>
    private static float Bar(int id, Rect groove, float value, float visible, float total, bool vertical,
        GuiStyle grooveStyle, GuiStyle thumbStyle)
    {
        var length = vertical ? groove.Height : groove.Width;
        var thumbLength = total > 0f ? MathF.Min(length, MathF.Max(LeastThumb, length * visible / total)) : length;
        var travel = MathF.Max(0f, length - thumbLength);
        var range = MathF.Max(0f, total - visible);
        var start = (vertical ? groove.Y : groove.X) + (range > 0f ? value / range * travel : 0f);
        var thumb = vertical
            ? new Rect(groove.X, start, groove.Width, thumbLength)
            : new Rect(start, groove.Y, thumbLength, groove.Height);
        if (GuiEvent.Current is not { } e)
            return value;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when groove.Contains(e.MousePosition) && e.Button == 0 && Enabled:
                GuiUtility.HotControl = id;
                var at = vertical ? e.MousePosition.Y : e.MousePosition.X;
                grab = thumb.Contains(e.MousePosition) ? at - start : thumbLength / 2f;
                value = ValueAt(at);
                e.Use();
                break;
            case GuiEventType.MouseDrag when GuiUtility.HotControl == id:
                value = ValueAt(vertical ? HeldPointer.Y : HeldPointer.X);
                e.Use();
                break;
            case GuiEventType.MouseUp when GuiUtility.HotControl == id:
                GuiUtility.HotControl = 0;
                e.Use();
                break;
            case GuiEventType.Repaint:
                var hot = GuiUtility.HotControl == id;
                grooveStyle.Draw(groove, GuiContent.None, isHover: false, isActive: false, on: false);
                thumbStyle.Draw(thumb, GuiContent.None, hot || (thumb.Contains(e.MousePosition) && Enabled), hot, false);
                break;
        }

        return value;

        float ValueAt(float at)
        {
            var origin = vertical ? groove.Y : groove.X;
            return travel > 0f ? Math.Clamp((at - grab - origin) / travel, 0f, 1f) * range : 0f;
        }
    }
}
