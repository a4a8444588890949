namespace Corvane.Runtime.DevTools.Gui.Debugging;

/// <summary>The output of the debug window's Lua console, which the scripts read, write and append lines to.</summary>
[Script("Corvane")]
public static class LuaConsole
{
    /// <summary>The console's output text.</summary>
    [Script(Name = "szContent")]
    public static string Content { get; set; } = "Lua";

    /// <summary>Appends a line to the output.</summary>
    [Script]
    public static void SendLuaCmdToCSharp(string szCmd) => Content = Content + "\n" + szCmd;
}
