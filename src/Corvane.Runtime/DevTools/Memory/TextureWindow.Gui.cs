using Corvane.Engine.Gui;

namespace Corvane.Runtime.DevTools.Memory;

/// <summary>The census window, drawn in the immediate-mode GUI pass.</summary>
public static partial class TextureWindow
{
    private const int LineHeight = 24;

    private static GuiStyle? lineStyle;

    /// <summary>Draws the census window at the top left: the frame rate, then each kind with its count and bytes.</summary>
    public static void OnGUI()
    {
        lineStyle ??= new GuiStyle(GuiControls.Skin.Label) { FontSize = 18 };
        GuiControls.Box(new Rect(0, 0, 420, LineHeight * (TagCount + 1) + 8), "");
        GuiControls.Label(new Rect(8, 4, 400, LineHeight), $"FPS:{FPS}  Total:{FormatBytes(TotalBytes)}", lineStyle);
        for (var tag = 0; tag < TagCount; tag++)
        {
            var line = $"{(Tag)tag}: {Count((Tag)tag)}  {FormatBytes(Bytes((Tag)tag))}";
            GuiControls.Label(new Rect(8, 4 + LineHeight * (tag + 1), 400, LineHeight), line, lineStyle);
        }
    }
}
