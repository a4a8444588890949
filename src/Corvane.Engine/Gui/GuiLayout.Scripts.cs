using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Gui;

/// <summary>
/// The forms scripts call, with their options as a list; code calls the forms that take the options on the stack.
/// </summary>
public static partial class GuiLayout
{
    [Script]
    public static void BeginHorizontal(params GuiLayoutOption[] options) => BeginHorizontal(options.AsSpan());

    [Script]
    public static void BeginHorizontal(GuiStyle style, params GuiLayoutOption[] options) =>
        BeginHorizontal(style, options.AsSpan());

    [Script]
    public static void BeginHorizontal(string style, params GuiLayoutOption[] options) =>
        BeginHorizontal(style, options.AsSpan());

    [Script]
    public static void BeginVertical(params GuiLayoutOption[] options) => BeginVertical(options.AsSpan());

    [Script]
    public static void BeginVertical(GuiStyle style, params GuiLayoutOption[] options) =>
        BeginVertical(style, options.AsSpan());

    [Script]
    public static void BeginVertical(string style, params GuiLayoutOption[] options) =>
        BeginVertical(style, options.AsSpan());

    [Script]
    public static void Label(string text, params GuiLayoutOption[] options) => Label(text, options.AsSpan());

    [Script]
    public static void Label(string text, GuiStyle style, params GuiLayoutOption[] options) =>
        Label(text, style, options.AsSpan());

    [Script]
    public static void Label(Texture image, params GuiLayoutOption[] options) => Label(image, options.AsSpan());

    [Script]
    public static void Box(string text, params GuiLayoutOption[] options) => Box(text, options.AsSpan());

    [Script]
    public static void Box(string text, GuiStyle style, params GuiLayoutOption[] options) =>
        Box(text, style, options.AsSpan());

    [Script]
    public static bool Button(string text, params GuiLayoutOption[] options) => Button(text, options.AsSpan());

    [Script]
    public static bool Button(string text, GuiStyle style, params GuiLayoutOption[] options) =>
        Button(text, style, options.AsSpan());

    [Script]
    public static bool Button(Texture image, params GuiLayoutOption[] options) => Button(image, options.AsSpan());

    [Script]
    public static bool Button(Texture image, GuiStyle style, params GuiLayoutOption[] options) =>
        Button(image, style, options.AsSpan());
}
