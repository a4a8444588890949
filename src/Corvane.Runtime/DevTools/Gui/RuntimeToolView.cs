using Corvane.Engine.Gui;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The toolbox, opened by the overlay's "工具箱": it opens the scene viewer and the Lua-profiler view.</summary>
public sealed class RuntimeToolView() : RuntimeBaseView(RuntimeViewName.TOOL)
{
    public override void OnReapintWindow(int windowid)
    {
        GuiLayout.Space(15f);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("场景编辑"))
            RuntimeViewMgr.Instance.OpenView(RuntimeViewName.SCENE_EDIT);
        if (GuiLayout.Button("LuaProfiler"))
            RuntimeViewMgr.Instance.OpenView(RuntimeViewName.LUA_PROFILER);
        GuiLayout.EndHorizontal();
    }
}
