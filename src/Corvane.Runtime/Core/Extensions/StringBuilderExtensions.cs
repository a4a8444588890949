using System.Text;

namespace Corvane.Runtime.Core.Extensions;

/// <summary>
/// Appends numbers to a builder digit by digit, with no strings in between, so that text rebuilt every frame (such
/// as a diagnostics overlay) allocates nothing.
/// </summary>
public static class StringBuilderExtensions
{
    /// <summary>The digits of every base up to 16, upper-case.</summary>
    public const string Digits = "0123456789ABCDEF";

    public const int DefaultDecimalPlaces = 5;

    public const char DefaultPadChar = '0';

    private const int LargestBase = 16;

    public static StringBuilder Concat(this StringBuilder builder, uint value) => builder.Concat(value, 0, DefaultPadChar, 10);

    public static StringBuilder Concat(this StringBuilder builder, uint value, int padAmount) =>
        builder.Concat(value, padAmount, DefaultPadChar, 10);

    public static StringBuilder Concat(this StringBuilder builder, uint value, int padAmount, char padChar) =>
        builder.Concat(value, padAmount, padChar, 10);

    /// <summary>Right-aligned in a field of at least <paramref name="padAmount"/> characters of <paramref name="padChar"/>.</summary>
    /// <param name="numberBase">From 2 to 16.</param>
    public static StringBuilder Concat(this StringBuilder builder, uint value, int padAmount, char padChar, uint numberBase)
    {
        Log.Assert(numberBase is >= 2 and <= LargestBase, $"A number base must be 2 to 16, not {numberBase}.");
        if (numberBase is < 2 or > LargestBase)
            return builder;

        var length = 0;
        var rest = value;
        do
        {
            length++;
            rest /= numberBase;
        }
        while (rest > 0);

        var width = Math.Max(padAmount, length);
        builder.Append(padChar, width);
        var at = builder.Length;
        do
        {
            builder[--at] = Digits[(int)(value % numberBase)];
            value /= numberBase;
        }
        while (value > 0);
        return builder;
    }

    public static StringBuilder Concat(this StringBuilder builder, int value) => builder.Concat(value, 0, DefaultPadChar, 10);

    public static StringBuilder Concat(this StringBuilder builder, int value, int padAmount) =>
        builder.Concat(value, padAmount, DefaultPadChar, 10);

    public static StringBuilder Concat(this StringBuilder builder, int value, int padAmount, char padChar) =>
        builder.Concat(value, padAmount, padChar, 10);

    /// <summary>A negative value has its "-" outside the padded field: -5 padded to 3 with '0' is -005.</summary>
    public static StringBuilder Concat(this StringBuilder builder, int value, int padAmount, char padChar, uint numberBase)
    {
        if (value >= 0)
            return builder.Concat((uint)value, padAmount, padChar, numberBase);
        builder.Append('-');

        // The magnitude of the most negative value does not fit an int, but does fit a uint.
        return builder.Concat(unchecked((uint)-(long)value), padAmount, padChar, numberBase);
    }

    public static StringBuilder Concat(this StringBuilder builder, float value) =>
        builder.Concat(value, DefaultDecimalPlaces, 0, DefaultPadChar);

    public static StringBuilder Concat(this StringBuilder builder, float value, uint decimalPlaces) =>
        builder.Concat(value, decimalPlaces, 0, DefaultPadChar);

    public static StringBuilder Concat(this StringBuilder builder, float value, uint decimalPlaces, int padAmount) =>
        builder.Concat(value, decimalPlaces, padAmount, DefaultPadChar);

    /// <summary>
    /// Rounded to <paramref name="decimalPlaces"/>, half away from zero; the integer part is padded as the whole-number
    /// forms pad, and the fraction has exactly that many digits.
    /// </summary>
    public static StringBuilder Concat(this StringBuilder builder, float value, uint decimalPlaces, int padAmount, char padChar)
    {
        if (decimalPlaces == 0)
        {
            var rounded = (int)(value >= 0 ? value + 0.5f : value - 0.5f);
            return builder.Concat(rounded, padAmount, padChar, 10);
        }

        if (value < 0)
            builder.Append('-');
        var whole = (long)value;
        var magnitude = (uint)Math.Abs(whole);
        var fraction = Math.Abs(value - whole);
        for (var i = 0; i < decimalPlaces; i++)
            fraction *= 10;
        var digits = (ulong)(fraction + 0.5f);
        var limit = 1UL;
        for (var i = 0; i < decimalPlaces; i++)
            limit *= 10;
        if (digits >= limit)
        {
            // The fraction rounded up to a whole one: 0.999 to two places is 1.00.
            magnitude++;
            digits = 0;
        }

        builder.Concat(magnitude, padAmount, padChar, 10);
        builder.Append('.');
        builder.Append('0', (int)decimalPlaces);
        var at = builder.Length;
        for (var i = 0; i < decimalPlaces; i++)
        {
            builder[--at] = Digits[(int)(digits % 10)];
            digits /= 10;
        }

        return builder;
    }
}
