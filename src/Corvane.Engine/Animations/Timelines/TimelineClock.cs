namespace Corvane.Engine.Animations.Timelines;

/// <summary>Which clock a <see cref="TimelinePlayer"/> follows.</summary>
[Script]
public enum TimelineClock
{
    /// <summary>Game time, which the time scale slows, stops or speeds.</summary>
    Scaled,

    /// <summary>Real time, whatever the time scale.</summary>
    Unscaled,
}
