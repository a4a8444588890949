namespace Corvane.Packer.Tests.Models;

/// <summary>What the model tests check in what they read back from a package: a probed hue, near vectors.</summary>
internal static class ModelChecks
{
    public static string Hue(Color32 pixel) => (pixel.R > 200, pixel.G > 200, pixel.B > 200) switch
    {
        (true, false, false) => "red",
        (false, true, false) => "green",
        (false, false, true) => "blue",
        (true, true, true) => "white",
        _ => pixel.ToString(),
    };

    /// <summary>Vectors within <paramref name="tolerance"/> of each other, in units.</summary>
    public sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;

        public int GetHashCode(Vector3 value) => 0;
    }
}
