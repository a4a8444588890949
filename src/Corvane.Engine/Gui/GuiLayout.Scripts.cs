/*
 * Hands each script call on to the overload of the same name that takes a read-only span, where
 * the measuring, placing and drawing happen. No state is kept here: open rows, columns and scroll
 * views live in the region list of the other overloads, so each Begin call still needs its
 * matching End call. The AsSpan call steers overload resolution: an array passed as it is would
 * bind to the same method again and recurse without end. A null options array becomes an empty
 * span, the same as giving no options.
 */
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Gui;

/// <summary>
/// The forms scripts call, with their options as a list; code calls the forms that take the options on the stack.
/// The forms of one name come with the most parameters first, so that a script's call finds the one whose leading
/// arguments fit before a shorter one takes its style for an option.
/// </summary>
public static partial class GuiLayout
{
    [Script]
    public static void BeginHorizontal(GuiStyle style, params GuiLayoutOption[] options) =>
        BeginHorizontal(style, options.AsSpan());

    /// <summary>
    /// The string names a style, not a caption: it is looked up in the current skin on every call,
    /// in layout and event passes alike.
    /// </summary>
    [Script]
    public static void BeginHorizontal(string style, params GuiLayoutOption[] options) =>
        BeginHorizontal(style, options.AsSpan());

    [Script]
    public static void BeginHorizontal(params GuiLayoutOption[] options) => BeginHorizontal(options.AsSpan());

    [Script]
    public static void BeginVertical(GuiStyle style, params GuiLayoutOption[] options) =>
        BeginVertical(style, options.AsSpan());

    [Script]
    public static void BeginVertical(string style, params GuiLayoutOption[] options) =>
        BeginVertical(style, options.AsSpan());

    /// <summary>
    /// Uses GuiStyle.None for the column; EndVertical closes it.
    /// </summary>
    [Script]
    public static void BeginVertical(params GuiLayoutOption[] options) => BeginVertical(options.AsSpan());

    /// <summary>
    /// Null text is laid out as an empty string, and its size is calculated only in layout passes.
    /// </summary>
    [Script]
    public static void Label(string text, GuiStyle style, params GuiLayoutOption[] options) =>
        Label(text, style, options.AsSpan());

    [Script]
    public static void Label(string text, params GuiLayoutOption[] options) => Label(text, options.AsSpan());

    [Script]
    public static void Label(Texture image, params GuiLayoutOption[] options) => Label(image, options.AsSpan());

    [Script]
    public static void Box(string text, GuiStyle style, params GuiLayoutOption[] options) =>
        Box(text, style, options.AsSpan());

    [Script]
    public static void Box(string text, params GuiLayoutOption[] options) => Box(text, options.AsSpan());

    [Script]
    public static bool Button(string text, GuiStyle style, params GuiLayoutOption[] options) =>
        Button(text, style, options.AsSpan());

    [Script]
    public static bool Button(Texture image, GuiStyle style, params GuiLayoutOption[] options) =>
        Button(image, style, options.AsSpan());

    [Script]
    public static bool Button(string text, params GuiLayoutOption[] options) => Button(text, options.AsSpan());

    [Script]
    public static bool Button(Texture image, params GuiLayoutOption[] options) => Button(image, options.AsSpan());

    /// <summary>
    /// The layout code does not remember the value; the caller keeps the result and passes it in
    /// again.
    /// </summary>
    [Script]
    public static bool Toggle(bool value, string text, GuiStyle style, params GuiLayoutOption[] options) =>
        Toggle(value, text, style, options.AsSpan());

    [Script]
    public static bool Toggle(bool value, string text, params GuiLayoutOption[] options) =>
        Toggle(value, text, options.AsSpan());

    /// <summary>
    /// In a layout pass the widest text sets every cell: widths 40, 60 and 50 with a margin gap of
    /// 4 ask for 60 * 3 + 4 * 2 = 188. An empty array asks for zero width; a null one throws.
    /// </summary>
    [Script]
    public static int Toolbar(int selected, string[] texts, GuiStyle style, params GuiLayoutOption[] options) =>
        Toolbar(selected, texts, style, options.AsSpan());

    [Script]
    public static int Toolbar(int selected, string[] texts, params GuiLayoutOption[] options) =>
        Toolbar(selected, texts, options.AsSpan());

    /// <summary>
    /// Empty or null text is measured as "|", so the field keeps a line's height, while the control
    /// still receives the text as given.
    /// </summary>
    [Script]
    public static string TextField(string text, GuiStyle style, params GuiLayoutOption[] options) =>
        TextField(text, style, options.AsSpan());

    [Script]
    public static string TextField(string text, params GuiLayoutOption[] options) =>
        TextField(text, options.AsSpan());

    [Script]
    public static string TextArea(string text, GuiStyle style, params GuiLayoutOption[] options) =>
        TextArea(text, style, options.AsSpan());

    [Script]
    public static string TextArea(string text, params GuiLayoutOption[] options) => TextArea(text, options.AsSpan());

    /// <summary>
    /// Only the slider style and the options decide the size asked for; the thumb style is not
    /// measured.
    /// </summary>
    [Script]
    public static float HorizontalSlider(float value, float left, float right, GuiStyle slider, GuiStyle thumb,
        params GuiLayoutOption[] options) => HorizontalSlider(value, left, right, slider, thumb, options.AsSpan());

    [Script]
    public static float HorizontalSlider(float value, float left, float right, params GuiLayoutOption[] options) =>
        HorizontalSlider(value, left, right, options.AsSpan());

    /// <summary>
    /// A layout pass returns the scroll unchanged; other passes return what
    /// GuiControls.BeginScrollView gives.
    /// </summary>
    [Script]
    public static Vector2 BeginScrollView(Vector2 scroll, bool alwaysHorizontal, bool alwaysVertical,
        GuiStyle horizontalBar, GuiStyle verticalBar, GuiStyle background, params GuiLayoutOption[] options) =>
        BeginScrollView(scroll, alwaysHorizontal, alwaysVertical, horizontalBar, verticalBar, background,
            options.AsSpan());

    [Script]
    public static Vector2 BeginScrollView(Vector2 scroll, params GuiLayoutOption[] options) =>
        BeginScrollView(scroll, options.AsSpan());
}
