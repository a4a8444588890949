using Corvane.Engine.Gui;
using Corvane.Engine.Input;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The overlay that stays on screen while the developer GUI is on: the build time in use (and the newest one, in red,
/// when the server has a newer build), and the buttons that open the GM view and the toolbox. Left Ctrl+G hides and
/// shows the buttons, at most once a second.
/// </summary>
public sealed class GameRuntimeGUI
{
    /// <summary>Seconds of game time after a toggle in which Ctrl+G does nothing.</summary>
    private const float ToggleInterval = 1f;

    /// <summary>Pixels between a button's side and its label.</summary>
    private const int SidePadding = 2;

    private static readonly Rect gmButton = new(600f, 30f, 60f, 23f);
    private static readonly Rect toolButton = new(660f, 30f, 60f, 23f);

    private bool showButtons = true;
    private float currCheckTime;

    /// <summary>The skin's button with the side padding that its 60-pixel buttons need for their labels, and its source.</summary>
    private GuiStyle? buttonStyle;
    private GuiStyle? buttonSource;

    public bool ShowButtons => showButtons;

    public void OnGUI()
    {
        if (Keyboard.IsDown(Key.LeftControl) && Keyboard.WasPressed(Key.G))
        {
            // Every pass of the frame sees the same key press: the first one toggles, the rest draw nothing.
            if (Time.Now - currCheckTime < ToggleInterval)
                return;
            currCheckTime = Time.Now;
            showButtons = !showButtons;
        }

        DrawBuildTimes();
        if (!showButtons)
            return;
        var style = ButtonStyle();
        if (GuiControls.Button(gmButton, RuntimeViewName.GM, style))
            RuntimeViewMgr.Instance.OpenView(RuntimeViewName.GM);
        if (GuiControls.Button(toolButton, "工具箱", style))
            RuntimeViewMgr.Instance.OpenView(RuntimeViewName.TOOL);
    }

    /// <summary>The build time in use, in green, and under it the newest one, in red, when the server has a newer build.</summary>
    internal static void DrawBuildTimes()
    {
        var gui = RuntimeGUIMgr.Instance;
        var inUse = gui.GetCurUseSVNTime();
        var newest = gui.GetNewSVNTime();
        GuiLayout.BeginVertical();
        GuiLayout.Label(inUse, RuntimeGUIStyle.GreenLabel);
        if (!string.Equals(newest, inUse, StringComparison.Ordinal))
            GuiLayout.Label(newest, RuntimeGUIStyle.RedLabel);
        GuiLayout.EndVertical();
    }

    /// <summary>
    /// The skin's button with little padding at the sides: the buttons keep their small fixed size, and a label such
    /// as "GM调试" needs nearly all of it. Made again only when the skin's button changes.
    /// </summary>
    private GuiStyle ButtonStyle()
    {
        var skinButton = GuiControls.Skin.Button;
        if (buttonStyle is not null && ReferenceEquals(buttonSource, skinButton))
            return buttonStyle;
        buttonSource = skinButton;
        buttonStyle = new GuiStyle(skinButton);
        buttonStyle.Padding.Left = buttonStyle.Padding.Right = SidePadding;
        return buttonStyle;
    }
}
