namespace Corvane.Runtime.World.Movement;

/// <summary>
/// A state of a leap. The leap itself is only ever still, rising or falling; the last three are reported as events.
/// </summary>
[Script("Corvane")]
public enum QingGongState
{
    None = 0,
    Up = 1,
    Down = 2,
    ReadyToGround = 3,
    OnGround = 4,
    Stop = 5,
}
