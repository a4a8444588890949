namespace Corvane.Runtime.World.Movement;

/// <summary>A cell of the walkability grid: column x and row y. One turning point of a found path.</summary>
public record struct GridPoint(int X, int Y);
