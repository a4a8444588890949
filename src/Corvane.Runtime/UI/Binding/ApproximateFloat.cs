namespace Corvane.Runtime.UI.Binding;

/// <summary>The approximate equality that the variables, the boolean binds and the slider bind share.</summary>
internal static class ApproximateFloat
{
    /// <summary>True when |b - a| is below the larger of a millionth of the larger magnitude and 8 smallest floats.</summary>
    public static bool Equal(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
