namespace Corvane.Runtime.World.Movement;

/// <summary>What one cell of the walkability grid is; values above <see cref="HighArea"/> count as <see cref="Way"/>.</summary>
[Script]
public enum GridCellType : byte
{
    Obstacle = 0,
    Way = 1,
    Safe = 2,
    ObstacleWay = 3,
    Water = 4,
    Road = 5,
    WaterRipple = 6,
    ClientBlock = 7,
    Tunnel = 8,
    Border = 9,
    HighArea = 10,
}
