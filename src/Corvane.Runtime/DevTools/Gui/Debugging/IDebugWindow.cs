namespace Corvane.Runtime.DevTools.Gui.Debugging;

/// <summary>One tab of the debug window, registered in a <see cref="DebugWindowTabbar"/> under its name.</summary>
public interface IDebugWindow
{
    /// <summary>The tab was registered; it sets itself up.</summary>
    void Init();

    /// <summary>The debug window is torn down, at the game's stop.</summary>
    void Destroy();

    /// <summary>The tab became the selected one.</summary>
    void OnEnter();

    /// <summary>Another tab is selected in its place.</summary>
    void OnLeave();

    /// <summary>Draws the tab's content, in each GUI pass while it is selected.</summary>
    void OnDraw();

    /// <summary>The tab's per-frame work while it is selected.</summary>
    void Update();
}
