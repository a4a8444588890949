using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Gui;

/// <summary>
/// Auto-layout: controls placed in rows and columns instead of at given rectangles. The layout pass before each
/// event pass records what every call asks for; the rectangles are worked out once the handler, area or window ends,
/// and the event and repaint passes that follow place each call at its rectangle, so all passes of a frame agree.
/// Rows and columns start with <c>BeginHorizontal</c> and <c>BeginVertical</c>, may carry a style
/// whose background is drawn behind them and whose padding insets them, and take the same options as controls.
/// </summary>
[Script]
public static partial class GuiLayout
{
    private static readonly GuiContent scratch = new();
    private static readonly List<GuiLayoutRoot> roots = [];
    private static GuiLayoutSpace? space;
    private static int scrolls;

    /// <summary>A fixed width in GUI pixels; the control neither grows nor shrinks.</summary>
    [Script]
    public static GuiLayoutOption Width(float width) => new(GuiLayoutOptionKind.Width, width);

    [Script]
    public static GuiLayoutOption Height(float height) => new(GuiLayoutOptionKind.Height, height);

    [Script]
    public static GuiLayoutOption MinWidth(float width) => new(GuiLayoutOptionKind.MinWidth, width);

    /// <summary>The widest it is made, even when it takes spare room.</summary>
    [Script]
    public static GuiLayoutOption MaxWidth(float width) => new(GuiLayoutOptionKind.MaxWidth, width);

    [Script]
    public static GuiLayoutOption MinHeight(float height) => new(GuiLayoutOptionKind.MinHeight, height);

    [Script]
    public static GuiLayoutOption MaxHeight(float height) => new(GuiLayoutOptionKind.MaxHeight, height);

