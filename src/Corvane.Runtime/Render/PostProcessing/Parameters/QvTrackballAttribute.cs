namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>Shows a four-component parameter as a colour trackball of one kind.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class QvTrackballAttribute(QvTrackballAttribute.Mode mode) : Attribute
{
    public enum Mode
    {
        None = 0,
        Lift = 1,
        Gamma = 2,
        Gain = 3,
    }

    public Mode TrackballMode { get; } = mode;
}
