namespace Corvane.Engine.Tweens;

/// <summary>
/// Starts tweens of any value through a getter and a setter, and kills them all. <c>To</c> reads the start from the
/// getter when the tween starts (after its delay); <c>FromTo</c> plays between two given values. With a
/// <c>target</c>, nothing is read or set once the target is destroyed, though the tween still completes. Typed
/// shortcuts (<see cref="TransformTweens"/>, <see cref="MaterialTweens"/>) are one call to these each.
/// </summary>
public static class Tweening
{
    /// <summary>How many tweens of the running engine are playing.</summary>
    public static int PlayingCount => EngineHost.Current?.Tweens.PlayingCount ?? 0;

    /// <summary>Kills every playing tween of the running engine, by default without completing them.</summary>
    public static void KillAll(bool complete = false) => EngineHost.Current?.Tweens.KillAll(complete);

    public static Tween To(
        Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null) =>
        new ValueTween<float, FloatMath>(getter, setter, end, end, duration, target);

    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration, EngineObject? target = null) =>
        new ValueTween<int, IntMath>(getter, setter, end, end, duration, target);

    public static Tween To(
        Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, EngineObject? target = null) =>
        new ValueTween<Vector2, Vector2Math>(getter, setter, end, end, duration, target);

    public static Tween To(
        Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target = null) =>
        new ValueTween<Vector3, Vector3Math>(getter, setter, end, end, duration, target);

    public static Tween To(
        Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, EngineObject? target = null) =>
        new ValueTween<Vector4, Vector4Math>(getter, setter, end, end, duration, target);

    public static Tween To(
        Func<Color> getter, Action<Color> setter, Color end, float duration, EngineObject? target = null) =>
        new ValueTween<Color, ColorMath>(getter, setter, end, end, duration, target);

    public static Tween To(
        Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration,
        EngineObject? target = null) =>
        new ValueTween<Quaternion, RotationMath>(getter, setter, end, end, duration, target);

    public static Tween FromTo(float from, float to, float duration, Action<float> setter, EngineObject? target = null) =>
        new ValueTween<float, FloatMath>(null, setter, from, to, duration, target);

    public static Tween FromTo(int from, int to, float duration, Action<int> setter, EngineObject? target = null) =>
        new ValueTween<int, IntMath>(null, setter, from, to, duration, target);

    public static Tween FromTo(
        Vector2 from, Vector2 to, float duration, Action<Vector2> setter, EngineObject? target = null) =>
        new ValueTween<Vector2, Vector2Math>(null, setter, from, to, duration, target);

    public static Tween FromTo(
        Vector3 from, Vector3 to, float duration, Action<Vector3> setter, EngineObject? target = null) =>
        new ValueTween<Vector3, Vector3Math>(null, setter, from, to, duration, target);

    public static Tween FromTo(
        Vector4 from, Vector4 to, float duration, Action<Vector4> setter, EngineObject? target = null) =>
        new ValueTween<Vector4, Vector4Math>(null, setter, from, to, duration, target);

    public static Tween FromTo(Color from, Color to, float duration, Action<Color> setter, EngineObject? target = null) =>
        new ValueTween<Color, ColorMath>(null, setter, from, to, duration, target);

    public static Tween FromTo(
        Quaternion from, Quaternion to, float duration, Action<Quaternion> setter, EngineObject? target = null) =>
        new ValueTween<Quaternion, RotationMath>(null, setter, from, to, duration, target);
}
