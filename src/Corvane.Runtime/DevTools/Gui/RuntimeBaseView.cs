using Corvane.Engine.Gui;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// A developer view: a window of its own, drawn while it is open, with the blocker under it and a close button below its
/// content. A view registers itself with <see cref="RuntimeViewMgr"/> as it is made, under its name, which is also its
/// title; the manager keeps at most one open.
/// </summary>
public abstract class RuntimeBaseView
{
    /// <summary>The window's width and height, in GUI pixels.</summary>
    private const float WindowWidth = 700f;
    private const float WindowHeight = 400f;

    /// <summary>The height that places the window's top edge: 300, not 400, so it sits 50 pixels below the centre.</summary>
    private const float CentringHeight = 300f;

    protected bool isOpening;
    protected readonly string viewName;
    protected bool isBlock = true;
    protected bool isHadCloseBtn = true;

    /// <summary>The window's id: every view keeps 0, which is safe because only one is open at a time.</summary>
    protected int windowsId;

    private readonly GuiWindowFunction windowContent;

    protected RuntimeBaseView(string viewName)
    {
        this.viewName = viewName;
        windowContent = OnWindowsFun;
        RuntimeViewMgr.Instance.RegisterView(viewName, this);
    }

    public string ViewName => viewName;

    public bool IsOpening() => isOpening;

    public void Open()
    {
        if (isOpening)
            return;
        isOpening = true;
        OpenCallback();
    }

    public void Close()
    {
        if (!isOpening)
            return;
        isOpening = false;
        CloseCallback();
    }

    /// <summary>Where the window stands, in GUI pixels; placed anew at every pass, so it cannot be dragged.</summary>
    public virtual Rect GetWindowRect() => CentredRect(WindowHeight);

    public virtual void OnReapintWindow(int windowid)
    {
    }

    public virtual void OpenCallback()
    {
    }

    public virtual void CloseCallback()
    {
    }

    public virtual void OnGameStop()
    {
    }

    public virtual void OnApplicationQuit()
    {
    }

    public void OnGUI()
    {
        if (!isOpening)
            return;
        var rect = GetWindowRect();
        GuiControls.Window(windowsId, rect, windowContent, viewName);
        if (isBlock)
            RuntimeGUIMgr.Instance.GetGUIBlock().ShowRect(rect);
    }

    /// <summary>The window's content: the view's own, then the close button.</summary>
    public void OnWindowsFun(int windowid)
    {
        OnReapintWindow(windowid);
        if (isHadCloseBtn && GuiLayout.Button("关闭窗口", GuiLayout.MinWidth(0f), GuiLayout.MaxHeight(50f)))
            RuntimeViewMgr.Instance.CloseView(viewName);
    }

    /// <summary>A 700-pixel-wide window of <paramref name="height"/>, centred as the views place theirs.</summary>
    internal static Rect CentredRect(float height) =>
        new((Screen.Width - WindowWidth) / 2f, (Screen.Height - CentringHeight) / 2f, WindowWidth, height);
}
