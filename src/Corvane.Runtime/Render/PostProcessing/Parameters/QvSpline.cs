using Corvane.Engine.Maths;

namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>
/// A curve with its values sampled at 128 even steps over 0 to 1, refilled at most once a rendered frame. A looping
/// curve, such as a hue curve, wraps one period (<see cref="Range"/>) past both ends.
/// </summary>
public sealed class QvSpline
{
    public const int Precision = 128;
    public const float Step = 1f / Precision;

    [Stored] public Curve curve = new();
    [Stored("m_Loop")] public bool Loop;
    [Stored("m_ZeroValue")] public float ZeroValue;
    [Stored("m_Range")] public float Range;

    /// <summary>The rendered frame the samples were last filled in; -1 before the first fill.</summary>
    public int frameCount = -1;

    public readonly float[] cachedData = new float[Precision];

    private Curve? internalLoopingCurve;

    public QvSpline()
    {
    }

    public QvSpline(Curve curve, float zeroValue, bool loop, Vector2 bounds)
    {
        this.curve = curve;
        ZeroValue = zeroValue;
        Loop = loop;
        Range = bounds.Length();
    }

    /// <summary>Fills the samples from the curve, unless they were filled in this frame already.</summary>
    public void Cache(int frame)
    {
        if (frame == frameCount)
            return;
        Refill();
    }

    /// <summary>Fills the samples from the curve now.</summary>
    public void Refill()
    {
        var length = curve.Count;
        if (Loop && length > 1)
            BuildLoopingCurve(length);
        for (var i = 0; i < Precision; i++)
            cachedData[i] = Evaluate(i * Step, length);
        frameCount = Time.RenderedFrameCount;
    }

    public float Evaluate(float t) => Evaluate(t, curve.Count);

    public float Evaluate(float t, int length)
    {
        if (length == 0)
            return ZeroValue;
        if (Loop && length > 1 && internalLoopingCurve is { } looping)
            return looping.Evaluate(t);
        return curve.Evaluate(t);
    }

    public override int GetHashCode() => unchecked(17 * 23 + curve.GetHashCode());

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>The curve's keys with the last one repeated a period early and the first a period late.</summary>
    private void BuildLoopingCurve(int length)
    {
        var looping = internalLoopingCurve ??= new Curve();
        while (looping.Count > 0)
            looping.RemoveKey(looping.Count - 1);
        for (var i = 0; i < length; i++)
            looping.AddKey(curve[i]);
        var last = curve[length - 1];
        var first = curve[0];
        looping.AddKey(last with { Time = last.Time - Range });
        looping.AddKey(first with { Time = first.Time + Range });
    }
}
