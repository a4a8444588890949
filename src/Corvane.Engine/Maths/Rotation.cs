namespace Corvane.Engine.Maths;

/// <summary>
/// Our members on <see cref="Quaternion"/>: rotations from Euler angles, angle and axis, a look direction or a pair of
/// directions, and the way back; turning a vector; stepping and blending between rotations. Angles are in degrees.
/// </summary>
/// <remarks>
/// <para>
/// The frame is left-handed: x right, y up, z forward. A positive turn about an axis is clockwise seen down the axis,
/// so a yaw of 90 turns forward into right and a pitch of 90 turns forward into down.
/// </para>
/// <para>
/// Composition: <c>b * a</c> is the rotation <c>a</c>, then <c>b</c>. Read right to left, as a column-vector
/// product: <c>(b * a).Rotate(v) == b.Rotate(a.Rotate(v))</c>. <see cref="Quaternion.Concatenate"/>(a, b) is the
/// same product, named in the order the rotations happen. Matrices of System.Numerics multiply row vectors, so
/// there the order reads left to right: the matrix of <c>b * a</c> is <c>Matrix(a) * Matrix(b)</c>.
/// A child's world rotation is <c>parent * local</c>.
/// </para>
/// </remarks>
public static class Rotation
{
    /// <summary>Above this, the cosine of half the angle between two rotations means they are the same.</summary>
    private const float SameRotationCosine = 1f - 1e-6f;

    /// <summary>Above this sine of pitch (about 89.97 degrees), yaw and roll turn about the same axis.</summary>
    private const float GimbalLockSine = 0.99999f;

    /// <summary>Quaternions shorter than this have no rotation in them; they are taken as the identity.</summary>
    private const float ShortestQuaternion = 1e-10f;

    extension(Quaternion)
    {
        /// <summary>
        /// The rotation by Euler angles in degrees, applied roll (about z) first, then pitch (about x), then yaw
        /// (about y): <c>Yaw(y) * Pitch(x) * Roll(z)</c>.
        /// </summary>
        public static Quaternion FromEuler(float x, float y, float z)
        {
            var (sinPitch, cosPitch) = MathF.SinCos(x * 0.5f * Scalar.RadiansPerDegree);
            var (sinYaw, cosYaw) = MathF.SinCos(y * 0.5f * Scalar.RadiansPerDegree);
            var (sinRoll, cosRoll) = MathF.SinCos(z * 0.5f * Scalar.RadiansPerDegree);
            return new Quaternion(
                cosYaw * sinPitch * cosRoll + sinYaw * cosPitch * sinRoll,
                sinYaw * cosPitch * cosRoll - cosYaw * sinPitch * sinRoll,
                cosYaw * cosPitch * sinRoll - sinYaw * sinPitch * cosRoll,
                cosYaw * cosPitch * cosRoll + sinYaw * sinPitch * sinRoll);
        }

        /// <inheritdoc cref="FromEuler(float, float, float)"/>
        public static Quaternion FromEuler(Vector3 degrees) => Quaternion.FromEuler(degrees.X, degrees.Y, degrees.Z);

        /// <summary>The rotation by <paramref name="degrees"/> about <paramref name="axis"/>, which need not be of
        /// unit length. A zero axis gives the identity.</summary>
        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            var unit = axis.Normalized;
            if (unit == Vector3.Zero)
                return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(unit, degrees * Scalar.RadiansPerDegree);
        }

