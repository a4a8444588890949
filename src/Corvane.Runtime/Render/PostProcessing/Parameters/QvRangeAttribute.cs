namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>The lowest and highest value authoring tools let a parameter take; the run time does not clamp by it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class QvRangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}
