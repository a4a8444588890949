namespace Corvane.Engine.Input;

/// <summary>Where a touch is in its life, as seen in the current frame.</summary>
[Script]
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The system took the touch away (a gesture of its own, focus lost); gone next frame.</summary>
    Canceled,
}
