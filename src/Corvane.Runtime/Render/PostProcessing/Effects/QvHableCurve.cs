namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>
/// A filmic tone curve of three power segments (toe, a straight middle, shoulder), built from the grading settings'
/// tone-curve values. Kept with those settings for tools; no rendering path reads it.
/// </summary>
public sealed class QvHableCurve
{
    private readonly Segment[] segments = [new(), new(), new()];

    public float WhitePoint { get; private set; }

    public float InverseWhitePoint { get; private set; }

    public float X0 { get; private set; }

    public float X1 { get; private set; }

    /// <summary>The curve's values as shader vectors: (inverse white point, x0, x1, 0), then A and B of each segment.</summary>
    public Uniforms UniformValues => new(this);

    /// <summary>Maps the user's values to the segments' parameters and builds the curve, reaching 1 at the white point.</summary>
    public void Init(float toeStrength, float toeLength, float shoulderStrength, float shoulderLength,
        float shoulderAngle, float gamma)
    {
        toeLength = MathF.Pow(Math.Clamp(toeLength, 0f, 1f), 2.2f);
        var toeX = toeLength * 0.5f;
        var toeY = (1f - Math.Clamp(toeStrength, 0f, 1f)) * toeX;
        var rise = (1f - Math.Clamp(shoulderStrength, 1e-5f, 0.99999f)) * (1f - toeY);
        var shoulderX = toeX + rise;
        var shoulderY = toeY + rise;
        var length = MathF.Max(shoulderLength, 0f);
        var white = toeX + (1f - toeY) + MathF.Pow(2f, length) - 1f;
        var angle = Math.Clamp(shoulderAngle, 0f, 1f);
        var overshootX = white * 2f * angle * length;
        var overshootY = 0.5f * angle * length;
        Build(toeX, toeY, shoulderX, shoulderY, white, overshootX, overshootY, MathF.Max(gamma, 1e-5f));
    }

    public float Eval(float x)
    {
        var normalised = x * InverseWhitePoint;
        var index = normalised < X0 ? 0 : normalised < X1 ? 1 : 2;
        return segments[index].Eval(normalised);
    }

    private void Build(float toeX, float toeY, float shoulderX, float shoulderY, float white, float overshootX,
        float overshootY, float gamma)
    {
        WhitePoint = white;
        InverseWhitePoint = 1f / white;
        X0 = toeX / white;
        X1 = shoulderX / white;
        var nx0 = X0;
        var ny0 = toeY;
        var nx1 = X1;
        var ny1 = shoulderY;

        // The straight middle passes through both joints; its slope sets the others' at the joints.
        var slope = (ny1 - ny0) / MathF.Max(nx1 - nx0, 1e-5f);
        var offset = ny0 - slope * nx0;
        var middle = segments[1];
        middle.offsetX = -offset / slope;
        middle.offsetY = 0f;
        middle.scaleX = 1f;
        middle.scaleY = 1f;
        middle.lnA = gamma * MathF.Log(slope);
        middle.B = gamma;

        var toeSlope = EvalDerivativeLinearGamma(slope, offset, gamma, nx0);
        var shoulderSlope = EvalDerivativeLinearGamma(slope, offset, gamma, nx1);
        ny0 = MathF.Max(1e-5f, MathF.Pow(ny0, gamma));
        ny1 = MathF.Max(1e-5f, MathF.Pow(ny1, gamma));
        var overshootTop = MathF.Pow(1f + overshootY, gamma) - 1f;

        var toe = segments[0];
        toe.offsetX = 0f;
        toe.offsetY = 0f;
        toe.scaleX = 1f;
        toe.scaleY = 1f;
        SolveAB(out toe.lnA, out toe.B, nx0, ny0, toeSlope);

        var shoulder = segments[2];
        var x0s = (1f + overshootX / white) - nx1;
        var y0s = (1f + overshootTop) - ny1;
        SolveAB(out var lnA, out var b, x0s, y0s, shoulderSlope);
        shoulder.offsetX = 1f + overshootX / white;
        shoulder.offsetY = 1f + overshootTop;
        shoulder.scaleX = -1f;
        shoulder.scaleY = -1f;
        shoulder.lnA = lnA;
        shoulder.B = b;

        // Scale every segment so that the white point comes out at exactly 1.
        var scale = 1f / MathF.Max(shoulder.Eval(1f), 1e-5f);
        foreach (var segment in segments)
        {
            segment.offsetY *= scale;
            segment.scaleY *= scale;
        }
    }

    private static float EvalDerivativeLinearGamma(float slope, float offset, float gamma, float x) =>
        gamma * slope * MathF.Pow(MathF.Max(slope * x + offset, 1e-5f), gamma - 1f);

    /// <summary>The power curve y = e^(lnA) x^B through (x, y) with that slope there.</summary>
    private static void SolveAB(out float lnA, out float b, float x, float y, float slope)
    {
        b = slope * MathF.Max(x, 1e-5f) / MathF.Max(y, 1e-5f);
        lnA = MathF.Log(MathF.Max(y, 1e-5f)) - b * MathF.Log(MathF.Max(x, 1e-5f));
    }

    /// <summary>One segment: y = scaleY × e^(lnA + B × ln((x - offsetX) × scaleX)) + offsetY, or offsetY off its range.</summary>
    public sealed class Segment
    {
        public float offsetX;
        public float offsetY;
        public float scaleX = 1f;
        public float scaleY = 1f;
        public float lnA;
        public float B = 1f;

        public float Eval(float x)
        {
            var inner = (x - offsetX) * scaleX;
            var y = inner > 0f ? MathF.Exp(lnA + B * MathF.Log(inner)) : 0f;
            return y * scaleY + offsetY;
        }
    }

    /// <summary>The curve as shader vectors.</summary>
    public readonly struct Uniforms(QvHableCurve parent)
    {
        public Vector4 Curve => new(parent.InverseWhitePoint, parent.X0, parent.X1, 0f);

        public Vector4 ToeSegmentA => A(parent.segments[0]);

        public Vector4 ToeSegmentB => B(parent.segments[0]);

        public Vector4 MidSegmentA => A(parent.segments[1]);

        public Vector4 MidSegmentB => B(parent.segments[1]);

        public Vector4 ShoSegmentA => A(parent.segments[2]);

        public Vector4 ShoSegmentB => B(parent.segments[2]);

        private static Vector4 A(Segment s) => new(s.offsetX, s.offsetY, s.scaleX, s.scaleY);

        private static Vector4 B(Segment s) => new(s.lnA, s.B, 0f, 0f);
    }
}
