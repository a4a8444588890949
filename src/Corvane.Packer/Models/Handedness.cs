namespace Corvane.Packer.Models;

/// <summary>
/// From a model file's right-handed space (x right, y up, the model's front towards +z, counter-clockwise front
/// faces) to ours (left-handed, clockwise front faces): x is mirrored, which is only a change of basis, so the model
/// looks the same from every side and keeps facing +z, and what reads correctly from its front still does. A face
/// still winds counter-clockwise seen from its front after the mirror, so triangles take their last two indices
/// the other way round (<see cref="MeshConversion"/>).
/// </summary>
internal static class Handedness
{
    private static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 value) => new(-value.X, value.Y, value.Z);

    /// <summary>A tangent's handedness (w) turns with the mirror too, so the bitangent still follows the texture.</summary>
    public static Vector4 Tangent(Vector4 value) => new(-value.X, value.Y, value.Z, -value.W);

    public static Quaternion Rotation(Quaternion value) => new(value.X, -value.Y, -value.Z, value.W);

    public static Matrix4x4 Matrix(Matrix4x4 value) => mirror * value * mirror;

    /// <summary>Texture rows start at the top in a model file and at the bottom here.</summary>
    public static Vector2 Uv(Vector2 value) => new(value.X, 1f - value.Y);
}
