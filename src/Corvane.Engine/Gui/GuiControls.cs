using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Gui;

/// <summary>
/// The immediate-mode controls, called from a GUI handler in every pass: each call both draws the control (in the
/// repaint pass) and reacts to the event of the pass it runs in. Rectangles are in pixels from the top left of the
/// screen, through <see cref="Matrix"/>. Controls placed by auto-layout, toggles, fields, scroll views and windows
/// build on the same passes, identities and styles.
/// </summary>
[Script]
public static partial class GuiControls
{
    private static readonly GuiContent scratch = new();
    private static GuiSkin? skin;
    private static Matrix4x4 matrix = Matrix4x4.Identity;
    private static Matrix4x4 inverse = Matrix4x4.Identity;

    /// <summary>Where the pointer stands when it is not over the control being called: far from any control.</summary>
    private static readonly Vector2 nowhere = new(-1e9f, -1e9f);

    /// <summary>Screen pixels (top left) outside which the pointer is hidden from controls: the open groups' clip.</summary>
    private static Vector4 inputClip = Unclipped;

    private static bool pointerHidden;
    private static readonly List<(Matrix4x4 Matrix, Vector4 Clip)> groups = [];

    /// <summary>The skin that controls without a style draw with; the stock one unless set.</summary>
    [Script]
    public static GuiSkin Skin
    {
        get => skin ?? GuiSkin.Stock;
        set => skin = value;
    }

    /// <summary>Tints backgrounds and text alike.</summary>
    [Script] public static Color Color { get; set; } = Color.White;

    /// <summary>Tints backgrounds only.</summary>
    [Script] public static Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Tints text and images only.</summary>
    [Script] public static Color ContentColor { get; set; } = Color.White;

    /// <summary>While false, controls draw faded and take no input.</summary>
    [Script] public static bool Enabled { get; set; } = true;

    /// <summary>Maps GUI pixels to screen pixels, for drawing, clipping and hit tests; non-uniform scale works.</summary>
    [Script]
    public static Matrix4x4 Matrix
    {
        get => matrix;
        set
        {
            matrix = value;
            inverse = Matrix4x4.Invert(value, out var inverted) ? inverted : Matrix4x4.Identity;
            RefreshPointer();
        }
    }

    /// <summary>Screen pixels (top left) that clip nothing.</summary>
    internal static Vector4 Unclipped => new(-1e7f, -1e7f, 1e7f, 1e7f);

    /// <summary>
    /// Hides the pointer from the controls called from now on, as while a window lies over it, so that they neither
    /// take its presses nor light up under it.
    /// </summary>
    internal static bool PointerHidden
    {
        get => pointerHidden;
        set
        {
            pointerHidden = value;
            RefreshPointer();
        }
    }

    /// <summary>
    /// Opens a group: what follows is placed from <paramref name="area"/>'s top left, is drawn only inside it, and sees
    /// the pointer only inside it.
    /// </summary>
    internal static void BeginGroup(Rect area) => BeginGroup(area, Vector2.Zero);

    /// <summary>A group whose content is placed <paramref name="offset"/> from its top left, as a scroll view's is.</summary>
    internal static void BeginGroup(Rect area, Vector2 offset)
    {
        groups.Add((matrix, inputClip));
        var a = Vector2.Transform(area.Position, matrix);
        var b = Vector2.Transform(new Vector2(area.XMax, area.YMax), matrix);
        inputClip = new Vector4(MathF.Max(inputClip.X, MathF.Min(a.X, b.X)), MathF.Max(inputClip.Y, MathF.Min(a.Y, b.Y)),
            MathF.Min(inputClip.Z, MathF.Max(a.X, b.X)), MathF.Min(inputClip.W, MathF.Max(a.Y, b.Y)));
        GuiPasses.DrawList?.PushClip(area);
        Matrix = Matrix4x4.CreateTranslation(area.X + offset.X, area.Y + offset.Y, 0f) * matrix;
    }

    internal static void EndGroup()
    {
        if (groups.Count == 0)
            return;
        var (outer, clip) = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        inputClip = clip;
        GuiPasses.DrawList?.PopClip();
        Matrix = outer;
    }

    /// <summary>
    /// The pointer in GUI pixels even where it is hidden, for the control that holds it: a drag goes on outside the
    /// control's window or clip.
    /// </summary>
    internal static Vector2 HeldPointer => GuiEvent.Current is { } e ? Vector2.Transform(e.RawMouse, inverse) : nowhere;

    private static void RefreshPointer()
    {
        if (GuiEvent.Current is not { } current)
            return;
        var raw = current.RawMouse;
        var inside = raw.X >= inputClip.X && raw.X < inputClip.Z && raw.Y >= inputClip.Y && raw.Y < inputClip.W;
        current.MousePosition = !pointerHidden && inside ? Vector2.Transform(raw, inverse) : nowhere;
    }

    [Script]
    public static void Box(Rect position, string text) => Box(position, Content(text), Skin.Box);

    [Script]
    public static void Box(Rect position, string text, GuiStyle style) => Box(position, Content(text), style);

    /// <summary>A panel with its content; it takes no input.</summary>
    public static void Box(Rect position, GuiContent content, GuiStyle style)
    {
        // It has an identity, though it takes nothing, so that the controls after it keep theirs when it comes and goes
        // only in the same places as in other passes.
        GuiUtility.GetControlId();
        if (GuiEvent.Current is { Type: GuiEventType.Repaint })
            style.Draw(position, content, isHover: false, isActive: false, on: false);
    }

