namespace Corvane.Engine.Maths;

/// <summary>
/// Our members on <see cref="Vector4"/>: a normalisation that is safe on tiny vectors, projection, stepping towards a
/// target, and a printed form, "(1.0, 2.0, 3.0, 4.0)", that parses back.
/// </summary>
public static class Vector4Extensions
{
    /// <inheritdoc cref="Vector2Extensions.TryParse(string, ref Vector2)"/>
    public static bool TryParse(string text, ref Vector4 v)
    {
        Span<float> parts = stackalloc float[4];
        var parsed = MathsText.TrySplit(text, parts);
        v = parsed ? new Vector4(parts[0], parts[1], parts[2], parts[3]) : Vector4.Zero;
        return parsed;
    }

    extension(Vector4)
    {
        /// <summary>The part of <paramref name="vector"/> along <paramref name="onNormal"/>; zero for a zero normal.</summary>
        public static Vector4 Project(Vector4 vector, Vector4 onNormal)
        {
            var lengthSquared = onNormal.LengthSquared();
            if (lengthSquared < 1e-15f)
                return Vector4.Zero;
            return onNormal * (Vector4.Dot(vector, onNormal) / lengthSquared);
        }

        /// <summary>Steps towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
        public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
        {
            var delta = target - current;
            var distance = delta.Length();
            if (distance <= maxDistanceDelta || distance == 0f)
                return target;
            return current + delta * (maxDistanceDelta / distance);
        }

        /// <summary>The component-wise product, the same as <c>a * b</c>.</summary>
        public static Vector4 Scale(Vector4 a, Vector4 b) => a * b;

        /// <summary>Reads a printed form such as "(1.0, 2.0, 3.0, 4.0)"; throws <see cref="FormatException"/> if it
        /// is not one.</summary>
        public static Vector4 Parse(string text) =>
            Vector4.TryParse(text, out var vector)
                ? vector
                : throw new FormatException($"\"{text}\" is not a 4-vector such as \"(1.0, 2.0, 3.0, 4.0)\"");

        /// <summary>Reads a printed form such as "(1.0, 2.0, 3.0, 4.0)".</summary>
        public static bool TryParse(ReadOnlySpan<char> text, out Vector4 vector)
        {
            Span<float> values = stackalloc float[4];
            var scanner = new MathsText.Scanner(text);
            var parsed = scanner.TakeTuple(values) && scanner.IsAtEnd();
            vector = new Vector4(values[0], values[1], values[2], values[3]);
            return parsed;
        }
    }

    extension(Vector4 vector)
    {
        /// <summary>The vector scaled to length 1, or zero when it is shorter than <see cref="Tolerance.NormalizeLength"/>.</summary>
        public Vector4 Normalized
        {
            get
            {
                var length = vector.Length();
                return length < Tolerance.NormalizeLength ? Vector4.Zero : vector / length;
            }
        }

        /// <summary>True when the vectors are closer than the square root of <see cref="Tolerance.EqualSquaredDistance"/>.</summary>
        public bool ApproximatelyEquals(Vector4 other) =>
            Vector4.DistanceSquared(vector, other) < Tolerance.EqualSquaredDistance;

        /// <summary>Prints "(x, y, z, w)" in the invariant culture, each number in <paramref name="format"/>.</summary>
        public string Format(string format = "F1") =>
            MathsText.Tuple([vector.X, vector.Y, vector.Z, vector.W], format);
    }
}
