using Corvane.Engine.Gui;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The developer views' label styles: 16-pixel text in white, red, green or yellow.</summary>
public static class RuntimeGUIStyle
{
    private const int FontSize = 16;

    public static GuiStyle DefaultLabel { get; private set; } = Label(Color.White);

    public static GuiStyle RedLabel { get; private set; } = Label(new Color(1f, 0f, 0f, 1f));

    public static GuiStyle GreenLabel { get; private set; } = Label(new Color(0f, 1f, 0f, 1f));

    public static GuiStyle YellowLabel { get; private set; } = Label(new Color(1f, 1f, 0f, 1f));

    /// <summary>Makes the four styles anew, so that a change a view made to one is gone.</summary>
    public static void Init()
    {
        DefaultLabel = Label(Color.White);
        RedLabel = Label(new Color(1f, 0f, 0f, 1f));
        GreenLabel = Label(new Color(0f, 1f, 0f, 1f));
        YellowLabel = Label(new Color(1f, 1f, 0f, 1f));
    }

    private static GuiStyle Label(Color color) =>
        new() { Name = "label", FontSize = FontSize, Normal = new GuiStyleState { TextColor = color } };
}
