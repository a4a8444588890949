using System.Text;

namespace Corvane.Runtime.DevTools.HotUpdate;

/// <summary>
/// Hands the changed Lua modules, in one text, to the scripts' "ExecuteQuickRestart", which restarts the game with
/// them. It shares the hot update's table of seen files.
/// </summary>
public static class DeveloperQuickRestart
{
    /// <summary>
    /// Passes every changed module, with "." between its parts and each followed by "|" (the empty text when nothing
    /// changed); logs "QuickRestart Fail" when the scripts define no such function. A failure on the way is logged
    /// and thrown on.
    /// </summary>
    public static void Restart()
    {
        if (DeveloperHotupdate.ScriptsOfPlay() is not { } state)
            return;
        try
        {
            Log.Info("Start Hotupdate");
            var modules = new List<string>();
            DeveloperHotupdate.GetNeedUpdateList(modules);
            if (state.GetReference("ExecuteQuickRestart") is not Corvane.Scripting.LuaFunction restart)
            {
                Log.Warning("QuickRestart Fail");
                return;
            }

            var text = new StringBuilder();
            foreach (var module in modules)
                text.Append(module.Replace('/', '.')).Append('|');
            using (restart)
                restart.Call(text.ToString());
            Log.Info("QuickRestart Succ");
        }
        catch (Exception)
        {
            Log.Error("QuickRestart Error");
            throw;
        }
    }
}
