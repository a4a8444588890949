namespace Corvane.Engine.Maths;

/// <summary>
/// Our members on <see cref="Vector3"/>: the directions of the left-handed frame (x right, y up, z forward), a
/// normalisation that is safe on tiny vectors, angles in degrees, projections, easing towards a target, a spherical
/// blend, and a printed form, "(1.0, 2.0, 3.0)", that parses back. Mirroring is System.Numerics'
/// <see cref="Vector3.Reflect"/>.
/// </summary>
public static class Vector3Extensions
{
    /// <inheritdoc cref="Vector2Extensions.TryParse(string, ref Vector2)"/>
    public static bool TryParse(string text, ref Vector3 v)
    {
        Span<float> parts = stackalloc float[3];
        var parsed = MathsText.TrySplit(text, parts);
        v = parsed ? new Vector3(parts[0], parts[1], parts[2]) : Vector3.Zero;
        return parsed;
    }

    /// <summary>Below this, the sine of the angle between two directions counts as zero: they are (anti)parallel.</summary>
    private const float ParallelSine = 1e-4f;

    extension(Vector3)
    {
        public static Vector3 Forward => new(0f, 0f, 1f);
        public static Vector3 Back => new(0f, 0f, -1f);
        public static Vector3 Up => new(0f, 1f, 0f);
        public static Vector3 Down => new(0f, -1f, 0f);
        public static Vector3 Right => new(1f, 0f, 0f);
        public static Vector3 Left => new(-1f, 0f, 0f);

        /// <summary>The angle between two vectors in degrees, 0..180; 0 when either is (nearly) zero.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (lengths < 1e-15f)
                return 0f;
            var cosine = Scalar.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
            return MathF.Acos(cosine) * Scalar.DegreesPerRadian;
        }

