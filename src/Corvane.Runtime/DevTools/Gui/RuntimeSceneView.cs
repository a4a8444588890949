using Corvane.Engine.Gui;
using Corvane.Runtime.DevTools.Login;
using Corvane.Runtime.UI.Ordering;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The scene viewer: loads a map scene ("scenes/map/" and its name in lower case) from the developer asset server's
/// content in place of the running scenes, or places one object template into the current scene. Its first opening
/// starts the developer GUI's bundle loader, which needs the update URL of a completed developer login.
/// </summary>
public sealed class RuntimeSceneView() : RuntimeBaseView(RuntimeViewName.SCENE_EDIT)
{
    private string sceneName = "F1_BS_BaoFengTa_Main";
    private string bundleName = "";
    private string asssetName = "";
    private bool isInited;

    public string SceneName
    {
        get => sceneName;
        set => sceneName = value ?? "";
    }

    public override void OpenCallback()
    {
        if (isInited)
            return;
        isInited = true;
        RuntimeGUIResMgr.Instance.Startup();
    }

    public override void OnReapintWindow(int windowid)
    {
        GuiLayout.BeginHorizontal();
        sceneName = GuiLayout.TextField(sceneName);
        if (GuiLayout.Button("进入场景"))
            EnterScene();
        GuiLayout.EndHorizontal();

        GuiLayout.BeginHorizontal();
        bundleName = GuiLayout.TextField(bundleName);
        asssetName = GuiLayout.TextField(asssetName);
        if (GuiLayout.Button("加载对象"))
            LoadObject(bundleName, asssetName);
        GuiLayout.EndHorizontal();
    }

    /// <summary>What "进入场景" does: closes the viewer, then loads the scene of the name field.</summary>
    public void EnterScene()
    {
        Close();
        RuntimeGUIResMgr.Instance.LoadScene(sceneName);
    }

    /// <summary>What "加载对象" does: one instance of the template in the current scene, in its render order group.</summary>
    public static SceneObject? LoadObject(string bundle, string asset)
    {
        if (RuntimeGUIResMgr.Instance.LoadPrefab(bundle, asset) is not { } template)
            return null;
        var placed = template.Instantiate();
        EffectOrderGroup.RefreshRenderOrder(placed);
        return placed;
    }
}
