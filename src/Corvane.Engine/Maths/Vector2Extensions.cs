namespace Corvane.Engine.Maths;

/// <summary>
/// Our members on <see cref="Vector2"/>: a normalisation that is safe on tiny vectors, angles in degrees, easing
/// towards a target, and a printed form, "(1.0, 2.0)", that parses back. Mirroring is System.Numerics'
/// <see cref="Vector2.Reflect"/>.
/// </summary>
public static class Vector2Extensions
{
    /// <summary>
    /// Reads "(x, y)" split at its commas: false, with the zero vector, for a text of the wrong shape, while a part
    /// that is no number throws (where the span form says false).
    /// </summary>
    /// <exception cref="FormatException">A part is not a number.</exception>
    public static bool TryParse(string text, ref Vector2 v)
    {
        Span<float> parts = stackalloc float[2];
        var parsed = MathsText.TrySplit(text, parts);
        v = parsed ? new Vector2(parts[0], parts[1]) : Vector2.Zero;
        return parsed;
    }

    extension(Vector2)
    {
        /// <summary>The angle between two vectors in degrees, 0..180; 0 when either is (nearly) zero.</summary>
        public static float Angle(Vector2 from, Vector2 to)
        {
            var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (lengths < 1e-15f)
                return 0f;
            var cosine = Scalar.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f);
            return MathF.Acos(cosine) * Scalar.DegreesPerRadian;
        }

        /// <summary>The angle between two vectors in degrees, -180..180, positive counter-clockwise (x towards y).</summary>
        public static float SignedAngle(Vector2 from, Vector2 to)
        {
            var angle = Vector2.Angle(from, to);
            return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
        }

        /// <summary>Steps towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            var delta = target - current;
            var distance = delta.Length();
            if (distance <= maxDistanceDelta || distance == 0f)
                return target;
            return current + delta * (maxDistanceDelta / distance);
        }

        /// <inheritdoc cref="Scalar.SmoothDamp"/>
        public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime,
            float deltaTime, float maxSpeed = float.PositiveInfinity)
        {
            if (!(deltaTime > 0f))
                return current;

            var spring = new Scalar.Spring(smoothTime, deltaTime);
            var change = Vector2.ClampMagnitude(current - target, maxSpeed * spring.SmoothTime);
            var limitedTarget = current - change;

            var temp = (velocity + spring.Omega * change) * deltaTime;
            velocity = (velocity - spring.Omega * temp) * spring.Decay;
            var result = limitedTarget + (change + temp) * spring.Decay;

            // The approximation can carry past the target; arrive there instead, at rest.
            if (Vector2.Dot(target - current, result - target) > 0f)
            {
                result = target;
                velocity = Vector2.Zero;
            }

            return result;
        }

        /// <summary>The vector, shortened to <paramref name="maxLength"/> if it is longer. A negative limit is 0.</summary>
        public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
        {
            maxLength = MathF.Max(maxLength, 0f);
            var lengthSquared = vector.LengthSquared();
            if (lengthSquared <= maxLength * maxLength)
                return vector;
            return vector * (maxLength / MathF.Sqrt(lengthSquared));
        }

        /// <summary>The component-wise product, the same as <c>a * b</c>.</summary>
        public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;

        /// <summary>Reads a printed form such as "(1.0, 2.0)"; throws <see cref="FormatException"/> if it is not one.</summary>
        public static Vector2 Parse(string text) =>
            Vector2.TryParse(text, out var vector)
                ? vector
                : throw new FormatException($"\"{text}\" is not a 2-vector such as \"(1.0, 2.0)\"");

        /// <summary>Reads a printed form such as "(1.0, 2.0)".</summary>
        public static bool TryParse(ReadOnlySpan<char> text, out Vector2 vector)
        {
            Span<float> values = stackalloc float[2];
            var scanner = new MathsText.Scanner(text);
            var parsed = scanner.TakeTuple(values) && scanner.IsAtEnd();
            vector = new Vector2(values[0], values[1]);
            return parsed;
        }
    }

    extension(Vector2 vector)
    {
        /// <summary>The vector scaled to length 1, or zero when it is shorter than <see cref="Tolerance.NormalizeLength"/>.</summary>
        public Vector2 Normalized
        {
            get
            {
                var length = vector.Length();
                return length < Tolerance.NormalizeLength ? Vector2.Zero : vector / length;
            }
        }

        /// <summary>True when the vectors are closer than the square root of <see cref="Tolerance.EqualSquaredDistance"/>.</summary>
        public bool ApproximatelyEquals(Vector2 other) =>
            Vector2.DistanceSquared(vector, other) < Tolerance.EqualSquaredDistance;

        /// <summary>Prints "(x, y)" in the invariant culture, each number in <paramref name="format"/>.</summary>
        public string Format(string format = "F1") => MathsText.Tuple([vector.X, vector.Y], format);
    }
}
