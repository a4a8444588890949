namespace Corvane.Engine.UI.Events;

/// <summary>A move event: the direction and the vector it came from.</summary>
[Script]
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    [Script] public Vector2 MoveVector { get; set; }

    [Script] public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
