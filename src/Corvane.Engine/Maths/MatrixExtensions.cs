namespace Corvane.Engine.Maths;

/// <summary>
/// Our members on <see cref="Matrix4x4"/>: translation-rotation-scale matrices and back, the camera's view and
/// projections, and transforming points, vectors and directions.
/// </summary>
/// <remarks>
/// System.Numerics multiplies row vectors: a point goes through <c>a</c> and then <c>b</c> as <c>p * a * b</c>, so
/// the column-vector product B x A is written <c>A * B</c> here. View space is left-handed like the world: the camera
/// looks down +z, with x right and y up. Projections give clip space with z from -1 at the near plane to +1 at the
/// far one, and <c>clip = Vector4.Transform(new Vector4(view, 1), projection)</c>.
/// </remarks>
public static class MatrixExtensions
{
    /// <summary>Scale factors smaller than this count as zero: nothing is left to invert or to read a rotation from.</summary>
    private const float ZeroScale = 1e-8f;

    extension(Matrix4x4)
    {
        /// <summary>The matrix that scales, then rotates, then moves: local space to its parent's.</summary>
        public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale)
        {
            var matrix = Matrix4x4.CreateFromQuaternion(rotation);
            matrix.M11 *= scale.X;
            matrix.M12 *= scale.X;
            matrix.M13 *= scale.X;
            matrix.M21 *= scale.Y;
            matrix.M22 *= scale.Y;
            matrix.M23 *= scale.Y;
            matrix.M31 *= scale.Z;
            matrix.M32 *= scale.Z;
            matrix.M33 *= scale.Z;
            matrix.Translation = position;
            return matrix;
        }

        /// <summary>
        /// The inverse of <see cref="Trs"/>, built directly rather than by general inversion: parent space to local.
        /// A zero scale factor flattens that axis instead of dividing by zero. The inverse of a camera's position
        /// and rotation, with a scale of one, is its view matrix.
        /// </summary>
        public static Matrix4x4 InverseTrs(Vector3 position, Quaternion rotation, Vector3 scale)
        {
            var inverseScale = new Vector3(Reciprocal(scale.X), Reciprocal(scale.Y), Reciprocal(scale.Z));
            var matrix = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
            matrix *= Matrix4x4.CreateScale(inverseScale);
            matrix.Translation = -Vector3.TransformNormal(position, matrix);
            return matrix;
        }

        /// <summary>
        /// A perspective projection for a left-handed view space looking down +z, to clip z -1..1.
        /// </summary>
        /// <param name="fieldOfView">The vertical field of view, in degrees.</param>
        /// <param name="aspect">Width over height.</param>
        /// <param name="near">Distance to the near plane, in front of the camera.</param>
        /// <param name="far">Distance to the far plane.</param>
        public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
        {
            var focal = 1f / MathF.Tan(fieldOfView * 0.5f * Scalar.RadiansPerDegree);
            var depth = far - near;
            return new Matrix4x4(
                focal / aspect, 0f, 0f, 0f,
                0f, focal, 0f, 0f,
                0f, 0f, (far + near) / depth, 1f,
                0f, 0f, -2f * far * near / depth, 0f);
        }

        /// <summary>An orthographic projection of the view-space box left..right, bottom..top, near..far, to clip
        /// z -1..1.</summary>
        public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
        {
            var width = right - left;
            var height = top - bottom;
            var depth = far - near;
            return new Matrix4x4(
                2f / width, 0f, 0f, 0f,
                0f, 2f / height, 0f, 0f,
                0f, 0f, 2f / depth, 0f,
                -(right + left) / width, -(top + bottom) / height, -(far + near) / depth, 1f);
        }

        /// <summary>
        /// The projection with its near plane replaced by <paramref name="clipPlane"/>, a plane in view space whose
        /// normal points into the visible side, such as a mirror's surface. Points on the plane land on clip z -1;
        /// x and y are untouched, and the far plane tilts to keep depth within range.
        /// </summary>
        public static Matrix4x4 ObliqueNear(Matrix4x4 projection, Plane clipPlane)
        {
            if (!Matrix4x4.Invert(projection, out var inverse))
                return projection;

            // The far corner of the view volume on the plane's side, taken back from clip space to view space.
            var corner = Vector4.Transform(
                new Vector4(MathF.Sign(clipPlane.Normal.X), MathF.Sign(clipPlane.Normal.Y), 1f, 1f), inverse);
            var plane = new Vector4(clipPlane.Normal, clipPlane.D);
            var reach = Vector4.Dot(plane, corner);
            if (reach == 0f)
                return projection;

            // Clip z becomes scale * (plane . p) - w: -w on the plane, and +w at that far corner.
            var clipW = new Vector4(projection.M14, projection.M24, projection.M34, projection.M44);
            var clipZ = plane * (2f * Vector4.Dot(clipW, corner) / reach) - clipW;
            var result = projection;
            result.M13 = clipZ.X;
            result.M23 = clipZ.Y;
            result.M33 = clipZ.Z;
            result.M43 = clipZ.W;
            return result;
        }

