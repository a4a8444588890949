using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The developer views by name, in the order they registered, of which at most one is open: opening one closes the
/// others first. The open view draws itself and shows the blocker under its window.
/// </summary>
public sealed class RuntimeViewMgr : Singleton<RuntimeViewMgr>
{
    private readonly List<RuntimeBaseView> views = [];
    private readonly Dictionary<string, RuntimeBaseView> viewDic = new(StringComparer.Ordinal);

    /// <summary>Adds a view under its name; a name taken already throws, as the map does.</summary>
    public void RegisterView(string viewName, RuntimeBaseView view)
    {
        viewDic.Add(viewName, view);
        views.Add(view);
    }

    public RuntimeBaseView? GetView(string viewName) => viewDic.GetValueOrDefault(viewName);

    /// <summary>
    /// Closes every open view, the asked one included, and opens the asked one; an unknown name is logged and changes
    /// nothing.
    /// </summary>
    public void OpenView(string viewName)
    {
        if (!viewDic.TryGetValue(viewName, out var view))
        {
            Log.Error($"找不到窗口 {viewName}");
            return;
        }

        CloseAll();
        view.Open();
    }

    public void CloseView(string viewName)
    {
        if (viewDic.TryGetValue(viewName, out var view))
            view.Close();
    }

    public void CloseAll()
    {
        foreach (var view in views)
            view.Close();
    }

    /// <summary>Hides the blocker, then lets each view draw: the open one shows the blocker again under its window.</summary>
    public void OnGUI()
    {
        RuntimeGUIMgr.Instance.GetGUIBlock().HideRect();
        foreach (var view in views)
            view.OnGUI();
    }

    public void OnGameStop()
    {
        foreach (var view in views)
            view.OnGameStop();
    }

    public void OnApplicationQuit()
    {
        foreach (var view in views)
            view.OnApplicationQuit();
    }
}
