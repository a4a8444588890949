using Corvane.Engine.Gui;
using Corvane.Runtime.DevTools.Login;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// A scene panel of its own, for a host that wants one beside the manager's views: a window with a scene name field
/// and "打开场景", loading the map scene as the scene viewer does. The host creates it, calls <see cref="ShowGUI"/> to
/// show and hide it, and calls <see cref="OnGUI"/> from a GUI pass.
/// </summary>
public sealed class SceneRuntimeGUI
{
    private const float WindowHeight = 300f;

    private Rect windowRect;
    private string sceneName = "";
    private bool isShowScene;
    private bool isInited;
    private readonly GuiWindowFunction content;

    public SceneRuntimeGUI() => content = ShowLoginWindow;

    public Rect WindowRect => windowRect;

    public bool IsShowScene => isShowScene;

    public string SceneName
    {
        get => sceneName;
        set => sceneName = value ?? "";
    }

    /// <summary>Shows or hides the panel; the first call starts the developer GUI's bundle loader.</summary>
    public void ShowGUI()
    {
        if (!isInited)
        {
            isInited = true;
            RuntimeGUIResMgr.Instance.Startup();
        }

        isShowScene = !isShowScene;
    }

    public void OnGUI()
    {
        if (!isShowScene)
            return;
        var rect = RuntimeBaseView.CentredRect(WindowHeight);
        windowRect = GuiControls.Window(0, rect, content, "场景");
        RuntimeGUIMgr.Instance.GetGUIBlock().ShowRect(windowRect);
    }

    /// <summary>The panel's window content: the scene name field and "打开场景".</summary>
    public void ShowLoginWindow(int windowid)
    {
        GuiLayout.Space(15f);
        GuiLayout.BeginHorizontal();
        sceneName = GuiLayout.TextField(sceneName);
        if (GuiLayout.Button("打开场景"))
            OpenScene();
        GuiLayout.EndHorizontal();
    }

    public void OpenScene() => RuntimeGUIResMgr.Instance.LoadScene(sceneName);
}