        /// <summary>
        /// The view matrix of a camera at <paramref name="eye"/> looking at <paramref name="target"/>: target ends up
        /// on +z in view space, with up as near to <paramref name="up"/> as it can be.
        /// </summary>
        public static Matrix4x4 LookAt(Vector3 eye, Vector3 target, Vector3 up) =>
            Matrix4x4.InverseTrs(eye, Quaternion.LookRotation(target - eye, up), Vector3.One);
    }

    extension(Matrix4x4 matrix)
    {
        /// <summary>
        /// Splits a matrix made by <see cref="Trs"/> back into its parts. A mirroring matrix gives a negative x
        /// scale. A matrix with shear gives the nearest rotation.
        /// </summary>
        public void DecomposeTrs(out Vector3 position, out Quaternion rotation, out Vector3 scale)
        {
            position = matrix.Translation;
            var x = new Vector3(matrix.M11, matrix.M12, matrix.M13);
            var y = new Vector3(matrix.M21, matrix.M22, matrix.M23);
            var z = new Vector3(matrix.M31, matrix.M32, matrix.M33);
            scale = new Vector3(x.Length(), y.Length(), z.Length());
            if (Vector3.Dot(Vector3.Cross(x, y), z) < 0f)
                scale.X = -scale.X;

            rotation = RotationOfAxes(x, y, z, scale);
        }

        /// <summary>The inverse of this matrix, or the zero matrix when it has none.</summary>
        public Matrix4x4 Inverted => Matrix4x4.Invert(matrix, out var inverse) ? inverse : default;

        /// <summary>A point through the whole matrix, without a projective divide: the translation applies.</summary>
        public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, matrix);

        /// <summary>A point through the whole matrix, divided by w: view or clip space to normalised coordinates.</summary>
        public Vector3 ProjectPoint(Vector3 point)
        {
            var clip = Vector4.Transform(new Vector4(point, 1f), matrix);
            return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }

        /// <summary>An offset through rotation and scale; the translation does not apply.</summary>
        public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, matrix);

        /// <summary>A direction through rotation and scale, keeping its length; the translation does not apply.</summary>
        public Vector3 TransformDirection(Vector3 direction) =>
            Vector3.TransformNormal(direction, matrix).Normalized * direction.Length();
    }

    private static float Reciprocal(float value) => MathF.Abs(value) < ZeroScale ? 0f : 1f / value;

    /// <summary>The rotation that carries the unit axes onto the given ones, once their scale is taken out.</summary>
    private static Quaternion RotationOfAxes(Vector3 x, Vector3 y, Vector3 z, Vector3 scale)
    {
        var zeroAxes = (MathF.Abs(scale.X) < ZeroScale ? 1 : 0)
            + (MathF.Abs(scale.Y) < ZeroScale ? 1 : 0)
            + (MathF.Abs(scale.Z) < ZeroScale ? 1 : 0);
        if (zeroAxes > 1)
            return Quaternion.Identity;

        // A single flattened axis is rebuilt, at right angles to the other two.
        if (MathF.Abs(scale.X) < ZeroScale)
            (y, z, x) = (y / scale.Y, z / scale.Z, Vector3.Normalize(Vector3.Cross(y, z)));
        else if (MathF.Abs(scale.Y) < ZeroScale)
            (x, z, y) = (x / scale.X, z / scale.Z, Vector3.Normalize(Vector3.Cross(z, x)));
        else if (MathF.Abs(scale.Z) < ZeroScale)
            (x, y, z) = (x / scale.X, y / scale.Y, Vector3.Normalize(Vector3.Cross(x, y)));
        else
            (x, y, z) = (x / scale.X, y / scale.Y, z / scale.Z);

        var axes = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(axes));
    }
}
