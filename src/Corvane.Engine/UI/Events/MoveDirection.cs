namespace Corvane.Engine.UI.Events;

/// <summary>Which way a move event points, from the arrow keys.</summary>
public enum MoveDirection
{
    Left = 0,
    Up = 1,
    Right = 2,
    Down = 3,
    None = 4,
}
