namespace Corvane.Runtime.World.Effects;

/// <summary>Where an <see cref="EffectControl"/> stands in its playback.</summary>
[Script("Corvane")]
public enum PlayState
{
    /// <summary>Idle: never played, reset, or finished.</summary>
    Stopping = 0,

    /// <summary>Asked to play; waiting out the start delay.</summary>
    Pending = 1,

    /// <summary>Every part started; counting towards the duration.</summary>
    Playing = 2,

    /// <summary>Paused while playing; its time stands still.</summary>
    Pausing = 3,

    /// <summary>Stopped; the parts wind down until the finish time.</summary>
    Fadeouting = 4,
}
