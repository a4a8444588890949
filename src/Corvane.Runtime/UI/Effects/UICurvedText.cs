using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Bends its graphic, a text as a rule, along a curve: each vertex rises by <c>curve</c> read at its share of the
/// span, repeated <see cref="Frequency"/> times and shifted by <see cref="Phase"/>, times <see cref="Strength"/>.
/// </summary>
[Script("Corvane")]
public sealed class UICurvedText : UIListMeshEffect
{
    /// <summary>Which horizontal span the curve covers. The numbers are stored in content.</summary>
    public enum CurveModeEnum
    {
        /// <summary>From the leftmost vertex to the rightmost.</summary>
        TextArea = 0,

        /// <summary>The object's rectangle.</summary>
        FullRect = 1,
    }

    [Stored] private CurveModeEnum curveMode = CurveModeEnum.TextArea;

    /// <summary>The rise over the span, 0 to 1 across it; by default an arch that peaks at 0.5 halfway.</summary>
    [Stored] private Curve curve = Arch();

    [Stored] private float strength = 1f;

    /// <summary>How many times the curve repeats over the span.</summary>
    [Stored] private float frequency = 1f;

    /// <summary>Shift of the curve along the span, in spans.</summary>
    [Stored] private float phase;

    [Script] public CurveModeEnum CurveMode { get => curveMode; set => this.Change(ref curveMode, value); }

    [Script] public float Strength { get => strength; set => this.Change(ref strength, value); }

    [Script] public float Frequency { get => frequency; set => this.Change(ref frequency, value); }

    [Script] public float Phase { get => phase; set => this.Change(ref phase, value); }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        var (left, right) = Span(verts);
        var width = right - left;
        for (var i = 0; i < verts.Count; i++)
        {
            var vertex = verts[i];
            var position = vertex.Position;

            // A span of no width reads the curve at its start.
            var share = width != 0f ? (position.X - left) / width : 0f;
            position.Y += curve.Evaluate(frequency * (share + phase)) * strength;
            vertex.Position = position;
            verts[i] = vertex;
        }

        return verts;
    }

    private (float Left, float Right) Span(List<UIVertex> verts)
    {
        if (curveMode == CurveModeEnum.FullRect)
        {
            var rect = ((RectTransform)Transform).Rect;
            return (rect.XMin, rect.XMax);
        }

        float left = float.PositiveInfinity, right = float.NegativeInfinity;
        for (var i = 0; i < verts.Count; i++)
        {
            left = MathF.Min(left, verts[i].Position.X);
            right = MathF.Max(right, verts[i].Position.X);
        }

        return (left, right);
    }

    /// <summary>Repeats, since <see cref="Frequency"/> reads it past its last key.</summary>
    private static Curve Arch() =>
        new(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f, -2f, 0f))
        {
            PreWrap = CurveWrap.Loop,
            PostWrap = CurveWrap.Loop,
        };
}
