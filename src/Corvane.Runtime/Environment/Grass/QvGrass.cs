using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Environment.Grass;

/// <summary>
/// Makes its object the obstacle that grass bends away from: each frame it publishes the object's world position as
/// the first of the global "_ObstaclePositions" and one obstacle in "_PositionArray". Of several, the one updated last
/// in a frame is the one the grass sees.
/// </summary>
public sealed class QvGrass : Component
{
    /// <summary>How many obstacles the grass shaders read.</summary>
    public const int ObstacleCount = 10;

    private static readonly int obstaclePositionsId = Shader.PropertyToId("_ObstaclePositions");
    private static readonly int positionArrayId = Shader.PropertyToId("_PositionArray");

    private readonly Vector4[] obstaclePositions = new Vector4[ObstacleCount];

    [PerFrame]
    protected override void OnUpdate()
    {
        obstaclePositions[0] = new Vector4(Transform.Position, 0f);
        Shader.SetGlobalFloat(positionArrayId, 1f);
        Shader.SetGlobalVectorArray(obstaclePositionsId, obstaclePositions.AsSpan());
    }
}
