namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>The lowest value authoring tools let a float parameter take; the run time does not clamp by it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class QvMinAttribute(float min) : Attribute
{
    public float Min { get; } = min;
}
