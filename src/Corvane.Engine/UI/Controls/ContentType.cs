namespace Corvane.Engine.UI.Controls;

/// <summary>
/// What an input field is for; each kind but <see cref="Custom"/> sets the line type, the input type and the check
/// of typed characters to suit it. The numbers are stored in content.
/// </summary>
[Script]
public enum ContentType
{
    Standard = 0,
    Autocorrected = 1,
    IntegerNumber = 2,
    DecimalNumber = 3,

    /// <summary>Latin letters and digits.</summary>
    Alphanumeric = 4,

    /// <summary>Letters, with single spaces and apostrophes between words, each word capitalised.</summary>
    Name = 5,
    EmailAddress = 6,
    Password = 7,

    /// <summary>Digits only, masked.</summary>
    Pin = 8,

    /// <summary>Line type, input type and character check as set one by one.</summary>
    Custom = 9,
}