        /// <summary>
        /// The angle between two vectors in degrees, -180..180: positive when turning <paramref name="from"/> into
        /// <paramref name="to"/> is a positive turn about <paramref name="axis"/>, as in
        /// <c>Quaternion.AngleAxis</c>. Seen down the axis, positive turns are clockwise.
        /// </summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            var angle = Vector3.Angle(from, to);
            return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
        }

        /// <summary>The part of <paramref name="vector"/> along <paramref name="onNormal"/>; zero for a zero normal.</summary>
        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            var lengthSquared = onNormal.LengthSquared();
            if (lengthSquared < 1e-15f)
                return Vector3.Zero;
            return onNormal * (Vector3.Dot(vector, onNormal) / lengthSquared);
        }

        /// <summary>The part of <paramref name="vector"/> within the plane through the origin with that normal.</summary>
        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) =>
            vector - Vector3.Project(vector, planeNormal);

        /// <summary>Steps towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var delta = target - current;
            var distance = delta.Length();
            if (distance <= maxDistanceDelta || distance == 0f)
                return target;
            return current + delta * (maxDistanceDelta / distance);
        }

        /// <inheritdoc cref="Scalar.SmoothDamp"/>
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
            float deltaTime, float maxSpeed = float.PositiveInfinity)
        {
            if (!(deltaTime > 0f))
                return current;

            var spring = new Scalar.Spring(smoothTime, deltaTime);
            var change = Vector3.ClampMagnitude(current - target, maxSpeed * spring.SmoothTime);
            var limitedTarget = current - change;

            var temp = (velocity + spring.Omega * change) * deltaTime;
            velocity = (velocity - spring.Omega * temp) * spring.Decay;
            var result = limitedTarget + (change + temp) * spring.Decay;

            // The approximation can carry past the target; arrive there instead, at rest.
            if (Vector3.Dot(target - current, result - target) > 0f)
            {
                result = target;
                velocity = Vector3.Zero;
            }

            return result;
        }

        /// <summary>The vector, shortened to <paramref name="maxLength"/> if it is longer. A negative limit is 0.</summary>
        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            maxLength = MathF.Max(maxLength, 0f);
            var lengthSquared = vector.LengthSquared();
            if (lengthSquared <= maxLength * maxLength)
                return vector;
            return vector * (maxLength / MathF.Sqrt(lengthSquared));
        }

        /// <summary>The component-wise product, the same as <c>a * b</c>.</summary>
        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        /// <summary>
        /// Turns <paramref name="from"/> towards <paramref name="to"/> along the arc between their directions, and
        /// blends their lengths, with <paramref name="t"/> clamped to 0..1. Opposite vectors turn through a
        /// perpendicular, preferring one towards up; a (nearly) zero vector blends in a straight line.
        /// </summary>
        public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
        {
            t = Scalar.Clamp01(t);
            var fromLength = from.Length();
            var toLength = to.Length();
            if (fromLength < Tolerance.NormalizeLength || toLength < Tolerance.NormalizeLength)
                return Vector3.Lerp(from, to, t);

            var a = from / fromLength;
            var b = to / toLength;
            var length = Scalar.LerpUnclamped(fromLength, toLength, t);
            var cosine = Scalar.Clamp(Vector3.Dot(a, b), -1f, 1f);

            // The direction in the plane of a and b, at right angles to a, that leads towards b.
            var side = b - a * cosine;
            var sideLength = side.Length();
            if (sideLength < ParallelSine)
            {
                if (cosine > 0f)
                    return Vector3.Lerp(a, b, t).Normalized * length;
                side = PerpendicularTo(a);
            }
            else
            {
                side /= sideLength;
            }

            var angle = MathF.Acos(cosine) * t;
            var (sine, cos) = MathF.SinCos(angle);
            return (a * cos + side * sine) * length;
        }

        /// <summary>Reads a printed form such as "(1.0, 2.0, 3.0)"; throws <see cref="FormatException"/> if it is not one.</summary>
        public static Vector3 Parse(string text) =>
            Vector3.TryParse(text, out var vector)
                ? vector
                : throw new FormatException($"\"{text}\" is not a 3-vector such as \"(1.0, 2.0, 3.0)\"");

        /// <summary>Reads a printed form such as "(1.0, 2.0, 3.0)".</summary>
        public static bool TryParse(ReadOnlySpan<char> text, out Vector3 vector)
        {
            var scanner = new MathsText.Scanner(text);
            return TryTake(ref scanner, out vector) && scanner.IsAtEnd();
        }
    }

    extension(Vector3 vector)
    {
        /// <summary>The vector scaled to length 1, or zero when it is shorter than <see cref="Tolerance.NormalizeLength"/>.</summary>
        public Vector3 Normalized
        {
            get
            {
                var length = vector.Length();
                return length < Tolerance.NormalizeLength ? Vector3.Zero : vector / length;
            }
        }

        /// <summary>True when the vectors are closer than the square root of <see cref="Tolerance.EqualSquaredDistance"/>.</summary>
        public bool ApproximatelyEquals(Vector3 other) =>
            Vector3.DistanceSquared(vector, other) < Tolerance.EqualSquaredDistance;

        /// <summary>Prints "(x, y, z)" in the invariant culture, each number in <paramref name="format"/>.</summary>
        public string Format(string format = "F1") => MathsText.Tuple([vector.X, vector.Y, vector.Z], format);
    }

    /// <summary>A unit vector at right angles to <paramref name="unit"/>: the part of up across it, or else of right.</summary>
    internal static Vector3 PerpendicularTo(Vector3 unit)
    {
        var across = Vector3.ProjectOnPlane(Vector3.Up, unit);
        if (across.LengthSquared() < 1e-6f)
            across = Vector3.ProjectOnPlane(Vector3.Right, unit);
        return Vector3.Normalize(across);
    }

    internal static bool TryTake(ref MathsText.Scanner scanner, out Vector3 vector)
    {
        Span<float> values = stackalloc float[3];
        var taken = scanner.TakeTuple(values);
        vector = new Vector3(values[0], values[1], values[2]);
        return taken;
    }
}
