using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Core.Utilities;

/// <summary>Frustum planes filled into the caller's array, so that culling each frame allocates nothing.</summary>
public static class GeometryUtilityHelper
{
    /// <summary>Fills six planes from a world-to-projection matrix in place; null when no such routine exists.</summary>
    public static readonly Action<Plane[], Matrix4x4>? ExtractPlanesDelegate =
        static (planes, matrix) => Frustum.CalculatePlanes(matrix, planes);

    /// <summary>Fills <paramref name="planes"/>, six long, with the planes of what <paramref name="camera"/> sees.</summary>
    public static void ExtractPlanes(Plane[] planes, Camera camera) =>
        ExtractPlanes(planes, camera.WorldToCameraMatrix * camera.ProjectionMatrix);

    /// <summary>Fills <paramref name="planes"/>, six long, in the engine's order: left, right, bottom, top, near, far.</summary>
    public static void ExtractPlanes(Plane[] planes, Matrix4x4 worldToProjectionMatrix)
    {
        if (ExtractPlanesDelegate is { } extract)
        {
            extract(planes, worldToProjectionMatrix);
            return;
        }

        Span<Plane> computed = stackalloc Plane[Frustum.PlaneCount];
        Frustum.CalculatePlanes(worldToProjectionMatrix, computed);
        computed.CopyTo(planes);
    }
}
