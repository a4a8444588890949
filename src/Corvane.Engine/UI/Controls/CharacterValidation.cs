namespace Corvane.Engine.UI.Controls;

/// <summary>Which characters an input field takes as they are typed or pasted. The numbers are stored in content.</summary>
[Script]
public enum CharacterValidation
{
    None = 0,

    /// <summary>Digits, with a minus sign at the start.</summary>
    Integer = 1,

    /// <summary>Digits, a minus sign at the start, and one decimal point.</summary>
    Decimal = 2,
    Alphanumeric = 3,
    Name = 4,
    EmailAddress = 5,

    /// <summary>Digits only.</summary>
    Digit = 6,
}
