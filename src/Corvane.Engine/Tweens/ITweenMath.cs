namespace Corvane.Engine.Tweens;

/// <summary>How a tweened type blends between two values; the blend may lie outside 0..1.</summary>
internal interface ITweenMath<T>
{
    static abstract T Blend(T from, T to, float blend);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Blend(float from, float to, float blend) => from + (to - from) * blend;
}

/// <summary>Whole steps: the blended value rounded, halves to even.</summary>
internal readonly struct IntMath : ITweenMath<int>
{
    public static int Blend(int from, int to, float blend) => (int)MathF.Round(from + (to - (float)from) * blend);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Blend(Vector2 from, Vector2 to, float blend) => from + (to - from) * blend;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Blend(Vector3 from, Vector3 to, float blend) => from + (to - from) * blend;
}

internal readonly struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Blend(Vector4 from, Vector4 to, float blend) => from + (to - from) * blend;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Blend(Color from, Color to, float blend) => Color.LerpUnclamped(from, to, blend);
}

/// <summary>Rotations turn along the shorter arc.</summary>
internal readonly struct RotationMath : ITweenMath<Quaternion>
{
    public static Quaternion Blend(Quaternion from, Quaternion to, float blend) => Quaternion.Slerp(from, to, blend);
}
