namespace Corvane.Engine.Maths;

/// <summary>The tolerances that the vector and rotation helpers share.</summary>
public static class Tolerance
{
    /// <summary>Vectors shorter than this have no direction: they normalise to zero.</summary>
    public const float NormalizeLength = 1e-5f;

    /// <summary>Vectors count as equal when the square of the distance between them is under this.</summary>
    public const float EqualSquaredDistance = 1e-10f;
}
