using Corvane.Engine.Gui;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// A console panel of its own, for a host that wants one beside the manager's views: a "显示控制台" toggle opens a window
/// with a command field, a button that restarts the game at once, and a fixed list of GM commands. The host creates it
/// and calls <see cref="OnGUI"/> from a GUI pass.
/// </summary>
public sealed class ConsoleRuntimeGUI
{
    private const float WindowHeight = 300f;

    private Rect windowRect;
    private bool isConsoleShow;
    private string command = "";
    private readonly GuiWindowFunction showConsole;

    public ConsoleRuntimeGUI() => showConsole = ShowConsole;

    /// <summary>Where the console window stood at the last pass.</summary>
    public Rect WindowRect => windowRect;

    public bool IsConsoleShow => isConsoleShow;

    public string Command => command;

    public void OnGUI()
    {
        GameRuntimeGUI.DrawBuildTimes();
        var gui = RuntimeGUIMgr.Instance;

        isConsoleShow = GuiControls.Toggle(new Rect((Screen.Width - 30f) / 2f, 30f, 120f, 23f), isConsoleShow, "显示控制台");
        if (!isConsoleShow)
        {
            gui.GetGUIBlock().HideRect();
            return;
        }

        var rect = RuntimeBaseView.CentredRect(WindowHeight);
        windowRect = GuiControls.Window(0, rect, showConsole, "控制台");
        gui.GetGUIBlock().ShowRect(windowRect);
    }

    public void ShowConsole(int windowid)
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("重新登陆", GuiLayout.Height(40f)))
            GameRoot.Instance?.Restart();
        GuiLayout.Space(10f);
        command = GuiLayout.TextField(command, GuiLayout.MinWidth(1f), GuiLayout.Height(40f));
        if (GuiLayout.Button("发送命令", GuiLayout.Width(100f), GuiLayout.Height(40f)))
            GameRootCommands.ExecuteGm(command);
        GuiLayout.EndHorizontal();

        GuiLayout.Space(10f);
        foreach (var row in GmCommands.ConsoleRows)
        {
            GuiLayout.BeginHorizontal();
            foreach (var entry in row)
                PressButton(entry, afterClassChange: false);
            GuiLayout.EndHorizontal();
        }

        GuiLayout.BeginHorizontal();
        PressButton(GmCommands.MaleGear, afterClassChange: true);
        PressButton(GmCommands.FemaleGear, afterClassChange: true);
        PressButton(GmCommands.JumpQuest, afterClassChange: false);
        PressButton(GmCommands.BeastGear, afterClassChange: false);
        GuiLayout.EndHorizontal();

        GuiLayout.Space(10f);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("跑新手资源"))
            RuntimeGUIMgr.Instance.ShowResourceRecorderWindow();
        GuiLayout.EndHorizontal();
    }

    public void SetGMbarStr(string text) => command = text;

    public void ZhuanZhi()
    {
        command = "/cmd gmlist 4";
        command = "/gm zhuanzhi:";
    }

    private void PressButton(GmCommands.Entry entry, bool afterClassChange)
    {
        if (!GuiLayout.Button(entry.Label))
            return;
        if (afterClassChange)
            ZhuanZhi();
        command = entry.Press(command);
    }
}
