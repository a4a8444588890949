using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Corvane.Engine.Maths;

/// <summary>
/// A matrix with each of its figures spread across the lanes of a vector, made once for code that puts many runs of
/// eight points through it: each run then reads the figures as they are rather than spreading them again. The
/// products give, lane by lane, to the bit what <see cref="Vector4.Transform(Vector4, Matrix4x4)"/> gives each point
/// (x, y, z, 1): the terms are added in the matrix's order, each with one rounding where the processor fuses a multiply
/// and an add.
/// </summary>
public readonly struct MatrixLanes
{
    private readonly Vector256<float> m11, m12, m13, m14;
    private readonly Vector256<float> m21, m22, m23, m24;
    private readonly Vector256<float> m31, m32, m33, m34;
    private readonly Vector256<float> m41, m42, m43, m44;

    public MatrixLanes(in Matrix4x4 matrix)
    {
        (m11, m12, m13, m14) = (Lane(matrix.M11), Lane(matrix.M12), Lane(matrix.M13), Lane(matrix.M14));
        (m21, m22, m23, m24) = (Lane(matrix.M21), Lane(matrix.M22), Lane(matrix.M23), Lane(matrix.M24));
        (m31, m32, m33, m34) = (Lane(matrix.M31), Lane(matrix.M32), Lane(matrix.M33), Lane(matrix.M34));
        (m41, m42, m43, m44) = (Lane(matrix.M41), Lane(matrix.M42), Lane(matrix.M43), Lane(matrix.M44));
    }

    /// <summary>The x of the eight points' products.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<float> X(in Vector256<float> x, in Vector256<float> y, in Vector256<float> z) =>
        Column(x, y, z, m11, m21, m31, m41);

    /// <summary>The y of the eight points' products.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<float> Y(in Vector256<float> x, in Vector256<float> y, in Vector256<float> z) =>
        Column(x, y, z, m12, m22, m32, m42);

    /// <summary>The z of the eight points' products.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<float> Z(in Vector256<float> x, in Vector256<float> y, in Vector256<float> z) =>
        Column(x, y, z, m13, m23, m33, m43);

    /// <summary>The w of the eight points' products.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<float> W(in Vector256<float> x, in Vector256<float> y, in Vector256<float> z) =>
        Column(x, y, z, m14, m24, m34, m44);

    /// <summary><see cref="Vector3.Transform(Vector3, Matrix4x4)"/> of eight points at once, one to a lane.</summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void TransformPoints(in Vector256<float> x, in Vector256<float> y, in Vector256<float> z,
        out Vector256<float> resultX, out Vector256<float> resultY, out Vector256<float> resultZ)
    {
        resultX = X(x, y, z);
        resultY = Y(x, y, z);
        resultZ = Z(x, y, z);
    }

    private static Vector256<float> Lane(float figure) => Vector256.Create(figure);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Column(in Vector256<float> x, in Vector256<float> y, in Vector256<float> z,
        in Vector256<float> m1, in Vector256<float> m2, in Vector256<float> m3, in Vector256<float> m4)
    {
        var sum = x * m1;
        sum = Vector256.MultiplyAddEstimate(y, m2, sum);
        sum = Vector256.MultiplyAddEstimate(z, m3, sum);
        return sum + m4;
    }
}
