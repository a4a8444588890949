using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Gui;

public static partial class GuiControls
{
    [Script]
    public static bool Toggle(Rect position, bool value, string text) =>
        Toggle(position, value, Content(text), Skin.Toggle);

    [Script]
    public static bool Toggle(Rect position, bool value, string text, GuiStyle style) =>
        Toggle(position, value, Content(text), style);

    [Script]
    public static bool Toggle(Rect position, bool value, Texture image, GuiStyle style) =>
        Toggle(position, value, Content(image), style);

    /// <summary>
    /// A switch drawn in its style's on-states while <paramref name="value"/> is true; a click on it (press and release
    /// over it) returns the other value, in the pass of the release.
    /// </summary>
    public static bool Toggle(Rect position, bool value, GuiContent content, GuiStyle style)
    {
        var id = GuiUtility.GetControlId();
        return Press(id, position, content, style, value) ? !value : value;
    }

    [Script]
    public static int Toolbar(Rect position, int selected, string[] texts) =>
        Toolbar(position, selected, texts, Skin.Button);

    /// <summary>
    /// A row of buttons of equal width, one per text, the selected one drawn in its on-states; a click on one returns
    /// its index, otherwise <paramref name="selected"/> comes back.
    /// </summary>
    [Script]
    public static int Toolbar(Rect position, int selected, string[] texts, GuiStyle style)
    {
        var count = texts.Length;
        for (var i = 0; i < count; i++)
        {
            if (Cell(position, i, count, selected, Content(texts[i]), style))
                selected = i;
        }

        return selected;
    }

    public static int Toolbar(Rect position, int selected, Texture[] images) =>
        Toolbar(position, selected, images, Skin.Button);

    /// <summary>
    /// A toolbar of images, one button per image. Code alone calls it: a script's list of images could not be told
    /// from its list of texts.
    /// </summary>
    public static int Toolbar(Rect position, int selected, Texture[] images, GuiStyle style)
    {
        var count = images.Length;
        for (var i = 0; i < count; i++)
        {
            if (Cell(position, i, count, selected, Content(images[i]), style))
                selected = i;
        }

        return selected;
    }

    /// <summary>One button of a toolbar: an equal share of its width, the style's margins kept between cells.</summary>
    private static bool Cell(Rect position, int index, int count, int selected, GuiContent content, GuiStyle style)
    {
        var id = GuiUtility.GetControlId();
        var gap = Math.Max(style.Margin.Left, style.Margin.Right);
        var width = (position.Width - gap * (count - 1)) / count;
        var cell = new Rect(position.X + index * (width + gap), position.Y, width, position.Height);
        return Press(id, cell, content, style, index == selected) && index != selected;
    }
}
