namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The developer views' names: each is both the view's key in <see cref="RuntimeViewMgr"/> and its title.</summary>
public static class RuntimeViewName
{
    public static readonly string LOGIN = "登陆";
    public static readonly string TOOL = "工具栏";
    public static readonly string GM = "GM调试";
    public static readonly string SCENE_EDIT = "场景编辑";
    public static readonly string LUA_PROFILER = "luaProfiler";
}
