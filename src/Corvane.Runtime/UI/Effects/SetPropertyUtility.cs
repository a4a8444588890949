namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The setters' first step: store a new value and say whether it differed, so that a property marks its graphic
/// dirty only on a real change.
/// </summary>
public static class SetPropertyUtility
{
    /// <summary>Stores <paramref name="value"/>; true when any of its four components differs exactly.</summary>
    public static bool SetColor(ref Color current, Color value)
    {
        if (current.R == value.R && current.G == value.G && current.B == value.B && current.A == value.A)
            return false;
        current = value;
        return true;
    }

    /// <summary>Stores <paramref name="value"/>; true when it is not equal to what was there.</summary>
    public static bool SetStruct<T>(ref T current, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(current, value))
            return false;
        current = value;
        return true;
    }

    /// <summary>Stores <paramref name="value"/>; true when it is another object than what was there.</summary>
    public static bool SetClass<T>(ref T? current, T? value) where T : class
    {
        if (ReferenceEquals(current, value))
            return false;
        current = value;
        return true;
    }
}
