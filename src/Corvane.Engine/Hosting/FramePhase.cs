namespace Corvane.Engine.Hosting;

/// <summary>
/// The places in a frame where engine systems run, in frame order. Component hooks run between them: starts before
/// <see cref="FixedStep"/>, fixed updates just before it, updates and routines before <see cref="AfterUpdate"/>,
/// late updates after <see cref="Animation"/>, deferred destroys before <see cref="Layout"/>.
/// </summary>
public enum FramePhase
{
    /// <summary>After the window's events are read: pointer events to the UI, gestures.</summary>
    Input,

    /// <summary>Inside each fixed step, after the fixed updates: physics, triggers.</summary>
    FixedStep,

    /// <summary>After updates and routines: tweens.</summary>
    AfterUpdate,

    /// <summary>Animators with their state behaviours, particles.</summary>
    Animation,

    /// <summary>After deferred destroys: UI layout and mesh rebuilds.</summary>
    Layout,

    /// <summary>Cameras by depth, overlay canvases, the immediate-mode GUI.</summary>
    Render,

    /// <summary>After end-of-frame routines, just before the frame is shown.</summary>
    EndOfFrame,
}