    /// <summary>Whether it takes a share of the spare width of its row, or the whole width of its column.</summary>
    [Script]
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOptionKind.ExpandWidth, expand ? 1f : 0f);

    [Script]
    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOptionKind.ExpandHeight, expand ? 1f : 0f);

    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginGroup(vertical: false, GuiStyle.None, options);

    public static void BeginHorizontal(GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginGroup(vertical: false, style, options);

    /// <summary>A row in the skin's style of that name, such as "box" or "textarea".</summary>
    public static void BeginHorizontal(string style, params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginGroup(vertical: false, GuiControls.Skin.GetStyle(style), options);

    [Script]
    public static void EndHorizontal() => EndGroup();

    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginGroup(vertical: true, GuiStyle.None, options);

    public static void BeginVertical(GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginGroup(vertical: true, style, options);

    /// <summary>A column in the skin's style of that name, such as "box" or "textarea".</summary>
    public static void BeginVertical(string style, params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginGroup(vertical: true, GuiControls.Skin.GetStyle(style), options);

    [Script]
    public static void EndVertical() => EndGroup();

    /// <summary>A gap of <paramref name="pixels"/> along the row or column.</summary>
    [Script]
    public static void Space(float pixels) => Root.AddSpace(pixels, flexible: false);

    /// <summary>A gap that takes the spare room of its row or column, shared with the other stretching entries.</summary>
    [Script]
    public static void FlexibleSpace() => Root.AddSpace(0f, flexible: true);

    [Script]
    public static void BeginArea(Rect area) => BeginArea(area, GuiStyle.None);

    /// <summary>
    /// A region at a given rectangle, laid out on its own: what follows is placed from its top left, inside its
    /// style's padding, and is clipped to it. It takes no room in the layout around it.
    /// </summary>
    [Script]
    public static void BeginArea(Rect area, GuiStyle style)
    {
        var root = Space0.Next();
        var e = GuiEvent.Current;
        if (e is { RawType: GuiEventType.Repaint })
            style.Draw(area, GuiContent.None, isHover: false, isActive: false, on: false);
        GuiControls.BeginGroup(area);
        if (e is { Type: GuiEventType.Layout })
            root.BeginLayout(area.Size, style);
        else
            root.BeginPlace(Vector2.Zero);
        roots.Add(root);
    }

    [Script]
    public static void EndArea()
    {
        if (roots.Count <= 1)
            return;
        roots[^1].Solve(grows: false);
        roots.RemoveAt(roots.Count - 1);
        GuiControls.EndGroup();
    }

    /// <summary>
    /// The rectangle for content of <paramref name="content"/> in <paramref name="style"/> in the open row or column:
    /// in a layout pass a stand-in, as it is being measured; in the passes after, its place.
    /// </summary>
    public static Rect GetRect(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var measuring = GuiEvent.Current is { Type: GuiEventType.Layout };
        var size = measuring ? style.CalcSize(content) : Vector2.Zero;
        return Root.Add(size, style, content.Text, options);
    }

    /// <summary>A rectangle of a given size in the open row or column, for drawing of one's own.</summary>
    [Script]
    public static Rect GetRect(float width, float height, GuiStyle style) =>
        Root.Add(new Vector2(width, height), style, text: null, default);

    public static void Label(string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        Label(Content(text), GuiControls.Skin.Label, options);

    public static void Label(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Label(Content(text), style, options);

    public static void Label(Texture image, params ReadOnlySpan<GuiLayoutOption> options) =>
        Label(Content(image), GuiControls.Skin.Label, options);

    public static void Label(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        GuiControls.Label(GetRect(content, style, options), content, style);

    public static void Box(string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        Box(Content(text), GuiControls.Skin.Box, options);

    public static void Box(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Box(Content(text), style, options);

    public static void Box(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        GuiControls.Box(GetRect(content, style, options), content, style);

    public static bool Button(string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        Button(Content(text), GuiControls.Skin.Button, options);

    public static bool Button(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Button(Content(text), style, options);

    public static bool Button(Texture image, params ReadOnlySpan<GuiLayoutOption> options) =>
        Button(Content(image), GuiControls.Skin.Button, options);

    public static bool Button(Texture image, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Button(Content(image), style, options);

    public static bool Button(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        GuiControls.Button(GetRect(content, style, options), content, style);

    public static bool Toggle(bool value, string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        Toggle(value, Content(text), GuiControls.Skin.Toggle, options);

    public static bool Toggle(bool value, string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Toggle(value, Content(text), style, options);

    public static bool Toggle(bool value, GuiContent content, GuiStyle style,
        params ReadOnlySpan<GuiLayoutOption> options) =>
        GuiControls.Toggle(GetRect(content, style, options), value, content, style);

    public static int Toolbar(int selected, string[] texts, params ReadOnlySpan<GuiLayoutOption> options) =>
        Toolbar(selected, texts, GuiControls.Skin.Button, options);

    /// <summary>A toolbar as wide as its cells need side by side, each as wide as the widest.</summary>
    public static int Toolbar(int selected, string[] texts, GuiStyle style,
        params ReadOnlySpan<GuiLayoutOption> options)
    {
        var cell = Vector2.Zero;
        if (GuiEvent.Current is { Type: GuiEventType.Layout })
        {
            foreach (var text in texts)
                cell = Vector2.Max(cell, style.CalcSize(Content(text)));
        }

        return GuiControls.Toolbar(CellsRect(cell, texts.Length, style, options), selected, texts, style);
    }

    public static int Toolbar(int selected, Texture[] images, GuiStyle style,
        params ReadOnlySpan<GuiLayoutOption> options)
    {
        var cell = Vector2.Zero;
        if (GuiEvent.Current is { Type: GuiEventType.Layout })
        {
            foreach (var image in images)
                cell = Vector2.Max(cell, style.CalcSize(Content(image)));
        }

        return GuiControls.Toolbar(CellsRect(cell, images.Length, style, options), selected, images, style);
    }

    public static string TextField(string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        TextField(text, GuiControls.Skin.TextField, options);

    public static string TextField(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        GuiControls.TextField(GetRect(Content(Measured(text)), style, options), text, style);

    public static string TextArea(string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        TextArea(text, GuiControls.Skin.TextArea, options);

    public static string TextArea(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        GuiControls.TextArea(GetRect(Content(Measured(text)), style, options), text, style);

    public static float HorizontalSlider(float value, float left, float right,
        params ReadOnlySpan<GuiLayoutOption> options) => HorizontalSlider(value, left, right,
        GuiControls.Skin.HorizontalSlider, GuiControls.Skin.HorizontalSliderThumb, options);

    public static float HorizontalSlider(float value, float left, float right, GuiStyle slider, GuiStyle thumb,
        params ReadOnlySpan<GuiLayoutOption> options) =>
        GuiControls.HorizontalSlider(GetRect(GuiContent.None, slider, options), value, left, right, slider, thumb);

    public static Vector2 BeginScrollView(Vector2 scroll, params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginScrollView(scroll, false, false, GuiControls.Skin.HorizontalScrollbar, GuiControls.Skin.VerticalScrollbar,
            GuiControls.Skin.ScrollView, options);

    /// <summary>
    /// A scroll view in the open row or column, its content laid out on its own: as wide as the view (less its bar)
    /// or as its content needs, as tall as its content. Without options it asks for its content's size; close it
    /// with <see cref="EndScrollView"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scroll, bool alwaysHorizontal, bool alwaysVertical,
        GuiStyle horizontalBar, GuiStyle verticalBar, GuiStyle background, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var content = Space0.Next();
        var position = Root.Add(content.Size, background, text: null, options);
        var e = GuiEvent.Current;
        if (e is { Type: GuiEventType.Layout })
        {
            // The same identities as in the passes that place, which open the view itself.
            GuiUtility.GetControlId();
            GuiUtility.GetControlId();
            content.BeginLayout(new Vector2(content.ViewWidth, 0f), GuiStyle.None);
        }
        else
        {
            if (e is { RawType: GuiEventType.Repaint })
                background.Draw(position, GuiContent.None, isHover: false, isActive: false, on: false);
            var inner = GuiStyle.Inset(position, background.Padding);
            var view = new Rect(Vector2.Zero, content.Size);
            scroll = GuiControls.BeginScrollView(inner, scroll, view, alwaysHorizontal, alwaysVertical, horizontalBar,
                verticalBar);
            content.ViewWidth = GuiControls.VisibleWidth(inner, content.Size, verticalBar);
            content.BeginPlace(Vector2.Zero);
        }

        roots.Add(content);
        scrolls++;
        return scroll;
    }

    [Script]
    public static void EndScrollView()
    {
        if (scrolls == 0 || roots.Count <= 1)
            return;
        scrolls--;
        roots[^1].Solve(grows: true);
        roots.RemoveAt(roots.Count - 1);
        if (GuiEvent.Current is not { Type: GuiEventType.Layout })
            GuiControls.EndScrollView();
    }

    [Script]
    public static Rect Window(int id, Rect position, GuiWindowFunction function, string title) =>
        Window(id, position, function, Content(title), GuiControls.Skin.Window);

    [Script]
    public static Rect Window(int id, Rect position, GuiWindowFunction function, string title, GuiStyle style) =>
        Window(id, position, function, Content(title), style);

    /// <summary>
    /// A window whose content is laid out inside its style's padding and which grows to that content: the rectangle
    /// it returns is at least as large as its content was at the last layout pass. Otherwise as
    /// <see cref="GuiControls.Window(int, Rect, GuiWindowFunction, GuiContent, GuiStyle)"/>.
    /// </summary>
    public static Rect Window(int id, Rect position, GuiWindowFunction function, GuiContent title, GuiStyle style) =>
        GuiPasses.Frame is { } frame && GuiEvent.Current is not null
            ? frame.Windows.Add(id, position, function, title, style, grows: true)
            : position;

    /// <summary>Starts a handler's layout, over the whole screen, in the space the handler keeps between passes.</summary>
    internal static void BeginHandler(GuiLayoutSpace handlerSpace, Vector2 screen)
    {
        roots.Clear();
        scrolls = 0;
        space = handlerSpace;
        space.Begin();
        roots.Add(Begin(space.Next(), screen, GuiStyle.None));
    }

    /// <summary>Ends a handler's layout: a layout pass works out what it recorded, areas left open included.</summary>
    internal static void EndHandler() => End(grows: false);

    /// <summary>Starts a window's content, laid out inside its style's padding, in the space the window keeps.</summary>
    internal static void BeginWindow(GuiLayoutSpace windowSpace, Vector2 size, GuiStyle style)
    {
        roots.Clear();
        scrolls = 0;
        space = windowSpace;
        space.Begin();
        roots.Add(Begin(space.Next(), size, style));
    }

    /// <summary>Ends a window's content; a window that <paramref name="grows"/> takes the size its content needs.</summary>
    internal static void EndWindow(bool grows) => End(grows);

    private static void End(bool grows)
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            // Areas left open close with their group, so that what follows is placed as it should be.
            if (i > 0)
                GuiControls.EndGroup();
            roots[i].Solve(grows: i == 0 && grows);
        }

        roots.Clear();
        space = null;
    }

    /// <summary>The region of a window's content, recorded or placed as the pass is.</summary>
    internal static GuiLayoutRoot Begin(GuiLayoutRoot root, Vector2 size, GuiStyle style)
    {
        if (GuiEvent.Current is { Type: GuiEventType.Layout })
            root.BeginLayout(size, style);
        else
            root.BeginPlace(Vector2.Zero);
        return root;
    }

    /// <summary>Makes <paramref name="root"/> the region that layout calls go to, until <see cref="PopRoot"/>.</summary>
    internal static void PushRoot(GuiLayoutRoot root) => roots.Add(root);

    internal static void PopRoot()
    {
        if (roots.Count > 0)
            roots.RemoveAt(roots.Count - 1);
    }

    /// <summary>The space that areas draw their regions from: the running window's or handler's.</summary>
    internal static GuiLayoutSpace? CurrentSpace
    {
        get => space;
        set => space = value;
    }

    private static GuiLayoutSpace Space0 => space ??= new GuiLayoutSpace();

    /// <summary>The region layout calls go to; outside a handler, a spare one so that nothing fails.</summary>
    private static GuiLayoutRoot Root
    {
        get
        {
            if (roots.Count == 0)
                roots.Add(Begin(Space0.Next(), new Vector2(Screen.Width, Screen.Height), GuiStyle.None));
            return roots[^1];
        }
    }

    private static void BeginGroup(bool vertical, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var rect = Root.BeginGroup(vertical, style, options);
        if (GuiEvent.Current is { RawType: GuiEventType.Repaint })
            style.Draw(rect, GuiContent.None, isHover: false, isActive: false, on: false);
    }

    private static void EndGroup() => Root.EndGroup();

    /// <summary>The rectangle of <paramref name="count"/> cells side by side, the style's margins between them.</summary>
    private static Rect CellsRect(Vector2 cell, int count, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var gap = Math.Max(style.Margin.Left, style.Margin.Right);
        var size = new Vector2(cell.X * count + gap * Math.Max(0, count - 1), cell.Y);
        return Root.Add(size, style, text: null, options);
    }

    /// <summary>What a field is measured by: its text, or a stand-in one line high while it is empty.</summary>
    private static string Measured(string? text) => string.IsNullOrEmpty(text) ? "|" : text;

    private static GuiContent Content(string text)
    {
        scratch.Text = text ?? "";
        scratch.Image = null;
        scratch.Tooltip = "";
        return scratch;
    }

    private static GuiContent Content(Texture image)
    {
        scratch.Text = "";
        scratch.Image = image;
        scratch.Tooltip = "";
        return scratch;
    }
}
