namespace Corvane.Engine.Particles;

/// <summary>How a <see cref="MinMaxCurve"/> gives its value.</summary>
[Script]
public enum MinMaxCurveMode
{
    /// <summary>One constant, <see cref="MinMaxCurve.ConstantMax"/>.</summary>
    Constant = 0,

    /// <summary><see cref="MinMaxCurve.CurveMax"/> times the multiplier.</summary>
    Curve = 1,

    /// <summary>A value between the two curves, times the multiplier, picked once for each particle.</summary>
    TwoCurves = 2,

    /// <summary>A value between the two constants, picked once for each particle.</summary>
    TwoConstants = 3,
}

/// <summary>
/// A setting of a particle system that may be a constant, a range, a curve or a band between two curves. Curves run
/// over a normalised time: a particle's age over its lifetime, or the system's time over its duration. Where the
/// value is a range, the caller passes the particle's own random fraction, so that it keeps its value as it ages.
/// </summary>
[Script]
public sealed class MinMaxCurve
{
    [Stored] private MinMaxCurveMode mode;
    [Stored] private float constantMin;
    [Stored] private float constantMax;
    [Stored] private Curve? curveMin;
    [Stored] private Curve? curveMax;
    [Stored] private float curveMultiplier = 1f;

    public MinMaxCurve()
    {
    }

    /// <summary>A constant.</summary>
    [Script]
    public MinMaxCurve(float constant) => constantMax = constantMin = constant;

    /// <summary>A range from <paramref name="min"/> to <paramref name="max"/>.</summary>
    [Script]
    public MinMaxCurve(float min, float max) => (mode, constantMin, constantMax) = (MinMaxCurveMode.TwoConstants, min, max);

    /// <summary>A curve times <paramref name="multiplier"/>.</summary>
    public MinMaxCurve(float multiplier, Curve curve) =>
        (mode, curveMultiplier, curveMax) = (MinMaxCurveMode.Curve, multiplier, curve);

    /// <summary>A band between two curves, times <paramref name="multiplier"/>.</summary>
    public MinMaxCurve(float multiplier, Curve min, Curve max) =>
        (mode, curveMultiplier, curveMin, curveMax) = (MinMaxCurveMode.TwoCurves, multiplier, min, max);

    [Script] public MinMaxCurveMode Mode { get => mode; set => mode = value; }

    /// <summary>The value in the constant mode: the same as <see cref="ConstantMax"/>.</summary>
    [Script]
    public float Constant
    {
        get => constantMax;
        set => constantMax = value;
    }

    [Script] public float ConstantMin { get => constantMin; set => constantMin = value; }

    [Script] public float ConstantMax { get => constantMax; set => constantMax = value; }

    [Script] public float CurveMultiplier { get => curveMultiplier; set => curveMultiplier = value; }

    /// <summary>The curve of the curve mode, and the upper one of two.</summary>
    public Curve? Curve { get => curveMax; set => curveMax = value; }

    public Curve? CurveMin { get => curveMin; set => curveMin = value; }

    public Curve? CurveMax { get => curveMax; set => curveMax = value; }

    /// <summary>The value at normalised time <paramref name="time"/> for a particle whose random fraction for this
    /// setting is <paramref name="lerp"/> (0..1).</summary>
    public float Evaluate(float time, float lerp = 1f) => mode switch
    {
        MinMaxCurveMode.Constant => constantMax,
        MinMaxCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
        MinMaxCurveMode.Curve => (curveMax?.Evaluate(time) ?? 0f) * curveMultiplier,
        _ => Scalar.LerpUnclamped(curveMin?.Evaluate(time) ?? 0f, curveMax?.Evaluate(time) ?? 0f, lerp)
            * curveMultiplier,
    };

    /// <summary>The largest value it can take at any time.</summary>
    [Script]
    public float Maximum => mode switch
    {
        MinMaxCurveMode.Constant => constantMax,
        MinMaxCurveMode.TwoConstants => MathF.Max(constantMin, constantMax),
        MinMaxCurveMode.Curve => LargestKey(curveMax) * curveMultiplier,
        _ => MathF.Max(LargestKey(curveMin), LargestKey(curveMax)) * curveMultiplier,
    };

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>A copy that shares no curve with this one.</summary>
    public MinMaxCurve Clone() => new()
    {
        mode = mode,
        constantMin = constantMin,
        constantMax = constantMax,
        curveMultiplier = curveMultiplier,
        curveMin = Copy(curveMin),
        curveMax = Copy(curveMax),
    };

    private static float LargestKey(Curve? curve)
    {
        if (curve is null || curve.Count == 0)
            return 0f;
        var largest = float.MinValue;
        for (var i = 0; i < curve.Count; i++)
            largest = MathF.Max(largest, curve[i].Value);
        return largest;
    }

    private static Curve? Copy(Curve? curve) =>
        curve is null ? null : new Curve(curve.Keys) { PreWrap = curve.PreWrap, PostWrap = curve.PostWrap };
}
