using System.Globalization;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// The formatting of variable values in texts: the invariant culture, with a float that has no number format of its
/// own written in the general form with at most 7 significant digits, so 1/3 reads "0.3333333".
/// </summary>
internal sealed class BindFormat : IFormatProvider, ICustomFormatter
{
    public static readonly BindFormat Instance = new();

    public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

    public string Format(string? format, object? arg, IFormatProvider? formatProvider) => arg switch
    {
        null => "",
        float value when string.IsNullOrEmpty(format) => UIVariable.FloatText(value),
        IFormattable formattable => formattable.ToString(format, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };

    /// <summary>One value's text form, as a placeholder without a number format writes it.</summary>
    public static string Text(object value) => Instance.Format(null, value, Instance);
}