    [Script]
    public static void Label(Rect position, string text) => Label(position, Content(text), Skin.Label);

    [Script]
    public static void Label(Rect position, string text, GuiStyle style) => Label(position, Content(text), style);

    [Script]
    public static void Label(Rect position, Texture image) => Label(position, new GuiContent("", image), Skin.Label);

    /// <summary>Text or an image; it takes no input and has no identity.</summary>
    public static void Label(Rect position, GuiContent content, GuiStyle style)
    {
        if (GuiEvent.Current is { Type: GuiEventType.Repaint })
            style.Draw(position, content, isHover: false, isActive: false, on: false);
    }

    [Script]
    public static bool Button(Rect position, string text) => Button(position, Content(text), Skin.Button);

    [Script]
    public static bool Button(Rect position, string text, GuiStyle style) => Button(position, Content(text), style);

    [Script]
    public static bool Button(Rect position, Texture image) => Button(position, Content(image), Skin.Button);

    [Script]
    public static bool Button(Rect position, Texture image, GuiStyle style) => Button(position, Content(image), style);

    /// <summary>
    /// <paramref name="texture"/> stretched over <paramref name="position"/>, blended by its alpha and tinted by
    /// <see cref="Color"/>.
    /// </summary>
    [Script]
    public static void DrawTexture(Rect position, Texture texture)
    {
        if (GuiEvent.Current is not { RawType: GuiEventType.Repaint } || GuiPasses.DrawList is not { } list)
            return;
        var tint = Color;
        if (!Enabled)
            tint.A *= 0.5f;
        list.AddImage(position, texture, tint);
    }

    /// <summary>
    /// A push button: true in the one pass in which the left button is released over it after being pressed on it,
    /// so a press fires once however many passes a frame has.
    /// </summary>
    public static bool Button(Rect position, GuiContent content, GuiStyle style)
    {
        var id = GuiUtility.GetControlId();
        return Press(id, position, content, style, on: false);
    }

    /// <summary>
    /// The press of a button-like control: it takes the left button's press inside it and is true in the one pass of
    /// the release over it; in the repaint it draws in the state the pointer and <paramref name="on"/> pick.
    /// </summary>
    private static bool Press(int id, Rect position, GuiContent content, GuiStyle style, bool on)
    {
        if (GuiEvent.Current is not { } e)
            return false;
        var inside = position.Contains(e.MousePosition);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when inside && e.Button == 0 && Enabled:
                GuiUtility.HotControl = id;
                e.Use();
                break;
            case GuiEventType.MouseDrag when GuiUtility.HotControl == id:
                e.Use();
                break;
            case GuiEventType.MouseUp when GuiUtility.HotControl == id:
                GuiUtility.HotControl = 0;
                e.Use();
                return inside;
            case GuiEventType.Repaint:
                var hot = GuiUtility.HotControl;
                var hover = inside && Enabled && (hot == 0 || hot == id) && GuiPasses.PointerPresent;
                style.Draw(position, content, hover, isActive: hot == id && inside, on);
                break;
        }

        return false;
    }

    [Script]
    public static Rect Window(int id, Rect position, GuiWindowFunction function, string title) =>
        Window(id, position, function, Content(title), Skin.Window);

    [Script]
    public static Rect Window(int id, Rect position, GuiWindowFunction function, string title, GuiStyle style) =>
        Window(id, position, function, Content(title), style);

    /// <summary>
    /// A window at <paramref name="position"/>: its background and title in <paramref name="style"/>, its content
    /// drawn by <paramref name="function"/> from the window's top left and clipped to it. Windows draw above the plain
    /// controls of every handler and take the pointer over them first; a press on one brings it to the front. Returns
    /// where the window now stands, moved by <see cref="DragWindow(Rect)"/>: keep it and pass it back next time.
    /// </summary>
    public static Rect Window(int id, Rect position, GuiWindowFunction function, GuiContent title, GuiStyle style) =>
        GuiPasses.Frame is { } frame && GuiEvent.Current is not null
            ? frame.Windows.Add(id, position, function, title, style, grows: false)
            : position;

    /// <summary>Makes the whole of the running window drag it.</summary>
    [Script]
    public static void DragWindow() => DragWindow(new Rect(0f, 0f, float.MaxValue, float.MaxValue));

    /// <summary>
    /// Makes <paramref name="strip"/> (in the running window's pixels; as wide as float.MaxValue if need be) drag the
    /// window: a press in it and a drag move the window by the pointer's travel.
    /// </summary>
    [Script]
    public static void DragWindow(Rect strip)
    {
        var id = GuiUtility.GetControlId();
        if (GuiWindows.Running is null || GuiEvent.Current is not { } e)
            return;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when e.Button == 0 && Enabled && strip.Contains(e.MousePosition):
                GuiUtility.HotControl = id;
                e.Use();
                break;
            case GuiEventType.MouseDrag when GuiUtility.HotControl == id:
                GuiWindows.Drag(Vector2.TransformNormal(e.Delta, inverse));
                e.Use();
                break;
            case GuiEventType.MouseUp when GuiUtility.HotControl == id:
                GuiUtility.HotControl = 0;
                e.Use();
                break;
        }
    }

    /// <summary>Puts the tints, the matrix and the enabled flag back as a handler finds them.</summary>
    internal static void ResetState()
    {
        Color = Color.White;
        BackgroundColor = Color.White;
        ContentColor = Color.White;
        Enabled = true;
        groups.Clear();
        scrollDepth = 0;
        inputClip = Unclipped;
        pointerHidden = false;
        Matrix = Matrix4x4.Identity;
    }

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
