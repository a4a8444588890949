namespace Corvane.Runtime.World.Combat;

/// <summary>Where a named timeline event of an actor's animator states fires for this actor.</summary>
public struct EventTime
{
    /// <summary>The event's name, exact and case-sensitive.</summary>
    [Stored] public string EventName;

    /// <summary>The position within the state: 0 at its start, 1 at its end.</summary>
    [Stored] public float NormalizedTime;
}
