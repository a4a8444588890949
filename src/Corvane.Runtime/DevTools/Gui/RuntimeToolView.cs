namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The toolbox, opened by the overlay's "工具箱": it opens the scene viewer and the Lua-profiler view.</summary>
public sealed class RuntimeToolView() : RuntimeBaseView(RuntimeViewName.TOOL);