        /// <inheritdoc cref="LookRotation(Vector3, Vector3)"/>
        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.Up);

        /// <summary>
        /// The rotation that turns forward (+z) into <paramref name="forward"/>, with its up as near to
        /// <paramref name="up"/> as it can be. Looking along zero gives the identity; looking along up itself gives
        /// the shortest turn of forward onto that direction.
        /// </summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var f = forward.Normalized;
            if (f == Vector3.Zero)
                return Quaternion.Identity;

            var right = Vector3.Cross(up.Normalized, f).Normalized;
            if (right == Vector3.Zero)
                return Quaternion.FromToRotation(Vector3.Forward, f);

            var trueUp = Vector3.Cross(f, right);
            var basis = new Matrix4x4(
                right.X, right.Y, right.Z, 0f,
                trueUp.X, trueUp.Y, trueUp.Z, 0f,
                f.X, f.Y, f.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        }

        /// <summary>
        /// The shortest rotation that turns the direction of <paramref name="from"/> into that of
        /// <paramref name="to"/>. Opposite directions turn half a turn about a perpendicular, preferring up, so that
        /// turning forward into back is a yaw. A zero vector gives the identity.
        /// </summary>
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var a = from.Normalized;
            var b = to.Normalized;
            if (a == Vector3.Zero || b == Vector3.Zero)
                return Quaternion.Identity;

            var cosine = Vector3.Dot(a, b);
            if (cosine < -SameRotationCosine)
            {
                var axis = Vector3Extensions.PerpendicularTo(a);
                return new Quaternion(axis, 0f);
            }

            // Half-way between the identity and the full turn: (a x b, 1 + a . b) has half the angle of a to b.
            return Quaternion.Normalize(new Quaternion(Vector3.Cross(a, b), 1f + cosine));
        }

        /// <summary>The angle in degrees, 0..180, that turns one rotation into the other.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            var between = Quaternion.Conjugate(a.SafeNormalized()) * b.SafeNormalized();
            var sine = new Vector3(between.X, between.Y, between.Z).Length();
            return 2f * MathF.Atan2(sine, MathF.Abs(between.W)) * Scalar.DegreesPerRadian;
        }

        /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most
        /// <paramref name="maxDegreesDelta"/>, never past it.</summary>
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            var angle = Quaternion.Angle(from, to);
            if (angle == 0f)
                return to;
            return Quaternion.SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        /// <summary>Blends along the shorter arc from <paramref name="a"/> to <paramref name="b"/>, with
        /// <paramref name="t"/> clamped to 0..1.</summary>
        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) =>
            Quaternion.SlerpUnclamped(a, b, Scalar.Clamp01(t));

        /// <summary>Blends along the shorter arc from <paramref name="a"/> to <paramref name="b"/>; a
        /// <paramref name="t"/> outside 0..1 carries on along the same great circle. The result has unit length.</summary>
        public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
        {
            a = a.SafeNormalized();
            b = b.SafeNormalized();
            var cosine = Quaternion.Dot(a, b);
            if (cosine < 0f)
            {
                b = Quaternion.Negate(b);
                cosine = -cosine;
            }

            if (cosine > SameRotationCosine)
                return (a + (b - a) * t).SafeNormalized();

            var angle = MathF.Acos(cosine);
            var sine = MathF.Sin(angle);
            var weightA = MathF.Sin((1f - t) * angle) / sine;
            var weightB = MathF.Sin(t * angle) / sine;
            return (a * weightA + b * weightB).SafeNormalized();
        }
    }

    extension(Quaternion rotation)
    {
        /// <summary>
        /// The Euler angles in degrees, each in 0..360, with pitch (x) within 90 either way of level, so in 0..90 or
        /// 270..360. <c>Quaternion.FromEuler(q.EulerAngles)</c> is <c>q</c> again. Pitched straight up or down, yaw and
        /// roll turn about one axis, and all of that turn is read as yaw.
        /// </summary>
        public Vector3 EulerAngles
        {
            get
            {
                var q = rotation.SafeNormalized();
                var (x, y, z, w) = (q.X, q.Y, q.Z, q.W);

                // Rows of the rotation matrix that the angles are read from; forward is row three.
                var forward = new Vector3(2f * (x * z + w * y), 2f * (y * z - w * x), 1f - 2f * (x * x + y * y));
                var sinPitch = Scalar.Clamp(-forward.Y, -1f, 1f);
                var pitch = MathF.Asin(sinPitch);

                float yaw, roll;
                if (MathF.Abs(sinPitch) < GimbalLockSine)
                {
                    yaw = MathF.Atan2(forward.X, forward.Z);
                    roll = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
                }
                else
                {
                    var rightX = 1f - 2f * (y * y + z * z);
                    var rightZ = 2f * (x * z - w * y);
                    yaw = MathF.Atan2(-rightZ, rightX);
                    roll = 0f;
                }

                return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
            }
        }

        /// <summary>The rotation as an angle in degrees, 0..180, about a unit axis; the identity gives 0 about x.</summary>
        public void ToAngleAxis(out float degrees, out Vector3 axis)
        {
            var q = rotation.SafeNormalized();
            if (q.W < 0f)
                q = Quaternion.Negate(q);
            var vector = new Vector3(q.X, q.Y, q.Z);
            var sine = vector.Length();
            if (sine < 1e-6f)
            {
                degrees = 0f;
                axis = Vector3.Right;
                return;
            }

            degrees = 2f * MathF.Atan2(sine, q.W) * Scalar.DegreesPerRadian;
            axis = vector / sine;
        }

        /// <summary>The vector turned by this rotation.</summary>
        public Vector3 Rotate(Vector3 vector) => Vector3.Transform(vector, rotation);

        /// <summary>Where this rotation turns forward (+z).</summary>
        public Vector3 Forward => Vector3.Transform(Vector3.Forward, rotation);

        /// <summary>Where this rotation turns up (+y).</summary>
        public Vector3 Up => Vector3.Transform(Vector3.Up, rotation);

        /// <summary>Where this rotation turns right (+x).</summary>
        public Vector3 Right => Vector3.Transform(Vector3.Right, rotation);

        /// <summary>The rotation that undoes this one; the identity for a zero quaternion.</summary>
        public Quaternion Inverted
        {
            get
            {
                var lengthSquared = rotation.LengthSquared();
                if (lengthSquared < ShortestQuaternion)
                    return Quaternion.Identity;
                return Quaternion.Conjugate(rotation) * (1f / lengthSquared);
            }
        }

        private Quaternion SafeNormalized()
        {
            var lengthSquared = rotation.LengthSquared();
            if (lengthSquared < ShortestQuaternion)
                return Quaternion.Identity;
            return rotation * (1f / MathF.Sqrt(lengthSquared));
        }
    }

    /// <summary>Radians to degrees in [0, 360).</summary>
    private static float WrapDegrees(float radians)
    {
        var degrees = radians * Scalar.DegreesPerRadian;
        if (degrees < 0f)
            degrees += 360f;
        return degrees >= 360f ? degrees - 360f : degrees;
    }
}
