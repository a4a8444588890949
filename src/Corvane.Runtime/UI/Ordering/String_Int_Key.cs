namespace Corvane.Runtime.UI.Ordering;

/// <summary>A text and a number as one key of a hashed map; compare it with <see cref="String_Int_Comparer"/>.</summary>
public readonly struct String_Int_Key(string strValue, int intValue)
{
    public readonly string strValue = strValue;
    public readonly int intValue = intValue;
}

/// <summary>Equal when the texts are equal by value and the numbers are equal.</summary>
public sealed class String_Int_Comparer : IEqualityComparer<String_Int_Key>
{
    private static String_Int_Comparer? shared;

    public static String_Int_Comparer Default => shared ??= new String_Int_Comparer();

    public bool Equals(String_Int_Key x, String_Int_Key y) =>
        x.intValue == y.intValue && string.Equals(x.strValue, y.strValue, StringComparison.Ordinal);

    public int GetHashCode(String_Int_Key key) => key.strValue.GetHashCode(StringComparison.Ordinal) ^ key.intValue;
}
